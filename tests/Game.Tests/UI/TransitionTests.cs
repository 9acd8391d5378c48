/*
 * Follows the manager's ways out of a game scene: next level, restart and main menu.
 * TransitionScene registers builders for both scenes and loads the game; a test then sets the
 * mission state, calls one exit and steps the host, after which the active scene, the build
 * counts, the stored progress and the recorded events show what happened.
 */
using Herdlands.Engine;
using Herdlands.Game;
using static Herdlands.Game.DataController;

namespace Herdlands.Game.Tests.UI;

/// <summary>A game scene with a given number of story missions, and a menu scene; counts how often each was built.</summary>
sealed class TransitionScene : IDisposable
{
    public readonly TestHost Host = new();
    public int gameBuilds, menuBuilds;
    public readonly List<AnalyticsEvent> Events = new();
    /// <summary>
    /// Kept in a field so that Dispose can detach the very same delegate; the event is static and
    /// would otherwise go on calling into a finished test.
    /// </summary>
    readonly Action<string, IReadOnlyList<(string Key, string Value)>> recorder;

    public TransitionScene(int missionCount, bool withData = true)
    {
        Log.EchoToConsole = false;
        // Analytics state is shared between tests, so it is cleared before this scene starts
        // recording.
        Analytics.Reset();
        recorder = (n, p) => Events.Add(new AnalyticsEvent(DateTime.UtcNow, n, p));
        Analytics.EventRecorded += recorder;
        Host.Runtime.Scenes.Register("mainMenu", _ => menuBuilds++);
        // The builder runs on every load, so gameBuilds is 1 after the constructor and 2 after a
        // reload.
        Host.Runtime.Scenes.Register("WOLF_HILLS", _ =>
        {
            gameBuilds++;
            var main = new SceneObject("Main");
            var reg = main.AddComponent<MainController>();
            var missions = main.AddComponent<MissionController>();
            for (int i = 0; i < missionCount; i++) missions.missions.Add(new SceneObject("Mission" + i).AddComponent<MultiMission>());
            reg.controllers.Add(missions);
            reg.controllers.Add(main.AddComponent<GUIController>());
            if (withData)
            {
                var data = new SceneObject("Data").AddComponent<DataController>();
                data.currentAnimal = animal.WOLF;
                data.currentLocation = location.HILLS;
                reg.controllers.Add(data);
            }
        });
        Host.Runtime.Scenes.LoadScene("WOLF_HILLS");
        Host.Step();
    }

    /// <summary>
    /// Looked up on each access, so after a reload these return the new scene's controllers; a test
    /// that needs the old ones keeps them in a local.
    /// </summary>
    public GUIController Gui => MainController.Get<GUIController>()!;
    public DataController? Data => MainController.Get<DataController>();
    public string SceneName => Host.Runtime.Scenes.ActiveScene.Name;

    public void Dispose()
    {
        Analytics.EventRecorded -= recorder;
        Host.Dispose();
    }
}

public class TransitionTests
{
    [Theory]
    [InlineData(3, 1, "WOLF_HILLS")] // a middle mission was won: the next one loads
    [InlineData(3, 2, "WOLF_HILLS")] // the index is at most count - 1: still a mission to play
    [InlineData(3, 3, "mainMenu")]   // the last mission was just won (the index already moved past it)
    [InlineData(0, 0, "mainMenu")]   // a scene without story missions
    public void Next_level_reloads_while_missions_remain_and_goes_to_the_menu_after_the_last(int count, int index, string expected)
    {
        using var t = new TransitionScene(count);
        var data = t.Data!;
        data.currentMission = index;
        // Starts from a paused game, so the 1 checked below must have been set by the call.
        Time.TimeScale = 0f;
        var gui = t.Gui;

        gui.NextLevel();
        Assert.True(gui.isRestarting);
        Assert.Equal(1f, Time.TimeScale);
        t.Host.Step();

        Assert.Equal(expected, t.SceneName);
        Assert.Equal(expected == "WOLF_HILLS" ? 2 : 1, t.gameBuilds);
        // Either way the progress was saved on the way out.
        Assert.Equal(index, Store.GetInt(data.GetCurrentMissionProgressName(animal.WOLF, location.HILLS, mode.MISSION), -1));
    }

    [Theory]
    [InlineData(mode.MISSION, "RestartMission")]
    [InlineData(mode.SURVIVLE, "RestartSurvivle")]
    public void Restart_reports_the_run_and_reloads_the_scene_unpaused(mode m, string eventName)
    {
        using var t = new TransitionScene(3);
        t.Data!.currentPlayMode = m;
        t.Data.currentMission = 2;
        Time.TimeScale = 0f;
        var gui = t.Gui;
        gui.RestartGame();
        Assert.True(gui.isRestarting);
        Assert.Equal(1f, Time.TimeScale);
        t.Host.Step();

        Assert.Equal(2, t.gameBuilds);
        var e = Assert.Single(t.Events);
        Assert.Equal(eventName, e.Name);
        // The order of the parameters matters too, and the mission is the index as text, here 2.
        Assert.Equal(new[] { ("animal", "WOLF"), ("location", "HILLS"), ("mode", m.ToString()), ("mission", "2") }, e.Parameters);
    }

    [Fact]
    public void Main_menu_saves_the_progress_and_loads_the_menu()
    {
        using var t = new TransitionScene(3);
        t.Data!.currentMission = 2;
        Time.TimeScale = 0f;
        t.Gui.ToMainMenu();
        t.Host.Step();
        Assert.Equal("mainMenu", t.SceneName);
        Assert.Equal(1f, Time.TimeScale);
        // The key is written out in full, which pins the stored format: animal, location and mode
        // joined by underscores, then a fixed ending. Changing it would lose existing progress.
        Assert.Equal(2, Store.GetInt("WOLF_HILLS_MISSION_UNLOCKED_LEVEL", -1));
    }

    [Fact]
    public void Main_menu_without_game_state_still_loads_the_menu()
    {
        // Without a DataController there is no progress to save, and the menu must load all the
        // same.
        using var t = new TransitionScene(3, withData: false);
        t.Gui.ToMainMenu();
        t.Host.Step();
        Assert.Equal("mainMenu", t.SceneName);
        Assert.Equal(1, t.menuBuilds);
    }
}
