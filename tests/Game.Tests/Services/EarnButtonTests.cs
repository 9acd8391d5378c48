/*
 * Checks that gold from rewarded videos is credited once and only for a finished one, both for the
 * menu's handler and for an EarnButton built by MenuRewards. AdsFixture provides the promotions
 * and the gold controller, and its settings decide how a video request ends. A test waits for a
 * load, presses, ends the video through its close or skip button and steps on before reading the
 * gold. The balance and its stored copy under GoldKey must agree.
 */
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game.Tests.Services;

public class EarnButtonTests
{
    /// <summary>
    /// The canvas is named after the button, which gives the path used for clicking, such as
    /// ScreenEarn/Earn. The reward also serves as the vertical offset, so buttons with different
    /// rewards do not sit at the same point.
    /// </summary>
    static Button PlaceEarnButton(AdsFixture f, int reward, string name = "Earn")
    {
        var cv = f.Host.Create("Screen" + name).AddComponent<Canvas>();
        var b = MenuRewards.EarnButton(cv.Transform, name, reward);
        b.Box().Place(UiAnchor.Center, UiAnchor.Center, new System.Numerics.Vector2(0, reward), new System.Numerics.Vector2(230, 60));
        // A handler set in the scene is dropped when the button wakes.
        b.onClick.AddListener(() => Log.Warning("scene handler ran"));
        b.Owner.SetActive(false);
        b.Owner.SetActive(true);
        return b;
    }

    /// <summary>
    /// Development and NotLoaded are set up through the fixture's arguments, while Watched and
    /// Skipped differ in how long the video runs and which button ends it.
    /// </summary>
    public enum Outcome { Watched, Skipped, NotLoaded, Development }

    /// <summary>The two rewarded gold buttons: the menu's +100 and an earn button of 75.</summary>
    [Theory]
    [InlineData("menu", Outcome.Watched, 100)]
    [InlineData("menu", Outcome.Skipped, 0)]
    [InlineData("menu", Outcome.NotLoaded, 0)]
    [InlineData("menu", Outcome.Development, 100)]
    [InlineData("earn", Outcome.Watched, 75)]
    [InlineData("earn", Outcome.Skipped, 0)]
    [InlineData("earn", Outcome.NotLoaded, 0)]
    [InlineData("earn", Outcome.Development, 75)]
    public void Gold_is_granted_once_for_a_video_watched_to_the_end_and_never_for_one_closed_early(string caller, Outcome outcome, int gold)
    {
        using var f = new AdsFixture(dev: outcome == Outcome.Development, housePromotions: outcome != Outcome.NotLoaded);
        var menu = f.Host.Create("Menu").AddComponent<MenuController>();
        var earn = PlaceEarnButton(f, 75);
        f.WaitReady();
        f.Host.Step();
        int start = f.Gold.gold;             // a development build starts rich
        // The menu handler is called directly, so it meets a missing video itself. The earn button
        // is clicked through the pointer, where not being interactable already stops the press.
        Action press = caller == "menu" ? menu.OnEarnButtonClick : () => UiTest.ClickButton("ScreenEarn/Earn");
        press();
        if (outcome is Outcome.Watched or Outcome.Skipped)
        {
            Assert.NotNull(f.Screen);
            f.Host.StepSeconds(outcome == Outcome.Watched ? AdsFixture.Rewarded + 0.1f : 1f);
            Assert.True(f.Tap(outcome == Outcome.Watched ? "CloseButton" : "SkipButton"));
        }
        // For NotLoaded and Development no promotion was ever opened; for the other two the tap
        // has just closed it.
        Assert.Null(f.Screen);
        f.Host.Step(2);
        Assert.Equal(start + gold, f.Gold.gold);
        Assert.Equal(start + gold, Store.GetInt(GoldController.GoldKey, 0));
        Assert.DoesNotContain("scene handler ran", f.Logs);
        // Nothing more arrives later, whatever the provider reports next.
        f.Host.StepSeconds(AdsFixture.Load + 1f);
        Assert.Equal(start + gold, f.Gold.gold);
    }

    [Fact]
    public void The_earn_button_can_be_pressed_only_while_a_video_is_ready_and_the_last_of_two_presses_is_credited()
    {
        // Two failures mean one for each kind. The retry starts 3 s later and takes another 0.5 s,
        // so both are ready at about 4 s, inside the 4.2 s stepped below.
        using var f = new AdsFixture(failLoads: 2);
        var a = PlaceEarnButton(f, 30, "A");
        var b = PlaceEarnButton(f, 40, "B");
        f.Host.Step();
        Assert.False(a.interactable);
        Assert.False(UiTest.ClickButton("ScreenA/A"));
        f.Host.StepSeconds(3f + AdsFixture.Load * 2 + 0.2f);
        Assert.True(a.interactable && b.interactable);

        // Both asked before the video ends: only the latest request hears the reward.
        a.GetComponent<EarnButton>()!.EarnButtonHandler();
        // Calling the handler goes round the button's interactable state, so a second request can
        // be made while the first is still open.
        b.GetComponent<EarnButton>()!.EarnButtonHandler();
        f.Host.Step();
        Assert.False(a.interactable);          // the ready video is on screen
        f.Host.StepSeconds(AdsFixture.Rewarded + 0.1f);
        Assert.True(f.Tap("CloseButton"));
        f.Host.Step(2);
        // The balance is 40, neither 30 nor 70: the second request replaced the first and was not
        // added to it.
        Assert.Equal(40, f.Gold.gold);
    }
}
