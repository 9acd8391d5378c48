/*
 * Checks what the in-game screens display and play when they are shown or fed with data. The stats
 * tests call the size methods on rows built by hand and read which rows are active, their names
 * and their portraits; the others show screens through the manager and read sounds, briefing texts
 * and the main camera. Controllers that a screen needs are put into the registry's list before it
 * is shown, since the screens are not handed them directly.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Image = Herdlands.Engine.UI.Image;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game.Tests.UI;

public class StatsScreenTests
{
    /// <summary>
    /// Builds the given number of adult rows and as many child rows, all switched off, so a row
    /// found active was shown by the call under test. The two notice texts stay switched on, so a
    /// hidden notice is likewise the work of that call.
    /// </summary>
    static (UiScene s, ScreenStats stats) Scene(int rows)
    {
        var s = new UiScene();
        var stats = s.AddScreen<ScreenStats>("Stats", visible: true);
        stats.avatar = new Sprite("deer", "avatar:Deer");
        stats.youDontHaveFamilyMembers = Child<Text>(stats.Owner, "NoMembers");
        stats.youDontHaveFamilyChildes = Child<Text>(stats.Owner, "NoChildren");
        for (int i = 0; i < rows; i++)
        {
            var row = new SceneObject("Row" + i);
            row.Transform.SetParent(stats.Transform);
            row.SetActive(false);
            var child = new SceneObject("ChildRow" + i);
            child.Transform.SetParent(stats.Transform);
            child.SetActive(false);
            stats.familyMembers.Add(new FamilyMemberGUI { container = row.Transform, animalIcon = Child<Image>(row, "Icon"), familyName = Child<Text>(row, "Name") });
            stats.familyChildes.Add(new FamilyMemberGUI { container = child.Transform, animalIcon = Child<Image>(child, "Icon"), familyName = Child<Text>(child, "Name") });
        }
        return (s, stats);
    }

    static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Three names, because the number of names must equal the number of rows, not the amount of
    /// members: Scene(3) fits, while Scene(2) is used for the mismatch.
    /// </summary>
    static readonly List<string> Names = new() { "Bella", "Max", "Luna" };

    [Fact]
    public void Members_up_to_the_amount_are_shown_with_the_avatar_and_every_row_gets_its_name()
    {
        var (s, stats) = Scene(3);
        using var _s = s;
        stats.ChangeFamilySize(2, Names);
        for (int i = 0; i < 3; i++)
        {
            var row = stats.familyMembers[i];
            // With an amount of 2, rows 0 and 1 are active and row 2 stays hidden, yet row 2 still
            // receives its name, "Luna".
            Assert.Equal(i < 2, row.container!.Owner.ActiveSelf);
            Assert.Equal(Names[i], row.familyName!.text);
        }
        Assert.Same(stats.avatar, stats.familyMembers[0].animalIcon!.sprite);
        // Row 2 lies beyond the amount, so it is given no portrait.
        Assert.Null(stats.familyMembers[2].animalIcon!.sprite);
        Assert.False(stats.youDontHaveFamilyMembers!.Owner.ActiveSelf);
        // The offspring list is separate.
        Assert.True(stats.youDontHaveFamilyChildes!.Owner.ActiveSelf);
        Assert.False(stats.familyChildes[0].container!.Owner.ActiveSelf);
    }

    [Fact]
    public void Shrinking_to_none_hides_every_row_and_the_no_members_text_stays_hidden()
    {
        var (s, stats) = Scene(3);
        using var _s = s;
        stats.ChangeChildsSize(1, Names);
        Assert.False(stats.youDontHaveFamilyChildes!.Owner.ActiveSelf);
        // Going from 1 to 0 hides the row again but does not bring back the notice that the first
        // call switched off.
        stats.ChangeChildsSize(0, Names);
        Assert.All(stats.familyChildes, r => Assert.False(r.container!.Owner.ActiveSelf));
        Assert.False(stats.youDontHaveFamilyChildes.Owner.ActiveSelf);
    }

    /// <summary>
    /// Three names meet two rows. The amount of 1 would fit, but the mismatch alone makes the call
    /// log its message and leave all rows untouched. The first message is about the adults' names,
    /// the second about the children's, so each list reports its own error.
    /// </summary>
    [Theory]
    [InlineData(false, "Количество имён взрослых не сопоставимо с количеством членов семьи!")]
    [InlineData(true, "Количество имён детей не сопоставимо с количеством членов семьи!")]
    public void Names_that_do_not_match_the_rows_are_logged_and_change_nothing(bool children, string message)
    {
        var (s, stats) = Scene(2);
        using var _s = s;
        if (children) stats.ChangeChildsSize(1, Names); else stats.ChangeFamilySize(1, Names);
        Assert.Contains(message, s.Logs);
        var rows = children ? stats.familyChildes : stats.familyMembers;
        Assert.All(rows, r => Assert.False(r.container!.Owner.ActiveSelf));
        Assert.All(rows, r => Assert.Equal("", r.familyName!.text));
    }

    [Fact]
    public void Opening_and_closing_the_stats_plays_a_click()
    {
        var (s, stats) = Scene(0);
        using var _s = s;
        var game = s.AddScreen<ScreenGame>("Game");
        // The stats are already open from the setup, and showing the game closes them. GuiSounds
        // lists the clips playing at that moment, so it is read without a step in between.
        s.Gui.showScreen(game);
        Assert.Contains("click", s.GuiSounds());
    }
}

public class InGameScreenTests
{
    [Fact]
    public void The_loss_screen_plays_the_loss_sound_when_shown()
    {
        using var s = new UiScene();
        var lose = s.AddScreen<ScreenLose>("Lose");
        s.Gui.showScreen<ScreenLose>();
        Assert.Contains("lose", s.GuiSounds());
        Assert.True(lose.Owner.ActiveSelf);
    }

    [Fact]
    public void The_pause_screen_lists_the_mission_briefing_in_mission_mode_only()
    {
        using var s = new UiScene();
        // The pause screen is not given the data or the missions; both are registered so that it
        // can find them while being shown.
        var data = s.Host.Create("Data").AddComponent<DataController>();
        s.Registry.controllers.Add(data);
        var missions = s.Registry.Owner.AddComponent<MissionController>();
        s.Registry.controllers.Add(missions);
        var mission = s.Host.Create("Mission").AddComponent<MultiMission>();
        mission.missionName = "The lost calf";
        mission.discription = new List<string> { "Find the calf.", "Bring it home." };
        missions.currentMission = mission;
        var pause = s.AddScreen<ScreenPause>("Pause", pause: true);
        pause.missionName = s.Host.Create("Name").AddComponent<Herdlands.Engine.UI.Text>();
        pause.missionText = s.Host.Create("Text").AddComponent<Herdlands.Engine.UI.Text>();

        data.currentPlayMode = DataController.mode.SURVIVLE;
        s.Gui.showScreen(pause);
        Assert.Equal("", pause.missionText.text);

        data.currentPlayMode = DataController.mode.MISSION;
        // Showing the active screen again switches it off and on, which makes it read the play
        // mode anew. Each paragraph is followed by a space, hence the one at the end of the
        // expected text.
        s.Gui.showScreen(pause);
        Assert.Equal("Find the calf. Bring it home. ", pause.missionText.text);
        Assert.Equal("The lost calf", pause.missionName.text);

        // A story whose title and slides are keys of the texts shows them in the player's language.
        var loc = s.Registry.Owner.AddComponent<LocalizationController>();
        s.Registry.controllers.Add(loc);
        loc.currentTranslation["CALF_TITLE"] = "Le veau perdu";
        loc.currentTranslation["CALF_SLIDE_1"] = "Trouve le veau.";
        mission.missionName = "CALF_TITLE";
        // The first slide is a key in the translation table and the second is not, so the second
        // must appear as written.
        mission.discription = new List<string> { "CALF_SLIDE_1", "Bring it home." };
        s.Gui.showScreen(pause);
        Assert.Equal("Le veau perdu", pause.missionName.text);
        Assert.Equal("Trouve le veau. Bring it home. ", pause.missionText.text);
    }

    [Fact]
    public void The_map_switches_its_camera_on_with_it_and_off_again()
    {
        using var s = new UiScene();
        var follow = s.Host.Create("FollowCamera").AddComponent<Herdlands.Engine.Rendering.Camera>();
        var map = s.AddScreen<ScreenMap>("Map", pause: true);
        var camObj = s.Host.Create("MapCamera");
        map.mapCamera = camObj.AddComponent<Herdlands.Engine.Rendering.Camera>();
        // The follow camera is not switched off while the map is open, so Main has to choose
        // between two active cameras; the depth of 50 is set on the map's camera alone.
        map.mapCamera.depth = 50;
        camObj.SetActive(false);
        var game = s.AddScreen<ScreenGame>("Game", visible: true);

        s.Gui.showScreen(map);
        Assert.True(camObj.ActiveSelf);
        Assert.Same(map.mapCamera, Herdlands.Engine.Rendering.Camera.Main);
        s.Gui.showScreen(game);
        Assert.False(camObj.ActiveSelf);
        Assert.Same(follow, Herdlands.Engine.Rendering.Camera.Main);
    }
}

public class StatsAvatarTests
{
    [Fact]
    public void The_member_portraits_follow_the_players_avatar()
    {
        using var s = new UiScene();
        var stats = s.AddScreen<ScreenStats>("Stats", visible: true);
        var row = new SceneObject("Row");
        row.Transform.SetParent(stats.Transform);
        var icon = new SceneObject("Icon").AddComponent<Herdlands.Engine.UI.Image>();
        // The row has no name text and the screen has no notice texts, so changing the size must
        // tolerate their absence.
        stats.familyMembers.Add(new FamilyMemberGUI { container = row.Transform, animalIcon = icon });
        stats.ChangeFamilySize(1, new List<string> { "Bella" });
        var deer = new Sprite("deer", "avatar:Deer");
        // The row was shown before an avatar existed, so the new one must reach both the stored
        // sprite and the portrait already on display.
        s.Gui.SetAvatar(deer);
        Assert.Same(deer, stats.avatar);
        Assert.Same(deer, icon.sprite);
    }
}
