/*
 * Checks the reward wheel from the draw to the payout. The first tests use plain SpinWheelSetup
 * objects to examine the odds; the others use WheelFixture, which builds the generated wheel on
 * top of AdsFixture with its promotions and stepping host. A full round there runs from the spin
 * button through a rewarded video to the spin, the payment and a win or lose popup. The next round
 * can begin only once another video has loaded and the availability check has enabled the button
 * again.
 */
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game.Tests.Services;

public class RewardWheelTests
{
    /// <summary>
    /// The order of the arguments is the order of the sectors, so the first pair has index 0. With
    /// no pairs the reward list is empty.
    /// </summary>
    static SpinWheelSetup Setup(bool useChances, params (int Count, int Chance)[] sectors) => new()
    {
        useChances = useChances,
        rewardsList = sectors.Select(s => new RewardItem(s.Count, s.Chance)).ToList(),
    };

    /// <summary>Pearson's statistic of observed counts against expected shares.</summary>
    static double ChiSquare(int[] observed, double[] share)
    {
        int n = observed.Sum();
        double x = 0;
        for (int i = 0; i < observed.Length; i++)
        {
            // A sector without a share would divide by zero, and the statistic could not judge it
            // anyway. It must simply never have been drawn.
            if (share[i] == 0) { Assert.Equal(0, observed[i]); continue; }
            // With 40000 draws and a share of 0.5 the expected count is 20000; 20100 observed
            // would add 100 * 100 / 20000 = 0.5.
            double e = n * share[i];
            x += (observed[i] - e) * (observed[i] - e) / e;
        }
        return x;
    }

    [Fact]
    public void Draws_follow_the_weights_or_are_even_and_weightless_sectors_never_win()
    {
        // A fixed seed makes the counts the same in each run, so the limits below cannot fail by
        // chance now and then.
        Rng.Seed(12345);
        var weighted = Setup(true, (10, 50), (20, 30), (0, 0), (30, 20));
        var even = Setup(false, (10, 50), (20, 30), (0, 0), (30, 20));
        Assert.Equal(100, weighted.GetTotalChanceSum());
        // The walk over the weights: 0-49 first, 50-79 second, 80-99 the last (the weightless one is stepped over).
        Assert.Equal(new[] { 0, 0, 1, 1, 3, 3 }, new[] { 0, 49, 50, 79, 80, 99 }.Select(weighted.ItemAt));

        const int draws = 40000;
        var a = new int[4];
        var b = new int[4];
        for (int i = 0; i < draws; i++) { a[weighted.GetRandItem()]++; b[even.GetRandItem()]++; }
        // 99.9 % point of chi-square: 13.8 for 2 degrees of freedom, 16.3 for 3.
        Assert.True(ChiSquare(a, new[] { 0.5, 0.3, 0, 0.2 }) < 13.8, string.Join(",", a));
        Assert.True(ChiSquare(b, new[] { 0.25, 0.25, 0.25, 0.25 }) < 16.3, string.Join(",", b));

        // With all weights zero, or with no sectors at all, the draw falls back to index 0 instead
        // of throwing.
        Assert.Equal(0, Setup(true, (5, 0), (6, 0)).GetRandItem());
        Assert.Equal(0, Setup(true).GetRandItem());
        // Index 7 lies past the four sectors and pays nothing.
        Assert.Equal(0, weighted.GetReward(7));
    }

    [Fact]
    public void The_committed_wheel_reads_and_has_sectors_that_can_win()
    {
        using var m = new WheelFixture();
        var setup = m.Script.Setup;
        Assert.True(setup.Count >= 2);
        Assert.True(setup.GetTotalChanceSum() > 0);
        Assert.Contains(setup.rewardsList, r => r.count > 0 && r.chance > 0);
        Assert.Equal(8, m.Wheel.sectors.Count);
    }

    [Fact]
    public void A_spin_after_the_video_lasts_five_units_per_turn_ends_exactly_on_the_drawn_sector_and_pays_it_once()
    {
        using var m = new WheelFixture();
        m.Open();
        var setup = m.Script.Setup;
        Assert.False(m.Ui.closeButton!.interactable && m.Wheel.spinning);
        for (int round = 0; round < 3; round++)
        {
            int before = m.Script.Money;
            Assert.True(UiTest.ClickButton("Panel/Card/Spin"));
            Assert.NotNull(m.Ads.Screen);
            // The reward counts only when the video has run its whole length, so the close button
            // is tapped after that.
            m.Ads.Host.StepSeconds(AdsFixture.Rewarded + 0.1f);
            Assert.True(m.Ads.Tap("CloseButton"));
            Assert.True(m.Wheel.spinning);
            Assert.False(m.Ui.closeButton!.interactable);
            int sector = m.Wheel.itemNumber;
            // Full turns come first and the sector's own angle is added. With a randomTime of 2
            // and a speed of 1 the wheel turns 720 degrees and then on to the sector.
            float target = m.Wheel.anglePerItem * sector + m.Wheel.randomTime * setup.speed * 360f;
            // The upper end is one below the setting: a maximum of 5 allows at most 4.
            Assert.InRange(m.Wheel.randomTime, setup.spinDurationMin, setup.spinDurationMax - 1);

            // Each unit of randomTime lasts 5 seconds. For 2 units the spin takes 10: it still
            // runs at 9.8 and is over at 10.1.
            m.Ads.Host.StepSeconds(m.Wheel.randomTime * 5f - 0.2f);
            Assert.True(m.Wheel.spinning);
            m.Ads.Host.StepSeconds(0.3f);
            Assert.False(m.Wheel.spinning);
            // Compared without tolerance, so the wheel must be set onto the target at the end and
            // not left where the last frame brought it.
            Assert.Equal(target, m.Wheel.rotation);
            Assert.Equal(sector, m.Wheel.SectorAt(m.Wheel.rotation));
            Assert.True(m.Ui.closeButton!.interactable);

            int prize = setup.GetReward(sector);
            Assert.Equal(before + prize, m.Script.Money);
            // The stored balance must follow the one in memory, or the prize would be lost at the
            // next start.
            Assert.Equal(before + prize, Store.GetInt(RewardSpinScript.MoneyKey, 0));
            Assert.Equal(prize > 0, m.Ui.popupWin!.ActiveSelf);
            Assert.Equal(prize == 0, m.Ui.popupLose!.ActiveSelf);
            if (prize > 0) Assert.Equal(prize.ToString(), m.Ui.textCount!.text);
            // One more second of steps shows that a finished spin does not pay again.
            m.Ads.Host.StepSeconds(1f);
            Assert.Equal(before + prize, m.Script.Money);
            m.Ui.OnCloseClick();                 // first the popup goes
            Assert.True(m.Ui.panel!.ActiveSelf);
            // Time for the next video to load and for the availability check to enable the spin
            // button, which the following round clicks.
            m.Ads.Host.StepSeconds(AdsFixture.Load + 2.1f);
        }
    }

