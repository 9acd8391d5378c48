/*
 * Runs hunger and thirst over game time and checks the drain, the loss when one runs out, the
 * capacity upgrades and the low-stock warning. A test tunes HungerT and ThirstT on a
 * ProgressionScene, calls Start, and then reads and sets the live Hunger and Thirst while time is
 * stepped. Start-up fills the stock to its capacity and takes the first drain step at once; later
 * steps follow one interval apart. Reaching zero records one event and shows the Lose screen,
 * which stops game time.
 */
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Progression;

public class SurvivalTests
{
    /// <summary>
    /// Belongs before Start, because start-up fills the stock from the capacity and takes a drain
    /// step straight away. A drain of 0 gives a need that never falls, which tests use to keep the
    /// other need out of the way.
    /// </summary>
    static void Tune(Parameter p, int capacity, int drain, int interval)
    {
        p.maxValue = capacity;
        p.barDrainerVal = drain;
        p.interval = interval;
    }

    [Theory]
    [InlineData(100, 10, 2)]  // ten steps: out 18 s after start-up
    [InlineData(25, 10, 3)]   // a partial last step still empties it: 6 s
    [InlineData(7, 7, 5)]     // one step at start-up empties it at once
    public void A_full_stock_runs_out_after_ceil_of_stock_over_drain_minus_one_intervals(int stock, int drain, int interval)
    {
        using var s = new ProgressionScene();
        Tune(s.HungerT, stock, drain, interval);
        Tune(s.ThirstT, 1000, 0, 1);
        s.Start();

        // Integer division rounded up: 25 at 10 a step gives (25 + 9) / 10 = 3 steps. The first is
        // taken at time 0, so the stock is out after two intervals of 3 s, at 6 s.
        int steps = (stock + drain - 1) / drain;
        float outAt = (steps - 1) * interval;
        if (steps > 1)
        {
            Assert.Equal(stock - drain, s.Hunger.currentValue); // the first step is taken at start-up
            s.Game.StepSeconds(outAt - 0.5f);
            // Half a second before the last step 25 has become 5, and the next second crosses that
            // step. Taking 10 from 5 must end at 0, not at -5.
            Assert.Equal(stock - (steps - 1) * drain, s.Hunger.currentValue);
            Assert.Empty(s.Events);
            Assert.False(s.Lose.IsVisible);
            s.Game.StepSeconds(1f);
        }
        // With a single step, as for 7 drained by 7, no time has been stepped when this is
        // reached: the loss has already happened inside Start.
        Assert.Equal(0, s.Hunger.currentValue);
        Assert.Single(s.Events);
        Assert.True(s.Lose.IsVisible);
        Assert.Equal(1, s.Count("Lose hunger"));
        Assert.Equal(0f, s.Gui.hungerIndicator!.barValue);

        // Run out for good: the loss is raised once and the drain does not come back by itself.
        s.Game.StepSeconds(interval * 3 + 1);
        s.Hunger.currentValue = stock;
        s.Game.StepSeconds(interval * 3 + 1);
        Assert.Equal(stock, s.Hunger.currentValue);
        Assert.Single(s.Events);
    }

    [Theory]
    [InlineData(false, DataController.mode.MISSION, "LoseMissionHunger", "Lose hunger")]
    [InlineData(false, DataController.mode.SURVIVLE, "LoseSurvivleHunger", "Lose hunger")]
    [InlineData(true, DataController.mode.MISSION, "LoseMissionThirst", "Lose Thirst")]
    [InlineData(true, DataController.mode.SURVIVLE, "LoseSurvivleThirst", "Lose Thirst")]
    public void Running_out_reports_the_cause_by_mode_with_the_four_parameters_and_shows_the_loss(
        bool thirst, DataController.mode mode, string eventName, string logLine)
    {
        using var s = new ProgressionScene(mode);
        s.Game.Data.currentAnimal = DataController.animal.WOLF;
        s.Game.Data.currentLocation = DataController.location.SAVANNA;
        s.Game.Data.currentMission = 3;
        Tune(thirst ? s.ThirstT : s.HungerT, 3, 5, 1);  // one step sets -2
        // The other need is kept from draining, so the single event below can only come from the
        // one under test.
        Tune(thirst ? s.HungerT : s.ThirstT, 1000, 0, 1);
        s.Start();

        var p = thirst ? (Parameter)s.Thirst : s.Hunger;
        // The step asks for 3 - 5 = -2, and the setter holds the value at 0.
        Assert.Equal(0, p.currentValue);
        var ev = Assert.Single(s.Events);
        Assert.Equal(eventName, ev.Name);
        // The arrays are compared in order, so the sequence of the four parameters counts as well
        // as their values. The mode is sent as the enum member's own name, so renaming a member
        // changes what is reported.
        Assert.Equal(new[] { ("animal", "WOLF"), ("location", "SAVANNA"), ("mode", mode.ToString()), ("mission", "3") },
            ev.Parameters.ToArray());
        Assert.True(s.Logged(logLine));
        Assert.Same(s.Lose, s.Gui.activeScreen);
        // The loss screen takes over; the animal itself lives on.
        Assert.False(s.Hp.isDead);
    }

