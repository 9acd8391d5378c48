namespace Herdlands.Game;

/// <summary>The kinds of advertisement the gateway knows.</summary>
public enum AdKind { Interstitial, Rewarded, Banner }

/// <summary>Where a banner sits on the window.</summary>
public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>
/// What shows advertisements behind <see cref="ZellAdsManager"/>. Everything is keyed by the ad unit identifier;
/// the provider reports through its events, always on the main thread (from a frame or inside the call).
/// </summary>
public interface IAdProvider
{
    /// <summary>Starts the provider; <paramref name="initialised"/> runs once it can load.</summary>
    void Initialise(string accountKey, Action initialised);

    void Load(AdKind kind, string adUnitId);
    bool IsReady(AdKind kind, string adUnitId);
    /// <summary>Shows what was loaded; one that is not ready ends in <see cref="FailedToDisplay"/>.</summary>
    void Show(AdKind kind, string adUnitId);

    void ShowBanner(string adUnitId, BannerPosition position);
    void DestroyBanner(string adUnitId);

    event Action<AdKind, string>? Loaded;
    event Action<AdKind, string, string>? LoadFailed;
    event Action<AdKind, string, string>? FailedToDisplay;
    event Action<AdKind, string>? Displayed;
    event Action<AdKind, string>? Hidden;
    /// <summary>A rewarded video was watched to the end; raised before its <see cref="Hidden"/>.</summary>
    event Action<string>? RewardReceived;
}
