/*
 * Runs the hills scene with very short promotions and checks what the game does around them: a
 * level-up, a death and the earn button of the stats screen. In each test WaitReady steps the host
 * until both kinds of promotion are available, a game action brings one up, and WatchAndClose sits
 * through it and presses its close button. The checks before and after that closing are about
 * Time.TimeScale, because a promotion may end over a screen that must itself keep the world
 * paused.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Herdlands.Game.Tests.Content;

namespace Herdlands.Game.Tests.Services;

/// <summary>The game's own callers of the advertising manager, in a real hills scene with house promotions on.</summary>
public class HillsGatewayTests
{
    /// <summary>
    /// The tests pass these lengths to WatchAndClose: 1 second for the interstitial and 2 for the
    /// rewarded video. Change both together.
    /// </summary>
    static ServiceSettings Short => new() { loadSeconds = 0.2f, interstitialSeconds = 1f, rewardedSeconds = 2f };

    static void WaitReady(HillsFixture f)
    {
        // Loading takes game time, so the loop steps the host, at most 500 times. A promotion that
        // never loads then fails the assertion below instead of hanging the run.
        for (int i = 0; i < 500 && !(ZellAdsManager.IsAvailableInterstitial && ZellAdsManager.IsAvailableRewarded); i++) f.Host.Step();
        Assert.True(ZellAdsManager.IsAvailableInterstitial && ZellAdsManager.IsAvailableRewarded);
    }

    static HousePromotions House => ZellAdsManager.Instance!.Owner.GetComponent<HousePromotions>()!;

    static void WatchAndClose(HillsFixture f, float seconds)
    {
        Assert.NotNull(House.Screen);
        // The extra 0.1 second carries the promotion past its full length before the close button
        // is pressed.
        f.StepSeconds(seconds + 0.1f);
        Assert.True(UiTest.ClickButton("HousePromotion/Screen/CloseButton"));
        f.Host.Step();
    }

    [Fact]
    public void A_level_up_stops_the_game_for_a_promotion_and_a_death_shows_one_before_the_loss_screen()
    {
        using var f = new HillsFixture("WOLF_HILLS", services: Short);
        WaitReady(f);
        var xp = f.Player.GetComponent<Experience>()!;
        // One point more than the level needs. No step follows, so the assignment itself has to
        // raise the level and pause the game.
        xp.currentExp = xp.currentExp + xp.ExpToReachLevel + 1;
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, f.Host.Runtime.Audio.Volume);
        double gameTime = Time.Now;
        f.StepSeconds(0.5f);
        Assert.Equal(gameTime, Time.Now);           // the world waits
        WatchAndClose(f, 1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, f.Host.Runtime.Audio.Volume);

        // The level-up used up the loaded interstitial, so the death needs a newly loaded one.
        WaitReady(f);
        var gui = MainController.Get<GUIController>()!;
        var enemy = Find.Components<DmgDealer>().First(d => d.GetComponent<NPC>() != null);
        f.Player.GetComponent<DmgTaker>()!.TakeDMG(1_000_000, enemy);
        Assert.True(House.Screen != null, string.Join("\n", f.Logs.Select(l => l.Text).TakeLast(15)));
        Assert.IsType<ScreenLose>(gui.activeScreen);
        Assert.False(UiTest.ClickButton("LoseScreen/Panel/Buttons/Restart"));   // under the promotion
        WatchAndClose(f, 1f);
        Assert.True(UiTest.Find("LoseScreen")!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);           // the loss screen keeps the world still
    }

    [Fact]
    public void The_stats_screen_earn_button_pays_after_the_video_and_leaves_the_game_paused_under_the_screen()
    {
        using var f = new HillsFixture("WOLF_HILLS", services: Short);
        WaitReady(f);
        var gui = MainController.Get<GUIController>()!;
        var gold = MainController.Get<GoldController>()!;
        gui.showScreen<ScreenStats>();
        Assert.Equal(0f, Time.TimeScale);
        f.StepSeconds(0.2f);
        int before = gold.gold;
        Assert.True(UiTest.ClickButton("StatsScreen/Panel/EarnGold"));
        WatchAndClose(f, 2f);
        // The payment is read after two more steps, and the reward is exactly 50 on top of the
        // amount noted before the click.
        f.Host.Step(2);
        Assert.Equal(before + 50, gold.gold);
        Assert.Equal(0f, Time.TimeScale);           // still on the stats screen
        gui.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
    }
}
