using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The game's single gateway to advertising; one instance kept across scene loads.</summary>
public class ZellAdsManager : Component
{
    static ZellAdsManager? _instance;

    public static ZellAdsManager? Instance => SceneStatics.IsCurrent(_instance) ? _instance : null;

    [NotSerialized] public Action? interstitialCompleted;
    [NotSerialized] public Action? rewardComplited;
    [NotSerialized] public Action? rewardUnComplited;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        Owner.KeepAcrossLoads();
    }

    /// <summary>Shows an interstitial when one is ready; the callback runs when it closes.</summary>
    public void ShowInterstitial(Action? interstitialCompleted)
    {
        this.interstitialCompleted = interstitialCompleted;
    }

    /// <summary>Asks for a rewarded video; the first callback runs when it was watched, the second when it closes.</summary>
    public void ShowRewarded(Action? rewardCompleted, Action? rewardUnCompleted)
    {
        rewardComplited = rewardCompleted;
        rewardUnComplited = rewardUnCompleted;
        if (!IsAvailableRewardedAds()) Log.Info("no rewarded video is ready");
    }

    /// <summary>Whether a rewarded video is ready to show; the menu shows its earn-gold buttons only then.</summary>
    public static bool IsAvailableRewarded => Instance != null && Instance.IsAvailableRewardedAds();

    // No advertising network is connected yet, so no video is ever ready.
    public virtual bool IsAvailableRewardedAds() => false;
}
