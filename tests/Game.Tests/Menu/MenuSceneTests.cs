using System.Numerics;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Herdlands.Game.Tests.Content;
using Button = Herdlands.Engine.UI.Button;
using Animal = Herdlands.Game.DataController.animal;
using Location = Herdlands.Game.DataController.location;
using Mode = Herdlands.Game.DataController.mode;

namespace Herdlands.Game.Tests.Menu;

/// <summary>The committed main menu scene, read from the content folder into a headless runtime and used through the pointer.</summary>
public sealed class MenuSceneFixture : IDisposable
{
    public readonly TestHost Host;
    public readonly ContentCatalogue Catalogue;
    /// <summary>
    /// Keeps the level beside the text so that a test can assert that no error was logged.
    /// </summary>
    public readonly List<(LogLevel Level, string Text)> Logs = new();
    public readonly List<string> Loaded = new();
    /// <summary>
    /// Held in a field because the log event can be left only with the same delegate that joined
    /// it.
    /// </summary>
    readonly Action<LogLevel, string> recorder;

    public MenuSceneFixture()
    {
        AppInfo.IsDevelopmentBuild = false;
        Host = new TestHost();
        Log.EchoToConsole = false;
        recorder = (l, m) => Logs.Add((l, m));
        // Subscribed before the content is installed, so errors raised while loading it reach Logs
        // too.
        Log.MessageLogged += recorder;
        // The scene document names its components by type, so the game's assembly is registered
        // before the menu is read.
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        UiSprites.Install();
        Catalogue = ContentCatalogue.Start(HillsFixture.ContentFolder(), Host.Runtime);
        // The game scenes themselves are other content's business: stand-ins of the same names record the hand-over.
        foreach (var e in Pairs)
        {
            var name = GameScenes.Name(e.animal, e.location);
            Host.Runtime.Scenes.Register(name, s => { Loaded.Add(s.Name); new SceneObject(s.Name + " stand-in"); }, addToBuild: false);
        }
        Host.Runtime.Scenes.LoadScene(GUIController.MainMenuScene);
        Host.Step(2);
    }

    /// <summary>The pairs the committed menu offers.</summary>
    public static List<MaxMission> Pairs
    {
        // Each access parses the file again and returns a new list in document order. Compare
        // entries by value, and take index 0 as the first pair offered.
        get
        {
            // Read from the document as written: reading it as a scene would need the content's assets registered,
            // which depends on what other tests ran before.
            var file = Path.Combine(HillsFixture.ContentFolder(), "scenes", "mainMenu.json");
            // Gathers the components of all objects, skipping objects that have none, and takes
            // the first DataController. A document without one throws here instead of giving an
            // empty list that would let loops over it pass.
            var data = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["objects"]!.AsArray()
                .SelectMany(o => o?["components"]?.AsArray() ?? new System.Text.Json.Nodes.JsonArray())
                .FirstOrDefault(c => c?["type"]?.GetValue<string>() == nameof(DataController))
                ?? throw new InvalidOperationException("the menu has no game state");
            // Enum.Parse matches names exactly, including case, so an animal or location unknown
            // to the code throws.
            return data["fields"]!["allowedMissions"]!.AsArray().Select(e => new MaxMission
            {
                animal = Enum.Parse<DataController.animal>(e!["animal"]!.GetValue<string>()),
                location = Enum.Parse<DataController.location>(e["location"]!.GetValue<string>()),
                levels = e["levels"]!.GetValue<int>(),
            }).ToList();
        }
    }

    /// <summary>
    /// Throws on an unknown name, so a misspelt panel fails the test. Without this, a check that a
    /// panel is not shown could pass for a panel that does not exist.
    /// </summary>
    public SceneObject Panel(string name) => UiTest.Find(name) ?? throw new InvalidOperationException("no panel " + name);
    /// <summary>
    /// Looks at the whole parent chain: a panel that is on inside a parent that is off counts as
    /// not shown.
    /// </summary>
    public bool Shown(string name) => Panel(name).ActiveInHierarchy;
    public DataController Data => DataController.Instance!;