    /// <summary>
    /// The loss belongs to a stock that falls to zero, not to one that merely is zero. With a
    /// capacity of 0 and a drain of 5, twelve seconds of steps therefore raise nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]  // no drain: the stock never falls
    [InlineData(0, 5)]    // no capacity: empty from the start, but never a loss
    public void A_stock_that_cannot_run_out_never_raises_the_loss(int capacity, int drain)
    {
        using var s = new ProgressionScene();
        Tune(s.HungerT, capacity, drain, 1);
        Tune(s.ThirstT, capacity, drain, 1);
        s.Start();
        s.Game.StepSeconds(12);

        Assert.Equal(capacity, s.Hunger.currentValue);
        Assert.Equal(capacity, s.Thirst.currentValue);
        Assert.Empty(s.Events);
        Assert.False(s.Lose.IsVisible);
        Assert.DoesNotContain("Lose hunger", s.Game.Logs);
        // A capacity of 0 has to give an empty bar; dividing 0 by 0 would give NaN.
        Assert.Equal(capacity > 0 ? 1f : 0f, s.Gui.hungerIndicator!.barValue);
    }

    [Fact]
    public void The_stock_never_rises_above_the_capacity_and_the_bar_follows()
    {
        using var s = new ProgressionScene(start: true);
        s.Hunger.currentValue = 95;
        // 95 + 30 asks for 125, and the setter cuts it to the capacity of 100.
        s.Hunger.currentValue = s.Hunger.currentValue + 30;
        Assert.Equal(100, s.Hunger.currentValue);
        Assert.Equal(1f, s.Gui.hungerIndicator!.barValue);
        s.Thirst.currentValue = 40;
        Assert.Equal(0.4f, s.Gui.thrustIndicator!.barValue, 4);
    }

    [Fact]
    public void An_upgrade_raises_the_capacity_without_refilling_and_a_reset_refills_to_the_lower_capacity()
    {
        using var s = new ProgressionScene();
        // With no drain, the stock changes only through the test's own assignments and the upgrade
        // calls.
        Tune(s.HungerT, 100, 0, 1);
        s.HungerT.PrefsKey = "wolf_hunger";
        s.HungerT.valuePerLevel = new List<ValueUpInfo> { new(10, 50), new(10, 80) };
        s.Start();
        s.Gold.gold = 60;
        s.Hunger.currentValue = 60;

        s.Roster.OnUpgradeHungerClick();

        // The first entry adds 10 to the capacity and costs 50 of the 60 gold. The cost label then
        // moves on to the second entry's 80.
        Assert.Equal(110, s.Hunger.maxValue);
        Assert.Equal(60, s.Hunger.currentValue);
        Assert.Equal(10, s.Gold.gold);
        Assert.Equal(1, Store.GetInt("wolf_hunger", -1));
        Assert.Equal("110", s.Stats.currentHungerValue!.text);
        Assert.Equal("80", s.Stats.upgradeHungerCost!.text);
        // Assigning the value to itself runs the setter, which sets the bar against the new
        // capacity: 60 / 110 is about 0.545.
        s.Hunger.currentValue = s.Hunger.currentValue;
        Assert.Equal(60f / 110f, s.Gui.hungerIndicator!.barValue, 4);

        // The reset both lowers the capacity to 100 and fills the stock, which stood at 60, up to
        // it.
        s.Hunger.ClearStat();
        Assert.Equal(100, s.Hunger.maxValue);
        Assert.Equal(100, s.Hunger.currentValue);
        Assert.Equal(0, Store.GetInt("wolf_hunger", -1));
    }

    [Fact]
    public void A_stored_level_counts_in_the_capacity_at_start_up()
    {
        using var s = new ProgressionScene();
        // Must be stored before Start, since the level is read at start-up.
        Store.SetInt("wolf_thirst", 2);
        Tune(s.ThirstT, 100, 0, 1);
        s.ThirstT.PrefsKey = "wolf_thirst";
        s.ThirstT.startVal = 5;
        s.ThirstT.valuePerLevel = new List<ValueUpInfo> { new(10, 50), new(20, 80), new(30, 90) };
        s.Start();

        // defMaxValue keeps the tuned base, while the start value and the levels owned are added
        // to maxValue. The third entry is not owned yet, so only its price of 90 appears.
        Assert.Equal(100, s.Thirst.defMaxValue);
        Assert.Equal(135, s.Thirst.maxValue);   // 100 + 5 + 10 + 20
        Assert.Equal(135, s.Thirst.currentValue);
        Assert.Equal("135", s.Stats.currentWaterValue!.text);
        Assert.Equal("90", s.Stats.upgradeWaterCost!.text);
    }

