using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

public partial class ZellAdsManager
{
    public const string InterstitialPlaceholder = "Interstitial Ads";
    public const string RewardedPlaceholder = "Rewarded Video Ads";

    /// <summary>Shows an interstitial; the callback runs when it closes (at once in a development build).</summary>
    public void ShowInterstitial(Action? interstitialCompleted)
    {
        this.interstitialCompleted = interstitialCompleted;
        if (AppInfo.IsDevelopmentBuild)
        {
            interstitialCompleted?.Invoke();
            ShowFakeAd(InterstitialPlaceholder);
            return;
        }
        if (showing != null) { Log.Info("ZellAdsManager: an advertisement is already showing"); return; }
        Pause();
        showing = AdKind.Interstitial;
        if (provider == null || !initialised) { OnFailedToDisplay(AdKind.Interstitial, interstitialUnitId, "no provider"); return; }
        provider.Show(AdKind.Interstitial, interstitialUnitId);
    }

    /// <summary>
    /// Shows a rewarded video: <paramref name="rewardCompleted"/> runs when it was watched to the end,
    /// <paramref name="rewardUnCompleted"/> when it closes. A later request replaces both callbacks.
    /// </summary>
    public void ShowRewarded(Action? rewardCompleted, Action? rewardUnCompleted)
    {
        rewardComplited = rewardCompleted;
        rewardUnComplited = rewardUnCompleted;
        if (AppInfo.IsDevelopmentBuild)
        {
            rewardCompleted?.Invoke();
            ShowFakeAd(RewardedPlaceholder);
            return;
        }
        // A video already on screen keeps playing; the new callbacks will hear how it ends.
        if (showing == AdKind.Rewarded) return;
        if (showing != null) { Log.Info("ZellAdsManager: an advertisement is already showing"); return; }
        Pause();
        showing = AdKind.Rewarded;
        rewardPending = true;
        if (provider == null || !initialised) { OnFailedToDisplay(AdKind.Rewarded, rewardedUnitId, "no provider"); return; }
        provider.Show(AdKind.Rewarded, rewardedUnitId);
    }

    // ---------------- placeholder of the development build ----------------

    public void ShowFakeAd(string message)
    {
        Log.Info("ZellAdsManager: development build, no advertisement: " + message);
        if (adCanvasGO == null || adCanvasGO.IsDestroyed) return;
        if (fakeAdevertText != null) fakeAdevertText.text = message;
        adCanvasGO.SetActive(true);
    }

    public void CloseFakeAd()
    {
        if (adCanvasGO != null && !adCanvasGO.IsDestroyed) adCanvasGO.SetActive(false);
    }

    // ---------------- banner ----------------

    public void ShowBanner()
    {
        if (!isNeedBanner) return;
        StartRoutine(CreateBannerLater());
    }

    IEnumerator CreateBannerLater()
    {
        yield return new WaitRealSeconds(2f);
        CreateBanner();
    }

    public void CreateBanner() => provider?.ShowBanner(bannerUnitId, bannerPosition);
    public void HideBanner() => provider?.DestroyBanner(bannerUnitId);

    // ---------------- game time and sound ----------------

    void Pause()
    {
        if (!paused)
        {
            savedTimeScale = Time.TimeScale;
            savedVolume = Runtime.CurrentOrThrow.Audio.Volume;
            paused = true;
        }
        Time.TimeScale = 0f;
        pausedAt = Runtime.CurrentOrThrow.Time.TimeScaleChanges;
        Runtime.CurrentOrThrow.Audio.Volume = 0f;
    }

    void Resume()
    {
        if (!paused) return;
        paused = false;
        var rt = Runtime.Current;
        if (rt == null) return;
        // A screen that paused or resumed the game meanwhile (the loss screen after a death) has the last word.
        if (rt.Time.TimeScaleChanges == pausedAt) rt.Time.TimeScale = savedTimeScale;
        rt.Audio.Volume = savedVolume;
    }

    // ---------------- provider events ----------------

    void OnLoaded(AdKind kind, string adUnitId) { }

    void OnDisplayed(AdKind kind, string adUnitId) { }

    void OnLoadFailed(AdKind kind, string adUnitId, string error)
    {
        if (kind == AdKind.Banner) return;
        Log.Info($"ZellAdsManager: {kind} did not load ({error}); trying again in {retryDelay:0.#} s");
        StartRoutine(RetryLoad(kind));
    }

    IEnumerator RetryLoad(AdKind kind)
    {
        // Real seconds: game time may be stopped (a pause screen) while we wait.
        yield return new WaitRealSeconds(retryDelay);
        if (kind == AdKind.Interstitial) LoadInterstitialAd();
        else LoadRewardedVideo();
    }

    void OnFailedToDisplay(AdKind kind, string adUnitId, string error)
    {
        if (kind == AdKind.Banner) return;
        Log.Info($"ZellAdsManager: {kind} could not be shown ({error})");
        if (showing == kind) showing = null;
        if (kind == AdKind.Rewarded) rewardPending = false;
        Resume();
        if (kind == AdKind.Interstitial) LoadInterstitialAd();
        else LoadRewardedVideo();
    }

    void OnRewardedAdReceivedRewardEvent(string adUnitId)
    {
        // One reward per video shown: a repeated or stray report grants nothing.
        if (showing != AdKind.Rewarded || !rewardPending) return;
        rewardPending = false;
        rewardComplited?.Invoke();
        Resume();
        LoadRewardedVideo();
    }

    void OnHidden(AdKind kind, string adUnitId)
    {
        if (kind == AdKind.Banner || showing != kind) return;
        showing = null;
        if (kind == AdKind.Interstitial)
        {
            interstitialCompleted?.Invoke();
            Resume();
            LoadInterstitialAd();
            return;
        }
        rewardPending = false;
        rewardUnComplited?.Invoke();
        Resume();
        LoadRewardedVideo();
    }
}