    [Fact]
    public void A_video_skipped_early_does_not_spin_and_the_spin_button_returns_with_the_next_video()
    {
        using var m = new WheelFixture();
        m.Open();
        Assert.True(UiTest.ClickButton("Panel/Card/Spin"));
        Assert.False(m.Ui.spinBtn!.interactable);
        Assert.True(m.Ads.Tap("SkipButton"));
        Assert.False(m.Wheel.spinning);
        Assert.Equal(0, m.Script.Money);
        Assert.True(m.Ui.panel!.ActiveSelf);
        m.Ads.Host.StepSeconds(AdsFixture.Load + 2.1f);
        Assert.True(m.Ui.spinBtn!.interactable);
    }

    /// <summary>
    /// Rows 0 and 99 share the first title, one as the first sector and the other as an index
    /// outside the wheel. Sector 3 gets the ordinary one.
    /// </summary>
    [Theory]
    [InlineData(0, 40, "Jackpot! 40 coins")]
    [InlineData(3, 15, "You won 15 coins")]
    [InlineData(99, 15, "Jackpot! 15 coins")]
    public void The_win_popup_uses_the_first_title_for_the_first_sector_and_off_wheel_indices(int id, int count, string title)
    {
        using var m = new WheelFixture();
        m.Open();
        m.Ui.SetReward(id, count);
        Assert.Equal(title, m.Ui.textTitle!.text);
        Assert.True(m.Ui.popupWin!.ActiveSelf);
        // A count of zero means a loss: the win popup left open by the call above has to close as
        // the lose popup opens.
        m.Ui.SetReward(id, 0);
        Assert.False(m.Ui.popupWin!.ActiveSelf);
        Assert.True(m.Ui.popupLose!.ActiveSelf);
    }

    [Fact]
    public void The_menu_earn_gold_reward_is_not_paid_while_the_wheel_is_open()
    {
        using var m = new WheelFixture();
        var menu = m.Ads.Host.Create("Menu").AddComponent<MenuController>();
        // The menu looks at this panel to tell whether the wheel is open. The video below is
        // watched to its end, yet the menu's gold stays at 0.
        menu.rewardSpinGO = m.Ui.panel;
        m.Ads.Host.Step();
        m.Open();
        menu.OnEarnButtonClick();
        m.Ads.Host.StepSeconds(AdsFixture.Rewarded + 0.1f);
        Assert.True(m.Ads.Tap("CloseButton"));
        Assert.Equal(0, m.Ads.Gold.gold);
    }
}

/// <summary>The menu's reward wheel as generated, next to the service objects.</summary>
public sealed class WheelFixture : IDisposable
{
    public readonly AdsFixture Ads;
    public readonly RewardSpinScript Script;
    public readonly RewardSpinUIHandler Ui;
    public readonly SpinWheel Wheel;

    public WheelFixture()
    {
        Ads = new AdsFixture();
        var start = Ads.Host.Create("StartScreen");
        start.AddComponent<Canvas>();
        var roots = new List<SceneObject>();
        var menuObj = new SceneObject("MenuStandIn", detached: true);
        // Puts the wheel's template into roots and its opening button under the start screen,
        // which therefore has to exist first.
        MenuRewards.BuildWheel(roots, start.Transform, menuObj.AddComponent<MenuController>());
        var root = SceneObject.Instantiate(roots[0]);
        // The opening button was built on the stand-in start screen; the copy of the wheel points at it.
        Script = root.GetComponent<RewardSpinScript>()!;
        Ui = root.GetComponent<RewardSpinUIHandler>()!;
        // The wheel sits in a panel that is still closed, and a search of active objects alone
        // would miss it.
        Wheel = root.GetComponentInChildren<SpinWheel>(includeInactive: true)!;
        Ads.WaitReady();
        // The availability check samples, waits its second, then enables the buttons.
        Ads.Host.StepSeconds(2.1f);
    }

    /// <summary>Opens the panel with its menu button, as a player does once a video is ready.</summary>
    public void Open()
    {
        // Works only because the constructor has already waited for a video and for the
        // availability check.
        Assert.True(UiTest.ClickButton("StartScreen/LuckyWheel"));
        Ads.Host.Step();
        Assert.True(Ui.panel!.ActiveInHierarchy);
    }

    /// <summary>
    /// The wheel's objects were created for the host that Ads owns, so disposing Ads is enough.
    /// </summary>
    public void Dispose() => Ads.Dispose();
}
