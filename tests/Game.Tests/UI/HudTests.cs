/*
 * Checks the heads-up display template: its references, its button wiring, its layout at several
 * window sizes, and that the checked-in file matches what the content builder makes. Scene sets up
 * a host with a main camera, a MainController as registry and a copy of the template, then steps
 * once so that the components start. AssertWired holds the field checks shared by the tests of the
 * plain copy and of the named copy. Buttons are found by object path and handlers by name, so a
 * rename in the template or in the handler classes shows up here.
 */
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Herdlands.ContentBuild;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game.Tests.UI;

public class HudTests
{
    /// <summary>A scene whose registry object carries the built interface, plus a follow camera.</summary>
    static (TestHost host, MainController registry, GUIController gui) Scene()
    {
        var host = new TestHost();
        Log.EchoToConsole = false;
        // Made before the interface so that there is a main camera other than the map's, which the
        // map test needs when it closes the map.
        host.Create("Main Camera").AddComponent<Camera>();
        var main = host.Create("Main");
        var registry = main.AddComponent<MainController>();
        var gui = HudCopy.Add();
        // The registry is checked for the GUI controller only after this step, since components
        // start with the first frame.
        host.Step();
        return (host, registry, gui);
    }

    /// <summary>
    /// Checks references that the template must carry, as a missing one would otherwise show only
    /// when a screen is first used. A null registry skips the check that the manager is listed.
    /// </summary>
    static void AssertWired(GUIController gui, MainController? registry)
    {
        if (registry != null) Assert.Contains(gui, registry.controllers);
        Assert.NotNull(gui.avatarImage);
        Assert.NotNull(gui.hpIndicator?.barIndicator);
        Assert.NotNull(gui.hungerIndicator?.barIndicator);
        Assert.NotNull(gui.thrustIndicator?.barIndicator);
        Assert.NotNull(gui.missionProgress);
        Assert.NotNull(gui.eatButton);
        Assert.NotNull(gui.drinkButton);
        Assert.NotNull(gui.addToHeard);
        Assert.NotNull(gui.makeBaby);
        // The axis name ties the touch button to the input that the game reads, so it must match
        // as a string.
        Assert.Equal("Attack", gui.attackButton?.axisName);
        Assert.Equal("Jump", gui.jumpButton?.axisName);
        Assert.NotNull(gui.attackCD?.cdImage);
        Assert.NotNull(gui.jumpCD?.cdImage);
        Assert.NotNull(gui.blood);
        Assert.NotNull(gui.allyMessage);
        // These objects must start hidden; the game shows them only when there is something to
        // tell or to eat.
        Assert.False(gui.blood!.Owner.ActiveSelf);
        Assert.False(gui.allyMessage!.Owner.ActiveSelf);
        Assert.False(gui.eatButton!.Owner.ActiveSelf);

        // An exact count, so adding or removing a screen in the template means changing this
        // number too.
        Assert.Equal(11, gui.screens.Count);
        Assert.NotNull(gui.FindScreen<ScreenSettings>());
        Assert.True(gui.FindScreen<ScreenLoseQuest>()!.screenPauseGame);
        // The link goes both ways: the controller lists the screen and the screen points back to
        // that same controller.
        Assert.All(gui.screens, s => Assert.Same(gui, s.controller));
        // IsType wants exactly ScreenGame and would reject a derived class.
        var game = Assert.IsType<ScreenGame>(gui.FindScreen<ScreenGame>());
        Assert.NotNull(game.goldText);
        Assert.NotNull(game.currentLevel);
        Assert.True(gui.FindScreen<ScreenPause>()!.screenPauseGame);
        Assert.NotNull(gui.FindScreen<ScreenMap>()!.mapCamera);
        Assert.NotNull(gui.FindScreen<ScreenLose>());
        var briefing = gui.FindScreen<ScreenMissionText>()!;
        Assert.True(briefing.screenPauseGame);
        Assert.NotNull(briefing.missionText);
        Assert.NotNull(briefing.missionName);
        var victory = gui.FindScreen<ScreenVictory>()!;
        Assert.NotNull(victory.goldAmount);
        Assert.NotNull(victory.nextMissionButton);
        Assert.NotNull(victory.avatar);
        Assert.NotNull(gui.FindScreen<SurviveWin>()!.okButton);
        Assert.NotNull(gui.FindScreen<ScreenLookAt>());
        // Inactive objects are searched as well, so the radar is found whether or not it is
        // showing.
        var radar = game.GetComponentInChildren<Radar>(includeInactive: true)!;
        // A lower bound only: the template may hold more points than 60, but not fewer.
        Assert.True(radar.radarPoints.Count >= 60);
        var stats = gui.FindScreen<ScreenStats>()!;
        // The six upgrade rows have the same shape, so one loop checks the four parts of each.
        foreach (var row in new[] { stats.HPRow, stats.HungerRow, stats.WaterRow, stats.DmgRow, stats.DefenceRow, stats.CritRow })
        {
            Assert.NotNull(row.cost);
            Assert.NotNull(row.button);
            Assert.NotNull(row.slider);
            Assert.NotNull(row.value);
        }
        Assert.NotNull(stats.upgradeGoldInfo);
        Assert.NotNull(stats.expSliderBar);
        Assert.NotNull(stats.expInfo);
        Assert.NotNull(stats.currentLevel);
        Assert.Equal(4, stats.familyMembers.Count);
        Assert.Equal(4, stats.familyChildes.Count);
        Assert.NotNull(stats.youDontHaveFamilyMembers);
        Assert.NotNull(stats.youDontHaveFamilyChildes);
        // Only the game view shows at start.
        Assert.All(gui.screens, s => Assert.Equal(s is ScreenGame, s.IsVisible));
    }

