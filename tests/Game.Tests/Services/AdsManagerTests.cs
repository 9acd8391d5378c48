/*
 * Checks how rewarded videos, interstitials and banners are loaded, shown and closed by
 * ZellAdsManager, with HousePromotions supplying them. A test builds an AdsFixture, lets the loads
 * finish, asks for a show, steps past the countdown and taps the buttons through the pointer. A
 * full-screen show sets time scale and volume to 0, and closing it puts back the values found
 * before and runs the callbacks. The fixture changes static settings and resets them in Dispose,
 * which is why each test holds it in a using declaration.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Services;

public class AdsManagerTests
{
    [Fact]
    public void A_rewarded_video_watched_to_the_end_rewards_once_then_closes_and_a_new_one_loads()
    {
        using var f = new AdsFixture();
        f.WaitReady();
        Assert.True(ZellAdsManager.IsAvailableRewarded);
        // A volume other than 1 shows that closing brings back the earlier value and not a fixed
        // full volume.
        f.Host.Runtime.Audio.Volume = 0.6f;
        // One shared list and not two counters, because the order matters: the reward has to come
        // before the close callback.
        var order = new List<string>();

        f.Ads.ShowRewarded(() => order.Add("ok"), () => order.Add("closed"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, f.Host.Runtime.Audio.Volume);
        Assert.NotNull(f.Screen);
        Assert.False(ZellAdsManager.IsAvailableRewarded);   // the one on screen is used up
        Assert.False(UiTest.Find("HousePromotion/Screen/CloseButton")!.ActiveSelf);
        // The pattern passes both when there is no StartScreen and when there is one that is not
        // active.
        Assert.False(UiTest.Find("StartScreen") is { ActiveInHierarchy: true });

        // The countdown runs on real time although game time is stopped.
        f.Host.StepSeconds(AdsFixture.Rewarded - 1.5f);
        // 2.5 of the 4 seconds have passed, and the 1.5 left are rounded up to 2.
        Assert.Equal(2, f.Screen!.SecondsLeft);
        Assert.Equal("2", UiTest.Find<Text>("Countdown/Seconds")!.text);
        Assert.Empty(order);
        f.Host.StepSeconds(1.6f);
        Assert.True(f.Screen!.Finished);
        Assert.True(f.Tap("CloseButton"));

        Assert.Equal(new[] { "ok", "closed" }, order);
        Assert.Null(f.Screen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.6f, f.Host.Runtime.Audio.Volume);
        // Screen is cleared as soon as the promotion closes, but its object is looked for only
        // after a further step has let the removal take place.
        f.Host.Step();
        Assert.Null(UiTest.Find("HousePromotion"));
        // The next video is loaded without being asked for; the load takes 0.5 s and the extra 0.1
        // s is a margin.
        f.Host.StepSeconds(AdsFixture.Load + 0.1f);
        Assert.True(ZellAdsManager.IsAvailableRewarded);
    }

    [Fact]
    public void A_rewarded_video_skipped_early_runs_only_the_close_callback_and_grants_nothing()
    {
        using var f = new AdsFixture();
        f.WaitReady();
        int ok = 0, closed = 0;
        f.Ads.ShowRewarded(() => ok++, () => closed++);
        f.Host.StepSeconds(1f);
        Assert.False(f.Tap("CloseButton"));     // not offered before the end
        Assert.True(f.Tap("SkipButton"));
        // Skipping still runs the close callback, so that callback alone does not mean that a
        // reward was earned.
        Assert.Equal((0, 1), (ok, closed));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, f.Host.Runtime.Audio.Volume);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown_and_restores_a_paused_game_as_it_was()
    {
        using var f = new AdsFixture();
        f.WaitReady();
        // Set before the show, so that 0 is the value to be restored; a close that simply wrote 1
        // would start the paused game again.
        Time.TimeScale = 0f;                    // e.g. the pause screen is open
        int done = 0;
        f.Ads.ShowInterstitial(() => done++);
        Assert.NotNull(f.Screen);
        Assert.Null(UiTest.Find("HousePromotion/Screen/SkipButton"));
        // The tap at 1.5 s of the 2 s countdown has to miss, and the one at 2.1 s has to land.
        f.Host.StepSeconds(AdsFixture.Interstitial - 0.5f);
        Assert.False(f.Tap("CloseButton"));
        f.Host.StepSeconds(0.6f);
        Assert.True(f.Tap("CloseButton"));
        Assert.Equal(1, done);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1f, f.Host.Runtime.Audio.Volume);
    }

    [Fact]
    public void A_failed_load_is_tried_again_every_three_seconds_until_it_works()
    {
        // The four failures are drawn from one counter shared by both kinds, so they cover two
        // rounds. Loads fail at about 0.5 s and 4 s and succeed at about 7.5 s, each retry
        // starting 3 s after a failure.
        using var f = new AdsFixture(failLoads: 4);
        // Two kinds load at once: each fails twice, then works after two retries.
        f.Host.StepSeconds(AdsFixture.Load + 0.1f);
        Assert.False(ZellAdsManager.IsAvailableRewarded);
        Assert.Equal(2, f.Logs.Count(l => l.Contains("did not load")));
        f.Host.StepSeconds(3f + AdsFixture.Load);
        Assert.False(ZellAdsManager.IsAvailableRewarded || ZellAdsManager.IsAvailableInterstitial);
        f.Host.StepSeconds(3f + AdsFixture.Load + 0.1f);
        Assert.True(ZellAdsManager.IsAvailableRewarded && ZellAdsManager.IsAvailableInterstitial);
        Assert.Equal(4, f.Logs.Count(l => l.Contains("did not load")));
    }

    [Fact]
    public void Switched_off_promotions_never_get_ready_and_a_show_fails_at_once_with_the_game_restored()
    {
        using var f = new AdsFixture(housePromotions: false);
        f.Host.StepSeconds(10f);
        Assert.False(ZellAdsManager.IsAvailableRewarded);
        // Six lines stand for three rounds of the two kinds, which fit into 10 s even when a round
        // takes 3.5 s.
        Assert.True(f.Logs.Count(l => l.Contains("switched off")) >= 6);   // still retrying
        int ok = 0, closed = 0, shown = 0;
        f.Ads.ShowRewarded(() => ok++, () => closed++);
        f.Ads.ShowInterstitial(() => shown++);
        Assert.Null(f.Screen);
        // A show that cannot start runs neither callback, not even the one for closing, so a
        // caller must not depend on it to tidy up.
        Assert.Equal((0, 0, 0), (ok, closed, shown));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, f.Host.Runtime.Audio.Volume);
    }

    [Fact]
    public void A_development_build_succeeds_at_once_without_stopping_time_and_names_the_kind_on_its_placeholder()
    {
        // There is no wait for a load here, because in a development build a show succeeds without
        // one.
        using var f = new AdsFixture(dev: true);
        int ok = 0, closed = 0, shown = 0;
        f.Ads.ShowRewarded(() => ok++, () => closed++);
        // The reward runs inside the call itself, and the close callback is not run.
        Assert.Equal((1, 0), (ok, closed));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(f.Screen);
        f.Host.Step();
        Assert.Equal(ZellAdsManager.RewardedPlaceholder, UiTest.Find<Text>("AdCanvas/Card/FakeMessageText")!.text);
        Assert.True(UiTest.Find("AdCanvas")!.ActiveInHierarchy);
        Assert.True(UiTest.ClickButton("AdCanvas/Card/CloseButton"));
        // Closing only deactivates the canvas, which can still be found and is used again for the
        // interstitial below.
        Assert.False(UiTest.Find("AdCanvas")!.ActiveInHierarchy);
        f.Ads.ShowInterstitial(() => shown++);
        Assert.Equal(1, shown);
        Assert.Equal(ZellAdsManager.InterstitialPlaceholder, UiTest.Find<Text>("AdCanvas/Card/FakeMessageText")!.text);
    }

    [Fact]
    public void Only_the_latest_request_hears_how_the_video_ends_and_a_second_manager_removes_itself()
    {
        using var f = new AdsFixture();
        f.WaitReady();
        var heard = new List<string>();
        f.Ads.ShowRewarded(() => heard.Add("first ok"), () => heard.Add("first closed"));
        // The second request comes while the first video is on screen and takes over its
        // callbacks. Neither callback of the first request runs, not even the one for closing.
        f.Ads.ShowRewarded(() => heard.Add("second ok"), () => heard.Add("second closed"));
        f.Host.StepSeconds(AdsFixture.Rewarded + 0.1f);
        Assert.True(f.Tap("CloseButton"));
        Assert.Equal(new[] { "second ok", "second closed" }, heard);

        var again = f.Host.Create("AdsManager2").AddComponent<ZellAdsManager>();
        // The extra manager destroys its own object in its first step, and Instance keeps pointing
        // at the first one.
        f.Host.Step();
        Assert.True(again.Owner.IsDestroyed);
        Assert.Same(f.Ads, ZellAdsManager.Instance);
    }

    [Fact]
    public void The_showcase_draws_another_animal_with_its_own_camera_and_light_and_survives_a_scene_load()
    {
        using var f = new AdsFixture();
        f.WaitReady();
        // The callback may be null, and the close further down has to cope with that.
        f.Ads.ShowInterstitial(null);
        var s = f.Screen!;
        Assert.Same(s.camera, Engine.Rendering.Camera.Main);
        Assert.NotNull(s.camera!.environment);
        Assert.Contains(HouseShowcase.All, p => p == s.shown);
        // Only X and Z are measured, so the camera has to be far from the origin sideways; height
        // does not count.
        Assert.True(new System.Numerics.Vector2(s.camera.Transform.Position.X, s.camera.Transform.Position.Z).Length() > 5000f);

        f.Host.Runtime.Scenes.LoadScene("Test");
        f.Host.Step();
        Assert.NotNull(f.Screen);
        // The countdown and the close button must still work after the load, and closing must
        // still set time going again.
        f.Host.StepSeconds(AdsFixture.Interstitial + 0.1f);
        Assert.True(f.Tap("CloseButton"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_banner_comes_two_seconds_after_it_is_asked_for_only_when_wanted_and_goes_when_hidden()
    {
        using var f = new AdsFixture();
        f.WaitReady();
        f.Ads.ShowBanner();
        // Three seconds is longer than the two-second delay, so a missing banner means that the
        // request was ignored while isNeedBanner was off.
        f.Host.StepSeconds(3f);
        Assert.Null(f.House.Banner);

        f.Ads.isNeedBanner = true;
        f.Ads.bannerPosition = BannerPosition.TopCenter;
        f.Ads.ShowBanner();
        // The checks at 1.8 s and 2.2 s lie on either side of the two-second delay.
        f.Host.StepSeconds(1.8f);
        Assert.Null(f.House.Banner);
        f.Host.StepSeconds(0.4f);
        Assert.NotNull(f.House.Banner);
        Assert.StartsWith("Play as the ", UiTest.Find<Text>("HouseBanner/Strip/Text")!.text);
        Assert.Equal(1f, Time.TimeScale);   // a banner does not stop the game
        f.Ads.HideBanner();
        f.Host.Step();
        Assert.Null(f.House.Banner);
        Assert.Null(UiTest.Find("HouseBanner"));
    }
}
