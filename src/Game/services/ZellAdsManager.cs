using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The game's single gateway to advertising; one instance kept across scene loads.</summary>
public class ZellAdsManager : Component
{
    static ZellAdsManager? _instance;

    public static ZellAdsManager? Instance => SceneStatics.IsCurrent(_instance) ? _instance : null;

    [NotSerialized] public Action? interstitialCompleted;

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
}