    [Fact]
    public void The_built_interface_sets_every_manager_and_screen_field()
    {
        var (host, registry, gui) = Scene();
        // A deconstructed tuple cannot be declared with using, so the host is assigned again here
        // to be disposed when the test ends.
        using var _h = host;
        AssertWired(gui, registry);
        // Get is static, so this shows that the lookup by type reaches the registry of this scene
        // and the copy in it.
        Assert.Same(gui, MainController.Get<GUIController>());
    }

    [Fact]
    public void The_menu_buttons_open_the_screens_and_their_buttons_lead_back()
    {
        var (host, _, gui) = Scene();
        using var _h = host;
        // The path is made of object names from the template, so renaming one of them there breaks
        // the click.
        Assert.True(UiTest.ClickButton("GameScreen/Menu/Pause"));
        Assert.True(gui.isActiveScreen<ScreenPause>());
        // Pausing works through the time scale: 0 stops scaled time, and Resume must bring it back
        // to 1 or the game would stay frozen.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(UiTest.ClickButton("PauseScreen/Panel/Buttons/Resume"));
        Assert.True(gui.isActiveScreen<ScreenGame>());
        Assert.Equal(1f, Time.TimeScale);

        Assert.True(UiTest.ClickButton("GameScreen/Menu/Stats"));
        Assert.True(gui.isActiveScreen<ScreenStats>());
        Assert.True(UiTest.ClickButton("StatsScreen/Panel/Close"));
        Assert.True(gui.isActiveScreen<ScreenGame>());

        Assert.True(UiTest.ClickButton("GameScreen/Menu/Map"));
        // Opening the map makes its camera the main one, and closing it must give that place up
        // again.
        Assert.Same(gui.FindScreen<ScreenMap>()!.mapCamera, Camera.Main);
        Assert.True(UiTest.ClickButton("MapScreen/Close"));
        Assert.NotSame(gui.FindScreen<ScreenMap>()!.mapCamera, Camera.Main);
    }

    [Fact]
    public void The_pause_and_loss_screens_restart_and_leave_through_the_manager()
    {
        var (host, _, gui) = Scene();
        using var _h = host;
        var pause = gui.FindScreen<ScreenPause>()!;
        var lose = gui.FindScreen<ScreenLose>()!;
        // The two screens share the same button paths below their own root, so one loop covers
        // both. The wiring is read from the click entries and not clicked, so nothing is restarted
        // here.
        foreach (var (screen, path) in new (Screen, string)[] { (pause, "Panel/Buttons/"), (lose, "Panel/Buttons/") })
        {
            var restart = screen.Transform.Find(path + "Restart")!.Owner.GetComponent<Button>()!;
            var menu = screen.Transform.Find(path + "MainMenu")!.Owner.GetComponent<Button>()!;
            // The target must be the manager of this copy, and the method is held as text, so the
            // compiler does not catch a renamed RestartGame.
            Assert.Equal((gui, "RestartGame"), (restart.onClick.entries[0].target, restart.onClick.entries[0].method));
            Assert.Equal((gui, "ToMainMenu"), (menu.onClick.entries[0].target, menu.onClick.entries[0].method));
        }
    }