    /// <summary>
    /// For clicks that must succeed; the step afterwards lets the menu react. Where a click has to
    /// be refused, the test calls UiTest.ClickButton itself and checks for false.
    /// </summary>
    public void Click(string path)
    {
        Assert.True(UiTest.ClickButton(path), "the click on " + path + " did not go through");
        Host.Step();
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so that the next press of the same
    /// key is seen as a new one.
    /// </summary>
    public void Press(string key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    public void Dispose()
    {
        // Stops recording first, then removes the catalogue while the host it was started on still
        // exists, and disposes the host last.
        Log.MessageLogged -= recorder;
        Catalogue.Uninstall();
        Host.Dispose();
    }
}

public class MenuSceneTests
{
    const string Play = "StartScreen/Panel/Play";
    /// <summary>
    /// Each animal's card is named after its enum value, so the path follows from the value; the
    /// location cards work the same way.
    /// </summary>
    static string AnimalPath(Animal a) => "AnimalScreen/List/Viewport/Content/" + a;

    [Fact]
    public void The_committed_menu_and_its_pictures_are_what_the_generator_makes()
    {
        var content = HillsFixture.ContentFolder();
        // Runs the menu generator alone and keeps its output in memory, to be compared with the
        // committed files below.
        var result = ContentGenerators.Run(content, new HashSet<string> { "main-menu" });
        Assert.Empty(result.Errors);
        Assert.Contains(MenuScene.Path, result.Files.Keys);
        Assert.Contains("assets/" + MenuAssets.MissionOpen + ".json", result.Files.Keys);
        var stale = result.Differences(content);
        Assert.True(stale.Count == 0, "out of date (run tools/ContentBuild): " + string.Join(", ", stale));
    }

    [Fact]
    public void The_menu_offers_exactly_the_game_scenes_of_the_build_and_the_downloadable_ones()
    {
        // The menu's document refers to content assets (tables, achievements): they resolve once the content is installed.
        using var menu = new MenuSceneFixture();
        var content = HillsFixture.ContentFolder();
        // A second catalogue, made just to read the build list and scene paths; the fixture has
        // already installed the content.
        var c = new ContentCatalogue(content);
        Assert.True(c.LoadBuildList());
        var built = new List<(Animal, Location)>();
        // Scene names that do not parse as an animal and a location are skipped, since the menu
        // does not offer them as a pair.
        foreach (var name in c.BuildScenes)
            if (GameScenes.TryParse(name, out var a, out var l)) built.Add((a, l));
        foreach (var (a, l) in built) Assert.NotNull(c.ScenePath(GameScenes.Name(a, l)));
        // Then the scenes of the bundle catalogue, each a scene document the content carries.
        var catalogue = File.ReadAllText(Path.Combine(content, DlcCatalogue.Path));
        // Takes the bundle names from the catalogue text and turns them into scene names, so
        // pony_fantazy would become PONY_FANTAZY. The check for an empty list matters because the
        // loop would otherwise pass without testing a single bundle.
        var bundles = System.Text.RegularExpressions.Regex.Matches(catalogue, @"""name"":\s*""([a-z_]+)""").Select(m => m.Groups[1].Value.ToUpperInvariant()).ToList();
        Assert.NotEmpty(bundles);
        foreach (var name in bundles)
        {
            Assert.True(GameScenes.TryParse(name, out var a, out var l), name);
            Assert.True(File.Exists(Path.Combine(content, "scenes", name + ".json")), name);
            built.Add((a, l));
        }
        var offered = MenuSceneFixture.Pairs.Select(e => (e.animal, e.location)).ToList();
        // Compares order as well as content: the menu document must list the scenes of the build
        // in build order, then the bundles in catalogue order.
        Assert.Equal(built, offered);
        // Until story missions exist every pair offers survival only.
        Assert.All(MenuSceneFixture.Pairs, e => Assert.Equal(MenuScene.StoryMissionCount(e.animal, e.location), e.levels));
    }

    [Fact]
    public void The_menu_loads_without_errors_on_its_title_screen()
    {
        using var m = new MenuSceneFixture();
        Assert.Equal(GUIController.MainMenuScene, m.Host.Runtime.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(m.Logs, l => l.Level == LogLevel.Error);
        Assert.True(m.Shown("StartScreen"));
        foreach (var p in new[] { "LocationScreen", "AnimalScreen", "ModeScreen", "MissionScreen", "LoadingScreen", "AchievementsMenu" })
            Assert.False(m.Shown(p), p + " is shown at start");
        var menu = MenuController.instance!;
        // ShowAchievementsMenu opens index 0, so the achievements panel has to stay first in this
        // list.
        Assert.Equal("AchievementsMenu", menu.menus[0].Name);
        Assert.False(UiTest.Find("StartScreen/EarnGold")!.ActiveSelf);
        Assert.NotNull(Herdlands.Engine.Rendering.Camera.Main);
    }

    [Fact]
    public void With_the_mouse_alone_a_player_picks_location_animal_and_survival_and_lands_in_that_game_scene()
    {
        using var m = new MenuSceneFixture();
        // A survival-only pair when one is at the top of its location's list (further down it is scrolled out of
        // reach of the mouse); once every pair has a story, the first pair.
        // The top of a list is the first offered in the screen's order; a pair shipped as a download would need fetching first.
        var c = new ContentCatalogue(HillsFixture.ContentFolder());
        // Fills BuildScenes, which the filter on the next statement reads.
        c.LoadBuildList();
        // Picks one pair per location, the one whose animal comes first in AnimalOrder, and drops
        // those not in the build. An animal missing from AnimalOrder would get index -1 and so
        // count as first.
        var tops = MenuSceneFixture.Pairs.GroupBy(e => e.location)
            .Select(g => g.OrderBy(e => Array.IndexOf(MenuScene.AnimalOrder, e.animal)).First())
            .Where(e => c.BuildScenes.Contains(GameScenes.Name(e.animal, e.location))).ToList();
        // A level count of 1 means survival only. That case is preferred because it also exercises
        // the locked story button.
        var first = tops.FirstOrDefault(e => e.levels == 1) ?? MenuSceneFixture.Pairs[0];
        m.Click(Play);
        Assert.True(m.Shown("LocationScreen"));
        Assert.False(m.Shown("StartScreen"));
        // Walks the whole enum, not just the offered pairs, so that locations without an entry are
        // checked for being locked.
        foreach (var l in Enum.GetValues<Location>())
        {
            bool offered = MenuSceneFixture.Pairs.Exists(e => e.location == l);
            Assert.Equal(offered, UiTest.Find<ButtonLocation>("LocationScreen/" + l)!.btn!.interactable);
            Assert.Equal(!offered, UiTest.Find("LocationScreen/" + l + "/Lock")!.ActiveSelf);
        }
        m.Click("LocationScreen/" + first.location);
        Assert.True(m.Shown("AnimalScreen"));
        // Compared as sets, since the order of the cards does not matter here. A hidden animal has
        // its fullObject switched off.
        var shown = UiTest.Find<ScreenSelectAnimal>("AnimalScreen")!.animalButtons.Where(b => b.fullObject!.ActiveSelf).Select(b => b.buttonAnimal).ToHashSet();
        Assert.Equal(MenuSceneFixture.Pairs.Where(e => e.location == first.location).Select(e => e.animal).ToHashSet(), shown);

        m.Click(AnimalPath(first.animal));
        Assert.True(m.Shown("ModeScreen"));
        // One story mission: story is locked and does not take the click; with more it is open.
        if (first.levels == 1) Assert.False(UiTest.ClickButton("ModeScreen/MISSION"));
        else Assert.True(UiTest.Find<Button>("ModeScreen/MISSION")!.interactable);
        Assert.True(m.Shown("ModeScreen"));
        m.Click("ModeScreen/SURVIVLE");
        Assert.True(m.Shown("LoadingScreen"));
        Assert.True(UiTest.Find("LoadingScreen/Backdrop")!.ActiveSelf);
        // The three choices have to be in the game state while the loading screen is still up,
        // because the target scene's name is made from them.
        Assert.Equal((first.animal, first.location, Mode.SURVIVLE), (m.Data.currentAnimal, m.Data.currentLocation, m.Data.currentPlayMode));

        var target = GameScenes.Name(first.animal, first.location);
        // Loading takes a number of steps that is not fixed. The limit of 120 keeps a hand-over
        // that never comes from hanging the test; the assertion after it fails instead.
        for (int i = 0; i < 120 && m.Loaded.Count == 0; i++) m.Host.Step();
        Assert.Equal(new[] { target }, m.Loaded);
        Assert.Equal(target, m.Host.Runtime.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(m.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_selection_screen_goes_back_one_step_by_its_back_button_or_the_escape_key()
    {
        using var m = new MenuSceneFixture();
        var first = MenuSceneFixture.Pairs[0];
        m.Click(Play);
        m.Click("LocationScreen/" + first.location);
        m.Click(AnimalPath(first.animal));
        Assert.True(m.Shown("ModeScreen"));

        // Escape and the Back button take turns on the way up, so both ways of going back are
        // covered in one pass.
        m.Press("Escape");
        Assert.True(m.Shown("AnimalScreen"));
        Assert.False(m.Shown("ModeScreen"));
        m.Click("AnimalScreen/Header/Back");
        Assert.True(m.Shown("LocationScreen"));
        m.Press("Escape");
        Assert.True(m.Shown("StartScreen"));
        Assert.False(m.Shown("LocationScreen"));

        // The achievements panel is reached from the title screen and not through the selection
        // screens, yet Escape must lead back from it as well.
        m.Click("StartScreen/Panel/Achievements");
        Assert.True(m.Shown("AchievementsMenu"));
        Assert.False(m.Shown("StartScreen"));
        m.Press("Escape");
        Assert.True(m.Shown("StartScreen"));
        Assert.False(m.Shown("AchievementsMenu"));
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_animal_screen_with_tab_and_enter()
    {
        using var m = new MenuSceneFixture();
        var first = MenuSceneFixture.Pairs[0];
        // Nothing has been selected yet, so the first Tab has to land on Play.
        Assert.True(UiKeyboard.Tab());
        Assert.Equal("Play", UiKeyboard.Selected!.Owner.Name);
        Assert.True(UiKeyboard.Submit());
        m.Host.Step();
        Assert.True(m.Shown("LocationScreen"));
        // The number of cards before the wanted one depends on the content, so the test tabs until
        // the name matches. After ten tries it gives up and the next assertion reports where the
        // selection stopped.
        for (int i = 0; i < 10 && UiKeyboard.Selected?.Owner.Name != first.location.ToString(); i++) UiKeyboard.Tab();
        Assert.Equal(first.location.ToString(), UiKeyboard.Selected!.Owner.Name);
        Assert.True(UiKeyboard.Submit());
        m.Host.Step();
        Assert.True(m.Shown("AnimalScreen"));
    }

    [Fact]
    public void The_backdrop_shows_the_location_and_animal_under_the_pointer_and_falls_back_to_the_choice()
    {
        using var m = new MenuSceneFixture();
        var backdrop = Find.Component<MenuBackdrop>()!;
        var first = MenuSceneFixture.Pairs[0];
        // The backdrop opens on the chosen location where it is offered, else on the first one offered.
        var start = MenuSceneFixture.Pairs.Any(e => e.location == m.Data.currentLocation) ? m.Data.currentLocation : first.location;
        Assert.Equal(start, backdrop.shownWorld!.location);
        m.Click(Play);

        // Takes the first location that is not the starting one. It may have no entry in the list,
        // so pointing at a locked card has to change the backdrop too.
        var other = Enum.GetValues<Location>().First(l => l != start);
        var card = UiTest.Find<UiRect>("LocationScreen/" + other)!;
        // Brings the rectangles up to date after the screen change; the pointer is aimed at the
        // centre read from them.
        UiSystem.Current.Layout();
        UiPointer.Move(card.Rect.Center);
        m.Host.Step();
        Assert.Equal(other, backdrop.shownWorld!.location);
        // Exactly the shown world may be active, so the previous one must have been switched off.
        Assert.All(backdrop.worlds, w => Assert.Equal(w == backdrop.shownWorld, w.Owner.ActiveSelf));
        Assert.Equal(UiTheme.AccentFor(other.ToString()), UiTheme.Accent);
        // Moves the pointer off the cards, upon which the backdrop returns to the location it
        // started with.
        UiPointer.Move(new Vector2(640, 700));
        m.Host.Step();
        Assert.Equal(start, backdrop.shownWorld!.location);

        m.Click("LocationScreen/" + first.location);
        var animals = UiTest.Find<ScreenSelectAnimal>("AnimalScreen")!.animalButtons.Where(b => b.fullObject!.ActiveSelf).ToList();
        // The last card is the one most likely to lie outside the visible part of the list.
        var last = animals[^1];
        UiSystem.Current.Layout();
        last.Box().Owner.GetComponent<UiRect>();
        UiPointer.Move(last.GetComponent<UiRect>()!.Rect.Center);
        m.Host.Step();
        // A card whose centre is past the right edge cannot be pointed at, so the animal is
        // compared just when it is in view. The showcase must have parts in either case.
        var inView = last.GetComponent<UiRect>()!.Rect.Center.X < UiSystem.ReferenceWidth;
        if (inView) Assert.Equal(last.buttonAnimal, backdrop.shownAnimal);
        Assert.NotEmpty(backdrop.showcase!.parts);
    }

    [Fact]
    public void Back_from_a_game_the_menu_keeps_the_game_state_and_the_choice_and_refreshes_its_screens()
    {
        using var m = new MenuSceneFixture();
        var first = MenuSceneFixture.Pairs[0];
        // Kept to compare by reference later: the same object has to survive two scene changes.
        var persistent = m.Data;
        m.Click(Play);
        m.Click("LocationScreen/" + first.location);
        m.Click(AnimalPath(first.animal));
        m.Click("ModeScreen/SURVIVLE");
        for (int i = 0; i < 120 && m.Loaded.Count == 0; i++) m.Host.Step();
        Assert.Single(m.Loaded);

        // The game's copy of the pair list is empty; the menu's own list takes over again when it loads.
        persistent.allowedMissions = new List<MaxMission>();
        m.Host.Runtime.Scenes.LoadScene(GUIController.MainMenuScene);
        m.Host.Step(2);
        // The menu scene brings a DataController of its own. On the second load the older one must
        // stay and be the single one left, with the pair list taken from the scene and the
        // player's choice untouched.
        Assert.Same(persistent, DataController.Instance);
        Assert.Single(Find.Components<DataController>());
        Assert.Equal(MenuSceneFixture.Pairs.Count, persistent.allowedMissions.Count);
        Assert.Equal((first.animal, first.location), (persistent.currentAnimal, persistent.currentLocation));
        Assert.True(m.Shown("StartScreen"));
        Assert.Equal(first.animal, Find.Component<MenuBackdrop>()!.shownAnimal);

        m.Click(Play);
        // Had the screens kept what the emptied list gave, this location would now be locked and
        // its animal hidden.
        Assert.False(UiTest.Find("LocationScreen/" + first.location + "/Lock")!.ActiveSelf);
        m.Click("LocationScreen/" + first.location);
        Assert.True(UiTest.Find(AnimalPath(first.animal))!.ActiveSelf);
        Assert.DoesNotContain(m.Logs, l => l.Level == LogLevel.Error);
    }
}
