/*
 * Runs the main menu controller and the level grid against a headless host that each test builds
 * through MenuFixture and disposes at its end. A test wires scene objects by hand, steps the host
 * so that start-up and timed code runs, and then reads panels, buttons, gold or the log. Time
 * scale and the development flag are static and read by the code under test, so a test sets them
 * at a chosen moment relative to the step. Saved gold is read back through Store as well as from
 * the component.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game.Tests.Menu;

/// <summary>An advertising manager whose rewarded video is ready whenever the test says so, and completes at once.</summary>
public class ReadyAds : ZellAdsManager
{
    /// <summary>
    /// Starts true, so a new manager offers a video at the first check; a test flips it between
    /// steps to drive the polling.
    /// </summary>
    public bool ready = true;
    public override bool IsAvailableRewardedAds() => ready;
}

public class MenuControllerTests
{
    /// <summary>
    /// Puts the controller on the registry's own object, beside the gold component, with one earn
    /// button. It takes no host step, so a test can still add ads or panels before the controller's
    /// first frame.
    /// </summary>
    static MenuController Menu(MenuFixture m, out SceneObject earn)
    {
        var menu = m.Registry.Owner.AddComponent<MenuController>();
        earn = m.Host.Create("EarnGold");
        menu.earnButtonGOs = new[] { earn };
        return menu;
    }

    [Fact]
    public void Earn_gold_buttons_show_only_while_a_rewarded_video_is_ready_checked_every_half_second()
    {
        using var m = new MenuFixture();
        var menu = Menu(m, out var earn);
        m.Host.Step();
        Assert.False(earn.ActiveSelf);   // no advertising manager at all

        var ads = m.Host.Create("Ads").AddComponent<ReadyAds>();
        // 0.6 seconds is longer than the half-second interval, so at least one check falls inside
        // it wherever the interval stood before.
        m.Host.StepSeconds(0.6f);
        Assert.True(earn.ActiveSelf);
        ads.ready = false;
        m.Host.StepSeconds(0.6f);
        Assert.False(earn.ActiveSelf);

        // A disabled menu controller stops checking.
        menu.Enabled = false;
        ads.ready = true;
        // Long enough for two checks. The ads are ready again, so a button that stays off shows
        // that the checking has stopped, not that it was late.
        m.Host.StepSeconds(1.2f);
        Assert.False(earn.ActiveSelf);
    }

    [Fact]
    public void A_watched_video_adds_one_hundred_gold_unless_the_reward_wheel_is_open()
    {
        using var m = new MenuFixture();
        var menu = Menu(m, out _);
        var ads = m.Host.Create("Ads").AddComponent<ReadyAds>();
        var wheel = m.Host.Create("RewardWheel");
        menu.rewardSpinGO = wheel;
        m.Host.Step();
        // The balance is compared relative to this value, so the test does not depend on the
        // starting gold.
        int before = m.Gold.gold;

        // The wheel is still active as created, so this reward must leave the gold alone. The test
        // plays the part of the finished video by invoking the callback itself, which needs a
        // handler to be attached by then.
        menu.OnEarnButtonClick();
        ads.rewardComplited!.Invoke();
        Assert.Equal(before, m.Gold.gold);

        wheel.SetActive(false);
        // A second click and a second reward. The exact 100 also shows that the handler from the
        // first click does not pay a second time.
        menu.OnEarnButtonClick();
        ads.rewardComplited!.Invoke();
        Assert.Equal(before + 100, m.Gold.gold);
        // The new balance has to be in the store too, not just in the running component.
        Assert.Equal(before + 100, Store.GetInt(GoldController.GoldKey, 0));
    }

    [Fact]
    public void Showing_a_menu_switches_every_other_top_level_panel_off_and_the_achievements_menu_is_the_first()
    {
        using var m = new MenuFixture();
        var menu = Menu(m, out _);
        var panels = new[] { m.Host.Create("Achievements"), m.Host.Create("Start"), m.Host.Create("Locations") };
        menu.menus = panels;
        menu.ShowMenu(2);
        Assert.Equal(new[] { false, false, true }, panels.Select(p => p.ActiveSelf));
        menu.ShowAchievementsMenu();
        Assert.Equal(new[] { true, false, false }, panels.Select(p => p.ActiveSelf));
        // With three panels the valid indexes are 0 to 2. Index 7 must leave the shown panel as it
        // was and log a message instead of switching everything off.
        menu.ShowMenu(7);
        Assert.Equal(new[] { true, false, false }, panels.Select(p => p.ActiveSelf));
        Assert.Contains(m.Logs, l => l.Contains("menu 7 does not exist"));
        Assert.Same(menu, MenuController.instance);
    }

    // ---------------------------------------------------------------- level grid

    static SceneObject LevelButton(MenuFixture m, string name, string mask, string bg, string lockName)
    {
        // Builds the tree the grid searches by path: button, then mask, then a picture and a lock
        // that each carry an Image. Level and location buttons use different child names, so the
        // caller passes them in.
        var o = m.Host.Create(name);
        o.AddComponent<Button>();
        var maskObj = new SceneObject(mask);
        maskObj.Transform.SetParent(o.Transform, keepWorld: false);
        foreach (var child in new[] { bg, lockName })
        {
            var c = new SceneObject(child);
            c.Transform.SetParent(maskObj.Transform, keepWorld: false);
            c.AddComponent<Image>();
        }
        return o;
    }

    static Image ImageAt(SceneObject o, string path) => o.Transform.Find(path)!.Owner.GetComponent<Image>()!;

    /// <summary>
    /// The counter is inclusive: with 2 unlocked, indexes 0, 1 and 2 are open, which makes 3.
    /// </summary>
    [Theory]
    [InlineData(2, false, 3)]
    [InlineData(9, false, 5)]   // more unlocked than there are buttons: all of them, no more
    [InlineData(0, true, 5)]    // a development build opens everything
    public void The_level_grid_opens_levels_up_to_the_counter_and_locations_from_their_level(int unlocked, bool development, int open)
    {
        using var m = new MenuFixture();
        // Set after the fixture, whose constructor clears this static flag, and before the step in
        // which the grid reads it. The finally block clears it again so that later tests do not
        // see a development build.
        AppInfo.IsDevelopmentBuild = development;
        try
        {
            m.Data.levelUnloced = unlocked;
            var levels = Enumerable.Range(0, 5).Select(i => LevelButton(m, "Level" + i, "Mask", "ImageCar", "Lock")).ToArray();
            var near = LevelButton(m, "Near", "ImageMask", "ImageBG", "ImageLock");
            var far = LevelButton(m, "Far", "ImageMask", "ImageBG", "ImageLock");
            var manager = m.Host.Create("Levels").AddComponent<MenuManager>();
            manager.levelButtons = levels;
            // The near location opens from level 0, so it is open in each row. The far one needs
            // level 4: closed with 2 unlocked, open with 9, and open with 0 in a development
            // build.
            manager.locationButtons = new[] { new LocationLevel { locationButton = near, enableOnLevel = 0 }, new LocationLevel { locationButton = far, enableOnLevel = 4 } };
            m.Host.Step();

            for (int i = 0; i < levels.Length; i++)
            {
                bool isOpen = i < open;
                Assert.Equal(isOpen, levels[i].GetComponent<Button>()!.interactable);
                Assert.Equal(!isOpen, ImageAt(levels[i], "Mask/Lock").Enabled);
                // A closed button's picture is dimmed to half brightness; one colour channel is
                // enough to tell.
                Assert.Equal(isOpen ? 1f : 0.5f, ImageAt(levels[i], "Mask/ImageCar").color.R);
            }
            Assert.True(near.GetComponent<Button>()!.interactable);
            Assert.False(ImageAt(near, "ImageMask/ImageLock").Enabled);
            bool farOpen = development || unlocked >= 4;
            Assert.Equal(farOpen, far.GetComponent<Button>()!.interactable);
            Assert.Equal(farOpen ? 1f : 0.5f, ImageAt(far, "ImageMask/ImageBG").color.G);
        }
        finally { AppInfo.IsDevelopmentBuild = false; }
    }

    [Fact]
    public void Loading_level_one_of_the_grid_starts_the_game_scene_at_mission_index_zero()
    {
        using var m = new MenuFixture();
        string? loaded = null;
        // The scene is registered under its real name with a loader that just notes the name, so
        // no game content is needed.
        m.Host.Runtime.Scenes.Register(MenuManager.GameScene, s => loaded = s.Name, addToBuild: false);
        var loadingCanvas = m.Host.Create("LoadingCanvas");
        loadingCanvas.SetActive(false);
        var manager = m.Host.Create("Levels").AddComponent<MenuManager>();
        manager.loadingCanvas = loadingCanvas;
        m.Host.Step();
        // Set after the step, because the grid puts the time scale back to 1 when it starts.
        Time.TimeScale = 0.5f;
        manager.LoadGame(1);
        // Grid levels count from 1 and missions from 0, so level 1 becomes mission 0. No step
        // follows LoadGame, so the load has to happen within the call.
        Assert.Equal(0, DataController.Instance!.currentMission);
        Assert.Equal("Game", loaded);
    }

    [Fact]
    public void The_level_grid_restores_normal_time_when_the_menu_starts()
    {
        using var m = new MenuFixture();
        // Time stands still here, yet the step must still run the component's start, which sets
        // the scale to 1.
        Time.TimeScale = 0f;
        m.Host.Create("Levels").AddComponent<MenuManager>();
        m.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }
}
