/*
 * Checks the four selection screens (location, animal, mode and mission) and their buttons, built
 * in code through MenuFixture instead of read from content. A screen works out its buttons when
 * its object is switched on, so a test first fills the allowed missions and the current choice,
 * then shows the screen and reads the result. To see a change it switches the screen off, alters
 * the data and switches it on again. The last tests go the other way: they press buttons and look
 * at the game state, the reported event and the panels.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Image = Herdlands.Engine.UI.Image;
using Animal = Herdlands.Game.DataController.animal;
using Location = Herdlands.Game.DataController.location;
using Mode = Herdlands.Game.DataController.mode;

namespace Herdlands.Game.Tests.Menu;

public class SelectionScreenTests
{
    [Fact]
    public void Locations_without_an_entry_stay_visible_but_locked_and_the_locks_follow_the_list_each_time_the_screen_shows()
    {
        using var m = new MenuFixture();
        m.Allow((Animal.WOLF, Location.HILLS, 1));
        // The fixture returns the screen switched off, which leaves time to add its buttons before
        // the first showing.
        var screen = m.Screen<ScreenSelectLocation>("Locations");
        // The order of this array gives the indexes 0, 1 and 2 that are unpacked after the screen
        // is shown.
        foreach (var l in new[] { Location.FANTAZY, Location.HILLS, Location.SAVANNA })
        {
            var b = m.Button<ButtonLocation>(screen.Transform, l.ToString());
            b.buttonLocation = l;
            screen.locationButtons.Add(b);
        }
        screen.Owner.SetActive(true);
        var (fantasy, hills, savanna) = (screen.locationButtons[0], screen.locationButtons[1], screen.locationButtons[2]);
        Assert.True(MenuFixture.Locked(fantasy.lockImg, fantasy.btn));
        Assert.False(MenuFixture.Locked(hills.lockImg, hills.btn));
        // Locked is false as soon as either the overlay is off or the button works, so the button
        // is checked by itself too.
        Assert.True(hills.btn!.interactable);
        Assert.True(MenuFixture.Locked(savanna.lockImg, savanna.btn));
        Assert.True(savanna.Owner.ActiveSelf);

        // A scene that brings savanna content: the next showing opens it, and a location that lost its entry locks again.
        screen.Owner.SetActive(false);
        // Allow replaces the whole list, so hills loses its entry in the same call that gives
        // savanna one.
        m.Allow((Animal.ZEBRE, Location.SAVANNA, 1));
        screen.Owner.SetActive(true);
        Assert.True(MenuFixture.Locked(hills.lockImg, hills.btn));
        Assert.False(MenuFixture.Locked(savanna.lockImg, savanna.btn));
    }

    /// <summary>
    /// Builds an animal screen that is still off. The container starts 100 wide, a width none of
    /// the expected results has, so a list that was never sized shows up. With elements of 200 and
    /// padding of 20, n animals need n x 220 + 20.
    /// </summary>
    static (ScreenSelectAnimal Screen, UiRect Container) AnimalScreen(MenuFixture m, params Animal[] animals)
    {
        var screen = m.Screen<ScreenSelectAnimal>("Animals");
        var container = UiBuild.Node(screen.Transform, "Content");
        container.sizeDelta = new Vector2(100, 214);
        screen.container = container;
        screen.elementWidth = 200;
        screen.padding = 20;
        foreach (var a in animals)
        {
            var b = m.Button<ButtonAnimal>(container.Transform, a.ToString());
            b.buttonAnimal = a;
            screen.animalButtons.Add(b);
        }
        return (screen, container);
    }

    [Fact]
    public void Animals_not_offered_in_the_chosen_location_are_hidden_and_the_list_is_sized_to_the_three_shown()
    {
        using var m = new MenuFixture();
        // Three of the five buttons match hills. The zebra is allowed elsewhere and the pony
        // nowhere, so the hidden ones cover both reasons.
        m.Allow((Animal.WOLF, Location.HILLS, 1), (Animal.FOX, Location.HILLS, 1), (Animal.ZEBRE, Location.SAVANNA, 1), (Animal.BEAR, Location.HILLS, 1));
        m.Data.currentLocation = Location.HILLS;
        var (screen, container) = AnimalScreen(m, Animal.WOLF, Animal.ZEBRE, Animal.FOX, Animal.PONY, Animal.BEAR);
        screen.Owner.SetActive(true);

        var shown = screen.animalButtons.Where(b => b.fullObject!.ActiveSelf).Select(b => b.buttonAnimal).ToArray();
        Assert.Equal(new[] { Animal.WOLF, Animal.FOX, Animal.BEAR }, shown);
        Assert.All(screen.animalButtons.Where(b => b.fullObject!.ActiveSelf), b => Assert.False(MenuFixture.Locked(b.lockImg, b.btn)));
        // Three elements and four gaps: 3 x 200 + 4 x 20 = 680. The height must stay at the 214 it
        // was given.
        Assert.Equal(680f, container.sizeDelta.X);
        Assert.Equal(214f, container.sizeDelta.Y);

        // Another location: the list shrinks to its one animal, padding on both sides.
        screen.Owner.SetActive(false);
        m.Data.currentLocation = Location.SAVANNA;
        screen.Owner.SetActive(true);
        Assert.Equal(new[] { Animal.ZEBRE }, screen.animalButtons.Where(b => b.fullObject!.ActiveSelf).Select(b => b.buttonAnimal));
        // One element with padding on both sides: 200 + 2 x 20 = 240.
        Assert.Equal(240f, container.sizeDelta.X);

        screen.Owner.SetActive(false);
        // No entry exists for this location, so nothing is shown and one padding of 20 is left as
        // the width.
        m.Data.currentLocation = Location.FANTAZY;
        screen.Owner.SetActive(true);
        Assert.Equal(0, screen.ShownCount);
        Assert.Equal(20f, container.sizeDelta.X);
    }

    [Fact]
    public void Animals_playable_here_lead_the_list_and_those_still_to_download_follow_in_menu_order()
    {
        using var m = new MenuFixture();
        m.Allow((Animal.WOLF, Location.FANTAZY, 1), (Animal.FOX, Location.FANTAZY, 1), (Animal.PONY, Location.FANTAZY, 1), (Animal.OWL, Location.FANTAZY, 1));
        // The build list decides what is playable here: the wolf and the fox are allowed but
        // missing from it, so they count as still to download.
        m.Host.Runtime.Scenes.SetBuildList(new[] { "PONY_FANTAZY", "OWL_FANTAZY" });
        m.Data.currentLocation = Location.FANTAZY;
        var (screen, container) = AnimalScreen(m, Animal.WOLF, Animal.FOX, Animal.OWL, Animal.PONY);
        screen.Owner.SetActive(true);

        // Read from the container's children, because their order is what the player sees.
        var order = container.Transform.Children.Select(c => c.Owner.Name).ToArray();
        // Two groups, each keeping the order in which the buttons were added. The owl therefore
        // comes before the pony although the build list names the pony first.
        Assert.Equal(new[] { "OWL", "PONY", "WOLF", "FOX" }, order);
    }

    [Fact]
    public void The_animal_list_background_takes_the_last_matching_location_picture()
    {
        using var m = new MenuFixture();
        m.Allow((Animal.WOLF, Location.HILLS, 1));
        m.Data.currentLocation = Location.HILLS;
        var (screen, _) = AnimalScreen(m, Animal.WOLF);
        screen.backGroundImg = UiBuild.Image(screen.Transform, "Background", Color.White);
        Sprite first = new("first"), second = new("second"), savanna = new("savanna");
        // Two pictures match hills with another location between them. A search that stopped at
        // the first match would return the wrong one, and so would one that took the last entry
        // regardless of location.
        screen.imgsDataForBG.Add(new ImageDataForBackgrounds { locations = Location.HILLS, sprite = first });
        screen.imgsDataForBG.Add(new ImageDataForBackgrounds { locations = Location.SAVANNA, sprite = savanna });
        screen.imgsDataForBG.Add(new ImageDataForBackgrounds { locations = Location.HILLS, sprite = second });
        screen.Owner.SetActive(true);
        Assert.Same(second, screen.backGroundImg.sprite);
    }

    /// <summary>
    /// Adds the story button first and survival second, and tests rely on these indexes. The
    /// picture list is left empty for the test to fill.
    /// </summary>
    static ScreenSelectMode ModeScreen(MenuFixture m)
    {
        var screen = m.Screen<ScreenSelectMode>("Modes");
        foreach (var mode in new[] { Mode.MISSION, Mode.SURVIVLE })
        {
            var b = m.Button<ButtonMode>(screen.Transform, mode.ToString());
            b.buttonMode = mode;
            screen.modeButtons.Add(b);
        }
        screen.mission_mode = UiBuild.Image(screen.Transform, "MissionPicture", Color.White);
        screen.survive_mode = UiBuild.Image(screen.Transform, "SurvivalPicture", Color.White);
        return screen;
    }

    [Theory]
    [InlineData(1, true)]   // one story mission: only survival
    [InlineData(2, false)]  // a second mission exists
    [InlineData(0, true)]   // the pair has no entry at all
    public void Story_mode_opens_only_where_a_second_mission_exists_and_survival_is_always_open(int levels, bool storyLocked)
    {
        using var m = new MenuFixture();
        // The row with 0 allows a different animal in the same location with five missions. Story
        // must still be locked, so the lookup has to match the animal as well as the location.
        if (levels > 0) m.Allow((Animal.WOLF, Location.HILLS, levels));
        else m.Allow((Animal.FOX, Location.HILLS, 5));
        m.Data.currentLocation = Location.HILLS;
        m.Data.currentAnimal = Animal.WOLF;
        var screen = ModeScreen(m);
        screen.Owner.SetActive(true);
        var story = screen.modeButtons[0];
        var survival = screen.modeButtons[1];
        Assert.Equal(storyLocked, MenuFixture.Locked(story.lockImg, story.btn));
        Assert.Equal(!storyLocked, story.btn!.interactable);
        Assert.False(MenuFixture.Locked(survival.lockImg, survival.btn));
    }

    [Fact]
    public void Mode_pictures_come_from_the_first_entry_of_the_location_and_a_location_without_one_shows_none()
    {
        using var m = new MenuFixture();
        m.Allow((Animal.WOLF, Location.HILLS, 1));
        m.Data.currentAnimal = Animal.WOLF;
        var screen = ModeScreen(m);
        Sprite story = new("story"), survive = new("survive"), later = new("later");
        screen.sprites.Add(new ModeSpriteInfo { location = Location.HILLS, mode_mission_img = story, mode_survive_img = survive });
        // A second entry for the same location, which must be ignored. Here the first match wins,
        // unlike the animal list's background, where the last one does.
        screen.sprites.Add(new ModeSpriteInfo { location = Location.HILLS, mode_mission_img = later, mode_survive_img = later });
        // FindSprite is called while the screen is still off, so it has to work from the sprite
        // list alone.
        Assert.Same(story, screen.FindSprite(Location.HILLS, Mode.MISSION));
        Assert.Same(survive, screen.FindSprite(Location.HILLS, Mode.SURVIVLE));
        Assert.Null(screen.FindSprite(Location.SAVANNA, Mode.MISSION));

        m.Data.currentLocation = Location.HILLS;
        screen.Owner.SetActive(true);
        Assert.Same(story, screen.mission_mode!.sprite);
        Assert.True(screen.mission_mode.Enabled);

        screen.Owner.SetActive(false);
        m.Data.currentLocation = Location.SAVANNA;
        screen.Owner.SetActive(true);
        Assert.Null(screen.survive_mode!.sprite);
        // Without a picture the image component is switched off as well, so no empty image is left
        // on the screen.
        Assert.False(screen.survive_mode.Enabled);
    }

    [Fact]
    public void With_five_missions_and_two_unlocked_the_first_three_open_the_next_two_locked_without_stars_and_the_rest_hidden()
    {
        using var m = new MenuFixture();
        m.Allow((Animal.WOLF, Location.HILLS, 5));
        m.Data.currentAnimal = Animal.WOLF;
        m.Data.currentLocation = Location.HILLS;
        m.Data.currentPlayMode = Mode.MISSION;
        // Progress is saved under a key made of animal, location and mode. It has to be written
        // before the screen is shown, because that is when it is read into levelUnloced.
        Store.SetInt(m.Data.GetCurrentMissionProgressName(Animal.WOLF, Location.HILLS, Mode.MISSION), 2);
        var screen = m.Screen<ScreenSelectMission>("Missions");
        screen.enableBTN = new Sprite("open");
        screen.disableBTN = new Sprite("locked");
        // Seven buttons for five missions, so the last two have nothing to stand for and must
        // disappear.
        for (int i = 0; i < 7; i++)
        {
            var b = m.Button<ButtonMission>(screen.Transform, "Mission" + i);
            // Mission numbers count from 0, the same as the button's place in the list.
            b.missionNumder = i;
            for (int s = 0; s < 3; s++) b.stars.Add(UiBuild.Image(b.Transform, "Star" + s, Color.White));
            screen.missionButtons.Add(b);
        }
        screen.Owner.SetActive(true);

        Assert.Equal(2, m.Data.levelUnloced);
        for (int i = 0; i < 7; i++)
        {
            var b = screen.missionButtons[i];
            // The unlocked counter is inclusive: 2 opens missions 0, 1 and 2. Missions 3 and 4
            // exist but are locked, while 5 and 6 lie beyond the five allowed and are hidden.
            if (i <= 2)
            {
                Assert.True(b.Owner.ActiveSelf);
                Assert.True(b.btn!.interactable);
                Assert.Same(screen.enableBTN, b.btnImg!.sprite);
                Assert.False(b.lockImg!.ActiveSelf);
                Assert.All(b.stars, s => Assert.True(s.Owner.ActiveSelf));
            }
            else if (i <= 4)
            {
                Assert.True(b.Owner.ActiveSelf);
                Assert.False(b.btn!.interactable);
                Assert.Same(screen.disableBTN, b.btnImg!.sprite);
                Assert.True(b.lockImg!.ActiveSelf);
                Assert.All(b.stars, s => Assert.False(s.Owner.ActiveSelf));
            }
            else Assert.False(b.Owner.ActiveSelf);
        }
    }

    [Fact]
    public void Each_choice_goes_into_the_game_state_and_the_mode_restores_its_saved_progress_and_is_reported()
    {
        using var m = new MenuFixture();
        var events = new List<(string Name, IReadOnlyList<(string Key, string Value)> Params)>();
        // A named local function, so that the finally block can take the same handler off the
        // static event.
        void OnEvent(string n, IReadOnlyList<(string Key, string Value)> p) => events.Add((n, p));
        Analytics.EventRecorded += OnEvent;
        try
        {
            var parent = m.Host.Create("Buttons").Transform;
            var loc = m.Button<ButtonLocation>(parent, "Savanna");
            loc.buttonLocation = Location.SAVANNA;
            var animal = m.Button<ButtonAnimal>(parent, "Zebra");
            animal.buttonAnimal = Animal.ZEBRE;
            var mode = m.Button<ButtonMode>(parent, "Story");
            mode.buttonMode = Mode.MISSION;
            var mission = m.Button<ButtonMission>(parent, "Mission3");
            mission.missionNumder = 2;
            // Saved before any button is pressed, since pressing the mode button is what restores
            // it.
            Store.SetInt(m.Data.GetCurrentMissionProgressName(Animal.ZEBRE, Location.SAVANNA, Mode.MISSION), 3);

            // The order matters: the mode button looks up progress for the animal and location
            // already in the game state, so those two are pressed first.
            Assert.True(loc.btn!.Press());
            Assert.True(animal.btn!.Press());
            Assert.True(mode.btn!.Press());
            Assert.Equal((Location.SAVANNA, Animal.ZEBRE, Mode.MISSION), (m.Data.currentLocation, m.Data.currentAnimal, m.Data.currentPlayMode));
            Assert.Equal(3, m.Data.levelUnloced);
            // Choosing the mode also sets the current mission to the saved progress. The mission
            // button pressed further down replaces that 3 with its own 2.
            Assert.Equal(3, m.Data.currentMission);
            // Three buttons have been pressed by now, but the event may be recorded just once,
            // with its parameters in this order.
            var e = Assert.Single(events, x => x.Name == "selectModeLocationAnimal");
            Assert.Equal(new[] { ("animal", "ZEBRE"), ("location", "SAVANNA"), ("mode", "MISSION") }, e.Params);

            Assert.True(mission.btn!.Press());
            Assert.Equal(2, m.Data.currentMission);
            // The scene name joins the animal and the location, so it follows from the earlier
            // presses and not from the mission.
            Assert.Equal("ZEBRE_SAVANNA", m.Data.GetSceneName());
        }
        finally { Analytics.EventRecorded -= OnEvent; }
    }

    [Fact]
    public void A_selection_button_switches_its_panels_on_then_off_and_skips_the_ones_not_set()
    {
        using var m = new MenuFixture();
        var from = m.Host.Create("From");
        var to = m.Host.Create("To");
        to.SetActive(false);
        var b = m.Button<ButtonParent>(m.Host.Create("Buttons").Transform, "Next");
        b.objectToOn = to.Transform;
        b.objectToOff = from.Transform;
        b.OnButtonClick();
        Assert.True(to.ActiveSelf);
        Assert.False(from.ActiveSelf);

        // The button may switch off its own panel: the other one is already on by then.
        var inside = m.Button<ButtonParent>(to.Transform, "Back");
        inside.objectToOn = from.Transform;
        inside.objectToOff = to.Transform;
        inside.OnButtonClick();
        Assert.True(from.ActiveSelf);
        Assert.False(to.ActiveSelf);

        // Neither panel is set on this button, so the click must pass without doing anything.
        var bare = m.Button<ButtonParent>(m.Host.Create("Buttons2").Transform, "Nothing");
        bare.OnButtonClick();
        // Looks through the log of the whole test, so an exception that was caught and logged
        // during an earlier click would show up here too.
        Assert.DoesNotContain(m.Logs, l => l.Contains("Exception"));
    }
}