    [Fact]
    public void Action_buttons_name_the_roster_handlers_they_relay_to()
    {
        var (host, _, gui) = Scene();
        using var _h = host;
        var stats = gui.FindScreen<ScreenStats>()!;
        // Pairs each button with the text it passes on. The names do not always match: the water
        // upgrade goes to OnUpgradeThrustClick.
        var expected = new (Button? b, string handler)[]
        {
            (gui.eatButton, "OnEatClick"), (gui.drinkButton, "OnDrinkClick"),
            (gui.addToHeard, "OnAddToFamilyClick"), (gui.makeBaby, "OnMakeBabyClick"),
            (stats.upgradeHPButton, "OnUpgradeHPClick"), (stats.upgradeHungerButton, "OnUpgradeHungerClick"),
            (stats.upgradeWaterButton, "OnUpgradeThrustClick"), (stats.upgradeDmgButton, "OnUpgradeDmgClick"),
            (stats.upgradeDefenceButton, "OnUpgradeDefenceClick"), (stats.upgradeCritButton, "OnUpgradeCritClick"),
        };
        foreach (var (b, handler) in expected)
        {
            // Exactly one entry, because a second would make one click act twice.
            var e = Assert.Single(b!.onClick.entries);
            Assert.IsType<HudActions>(e.target);
            // The button does not call the roster itself. It calls CallAnimalController on the
            // relay, with the handler name as the argument.
            Assert.Equal(nameof(HudActions.CallAnimalController), e.method);
            Assert.Equal(handler, e.argument);
        }
    }

    [Fact]
    public void The_relay_logs_a_missing_roster_or_handler_and_goes_on()
    {
        var (host, registry, gui) = Scene();
        using var _h = host;
        var logs = new List<string>();
        Log.MessageLogged += (_, m) => logs.Add(m);
        var relay = gui.GetComponent<HudActions>()!;
        // No animal controller is registered yet, so this call takes the first failure path. After
        // the Add below, the same relay finds a controller but no such handler, which is the
        // second. Neither call may throw.
        relay.CallAnimalController("OnEatClick");
        Assert.Contains("No animal controller for OnEatClick", logs);
        registry.controllers.Add(registry.Owner.AddComponent<AnimalController>());
        relay.CallAnimalController("NoSuchHandler");
        Assert.Contains("Animal controller has no handler NoSuchHandler", logs);
    }