    [Fact]
    public void Switching_the_parameter_off_and_on_restarts_the_drain_and_running_out_then_loses()
    {
        using var s = new ProgressionScene();
        Tune(s.HungerT, 5, 1, 1);
        Tune(s.ThirstT, 1000, 0, 1);
        s.Start();
        s.Game.StepSeconds(1.5f);
        // 5 drops to 4 at start-up and to 3 after one second; the next step would come at two
        // seconds.
        Assert.Equal(3, s.Hunger.currentValue);

        s.Hunger.currentValue = 2;
        s.Hunger.Enabled = false;
        // Three seconds at one per second would have emptied a stock of 2, so an unchanged value
        // shows that the drain stopped.
        s.Game.StepSeconds(3);
        Assert.Equal(2, s.Hunger.currentValue);
        Assert.Empty(s.Events);

        s.Hunger.Enabled = true;      // a step at once, then one per second
        Assert.Equal(1, s.Hunger.currentValue);
        s.Game.StepSeconds(1.5f);
        Assert.Equal(0, s.Hunger.currentValue);
        Assert.Single(s.Events);
        Assert.True(s.Lose.IsVisible);
    }

    [Theory]
    [InlineData(true)]  // starved, then bitten to death behind the loss screen
    [InlineData(false)] // killed, then starving
    public void A_game_is_lost_once_and_the_loss_screen_stops_the_world(bool starveFirst)
    {
        using var s = new ProgressionScene();
        Tune(s.HungerT, 3, 1, 1);
        Tune(s.ThirstT, 1000, 0, 1);
        s.Start();
        // The damage source sits on an object of its own that also carries an NPC.
        var biter = s.Host.Create("Biter").AddComponent<NPC>().Owner.AddComponent<DmgDealer>();
        biter.maxDmg = 100000;
        // The stock of 3 is 2 after start-up, 1 after one second and 0 after two, so 2.5 s is past
        // the loss.
        if (starveFirst) s.Game.StepSeconds(2.5f);
        else s.Hp.TakeDMG(100000, biter);
        Assert.Single(s.Events);
        Assert.True(s.Lose.IsVisible);
        Assert.Equal(0f, s.Host.Runtime.Time.TimeScale);
        // The screen says why: starved, or killed (by nothing with a name here).
        string cause = LocalizationController.Tr(starveFirst ? ScreenLose.HungerKey : ScreenLose.KilledKey);
        Assert.Equal(cause, s.Lose.cause!.text);
        // This is 0 after starving, but 2 after the kill, where only the start-up step was taken.
        // In the second case ten more seconds must not drain it, because the time scale is 0.
        int hunger = s.Hunger.currentValue;

        // The other cause follows: the world stands still and the loss is neither reported nor shown again.
        if (starveFirst) s.Hp.TakeDMG(100000, biter);
        s.Game.StepSeconds(10);
        Assert.Equal(hunger, s.Hunger.currentValue);
        Assert.Single(s.Events);
        // Each cause writes its own log line, so a sum of 1 holds whichever came first and rules
        // out both being logged.
        Assert.Equal(1, s.Count("lose kill player") + s.Count("Lose hunger"));
        Assert.Equal(cause, s.Lose.cause.text);
    }
    [Fact]
    public void A_need_under_a_quarter_pulses_its_bar_and_a_line_says_what_to_do_and_the_bars_carry_their_figures()
    {
        using var s = new ProgressionScene();
        s.Start();
        var needs = Find.Component<NeedsWarning>()!;
        var hint = needs.hint!;
        // The warning reacts on a frame, not inside the setter, so a step is needed after each
        // change before the texts are read.
        s.Game.Step();
        Assert.False(hint.Owner.ActiveSelf);
        Assert.Equal(NumberText.Fraction(s.Hunger.currentValue, s.Hunger.maxValue), needs.hungerValue!.text);

        // A fifth of the capacity lies under the quarter at which the warning begins.
        s.Hunger.currentValue = s.Hunger.maxValue / 5;
        s.Game.Step();
        Assert.True(hint.Owner.ActiveSelf);
        Assert.Equal(LocalizationController.Tr(NeedsWarning.HungerHintKey), hint.text);
        Assert.Equal(NumberText.Fraction(s.Hunger.maxValue / 5, s.Hunger.maxValue), needs.hungerValue.text);
        // The low bar beats: its fill is not steady from frame to frame.
        var alphas = new HashSet<float>();
        for (int i = 0; i < 12; i++) { s.Game.Step(); alphas.Add(needs.hunger!.barIndicator!.color.A); }
        Assert.True(alphas.Count > 3);

        var thirst = s.Player.GetComponent<Thirst>()!;
        // Hunger is still low at this point, so the line has to change from the hunger hint to the
        // one for both needs.
        thirst.currentValue = 1;
        s.Game.Step();
        Assert.Equal(LocalizationController.Tr(NeedsWarning.BothHintKey), hint.text);

        // Fed and watered: the warning goes and the bar is steady again.
        s.Hunger.currentValue = s.Hunger.maxValue;
        thirst.currentValue = thirst.maxValue;
        s.Game.Step();
        Assert.False(hint.Owner.ActiveSelf);
        // The alpha must return to exactly 1 and not stay where the pulse happened to be when it
        // ended.
        Assert.Equal(1f, needs.hunger!.barIndicator!.color.A);
    }
}