    /// <summary>
    /// The sizes cover different shapes: 16:9 twice, the narrower 4:3, and 2560 x 1080, which is
    /// about 2.37:1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_game_view_keeps_its_groups_apart_inside_the_window_and_the_centre_clear(int width, int height)
    {
        var (host, _, gui) = Scene();
        using var _h = host;
        // Buttons and messages that are hidden at the start are turned on, so the groups are
        // measured with their content showing.
        foreach (var b in new[] { gui.eatButton, gui.drinkButton, gui.addToHeard, gui.makeBaby }) b!.Owner.SetActive(true);
        gui.missionProgress!.text = "2/5";
        gui.allyMessage!.Owner.SetActive(true);
        var ui = UiSystem.Of(host.Runtime);
        ui.SetScreenSize(width, height);
        // The rectangles are only valid after this pass, so the size must be set before it and the
        // groups read after it.
        ui.Layout();
        string[] groups = { "Status", "MissionProgress", "Wallet", "Menu", "Flight", "Context", "Attack", "Jump", "Stick", "AllyMessage" };
        var rects = groups.Select(g => (g, r: UiTest.Find<UiRect>("GameScreen/" + g)!.Rect)).ToList();
        // Measured in canvas units, which can differ from window pixels; the group rectangles use
        // the same units.
        var canvas = new UiRectF(0, 0, ui.CanvasWidth, ui.CanvasHeight);
        foreach (var (g, r) in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= canvas.Width && r.Bottom <= canvas.Height, $"{g} {r} leaves the canvas {canvas}");
            // The middle of the screen, where the animal is, stays free.
            var centre = new UiRectF(canvas.Width * 0.3f, canvas.Height * 0.3f, canvas.Width * 0.4f, canvas.Height * 0.4f);
            // The kept-free block runs from 30% to 70% of each side, so on a canvas 1000 wide from
            // 300 to 700. Testing the area lets a group touch its edge without failing.
            Assert.True(UiRectF.Intersect(r, centre).Width * UiRectF.Intersect(r, centre).Height == 0, $"{g} {r} covers the centre");
        }
        // Starting j at i + 1 compares a pair once and never a group with itself: ten groups make
        // 45 pairs.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var o = UiRectF.Intersect(rects[i].r, rects[j].r);
                Assert.True(o.Width * o.Height == 0, $"{rects[i].g} {rects[i].r} overlaps {rects[j].g} {rects[j].r}");
            }
        var status = rects.First(x => x.g == "Status").r;
        var wallet = rects.First(x => x.g == "Wallet").r;
        var attack = rects.First(x => x.g == "Attack").r;
        var stick = rects.First(x => x.g == "Stick").r;
        // Y grows downwards, so a small Y is the top: status sits top left, wallet top right,
        // attack bottom right and stick bottom left.
        Assert.True(status.Center.X < canvas.Width / 2 && status.Center.Y < canvas.Height / 2);
        Assert.True(wallet.Center.X > canvas.Width / 2 && wallet.Center.Y < canvas.Height / 2);
        Assert.True(attack.Center.X > canvas.Width / 2 && attack.Center.Y > canvas.Height / 2);
        Assert.True(stick.Center.X < canvas.Width / 2 && stick.Center.Y > canvas.Height / 2);
    }

    [Fact]
    public void The_copied_template_lists_its_manager_and_its_buttons_work()
    {
        using var host = new TestHost();
        Log.EchoToConsole = false;
        host.Create("Main Camera").AddComponent<Camera>();
        var registry = host.Create("Main").AddComponent<MainController>();
        // Keeps the root object of the copy, which Scene does not return, because the checks below
        // need its name and transform.
        var copy = HudCopy.Instantiate();
        host.Step();

        var gui = copy.GetComponent<GUIController>()!;
        Assert.Same(gui, MainController.Get<GUIController>());
        AssertWired(gui, registry);
        // References must point into the copy; one left pointing at the template would drive a bar
        // that is not on screen.
        Assert.True(gui.hpIndicator!.Transform.IsChildOf(copy.Transform));
        Assert.Equal("icon:heart", gui.hpIndicator.Transform.Find("Badge/Icon")!.Owner.GetComponent<Herdlands.Engine.UI.Image>()!.sprite!.Source);
        // Collected only for the failure message of the click below, where a wrong object name is
        // hard to tell from a handler that failed.
        var logs = new List<string>();
        Log.MessageLogged += (_, m) => logs.Add(m);
        Assert.True(UiTest.ClickButton(copy.Name + "/GameScreen/Menu/Pause"), string.Join("\n", logs) + " name " + copy.Name);
        Assert.True(gui.isActiveScreen<ScreenPause>());
        Assert.True(UiTest.ClickButton(copy.Name + "/PauseScreen/Panel/Buttons/Resume"));
        Assert.Equal(1f, Time.TimeScale);
    }
}

public class HudTemplateFileTests
{
    [Fact]
    public void The_checked_in_template_is_what_the_builder_makes()
    {
        var content = Herdlands.Game.Tests.Content.HillsFixture.ContentFolder();
        // Runs the builder for the "hud" part alone, so other generated content that is out of
        // date does not fail this test.
        var result = ContentGenerators.Run(content, new HashSet<string> { "hud" });
        // Checked before the comparison, since a failed build could leave files out and make the
        // differences misleading.
        Assert.Empty(result.Errors);
        Assert.Contains(HudRoot.TemplatePath, result.Files.Keys);
        // Lists the files whose built content differs from the folder. An edit made by hand to the
        // template lands here and has to go into the builder instead.
        var stale = result.Differences(content);
        Assert.True(stale.Count == 0, "out of date (run dotnet run --project tools/ContentBuild -- hud): " + string.Join(", ", stale));
    }
}
