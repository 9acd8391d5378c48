using Herdlands.Engine;
using Herdlands.Engine.UI;
using Button = Herdlands.Engine.UI.Button;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// The game's single gateway to advertising; one instance kept across scene loads. It keeps one interstitial and
/// one rewarded video loaded, shows them on request with game time stopped and the sound off, and tells the
/// caller how a rewarded video ended. The provider is a component on the same object.
/// </summary>
public partial class ZellAdsManager : Component
{
    static ZellAdsManager? _instance;

    public static ZellAdsManager? Instance => SceneStatics.IsCurrent(_instance) ? _instance : null;

    public bool isNeedBanner;
    public string interstitialUnitId = "";
    public string rewardedUnitId = "";
    public string bannerUnitId = "";
    public BannerPosition bannerPosition = BannerPosition.BottomCenter;
    /// <summary>Start the provider when the manager first becomes active.</summary>
    public bool useMediationSdk;
    /// <summary>Seconds before a failed load is tried again.</summary>
    public float retryDelay = 3f;

    [NotSerialized] public SceneObject? adCanvasGO;
    [NotSerialized] public Button? fakeAdevertButton;
    [NotSerialized] public Text? fakeAdevertText;

    [NotSerialized] public Action? interstitialCompleted;
    [NotSerialized] public Action? rewardComplited;
    [NotSerialized] public Action? rewardUnComplited;

    [NotSerialized] IAdProvider? provider;
    [NotSerialized] bool initialised;
    [NotSerialized] AdKind? showing;
    [NotSerialized] bool rewardPending;
    // What time scale and volume were before the advertisement, so pausing for one never unpauses a paused game.
    [NotSerialized] bool paused;
    [NotSerialized] float savedTimeScale = 1f, savedVolume = 1f;
    [NotSerialized] int pausedAt;

    /// <summary>The provider behind the gateway (null until one is found on the object).</summary>
    public IAdProvider? Provider => provider;
    /// <summary>The kind on screen now, if any.</summary>
    public AdKind? Showing => showing;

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

        var settings = ServiceSettings.Current;
        if (interstitialUnitId.Length == 0) interstitialUnitId = settings.interstitialUnitId;
        if (rewardedUnitId.Length == 0) rewardedUnitId = settings.rewardedUnitId;
        if (bannerUnitId.Length == 0) bannerUnitId = settings.bannerUnitId;

        FindPlaceholder();
    }

    void FindPlaceholder()
    {
        adCanvasGO = Transform.Find("AdCanvas")?.Owner;
        if (adCanvasGO == null) return;
        fakeAdevertText = FindDeep(adCanvasGO.Transform, "FakeMessageText")?.Owner.GetComponent<Text>();
        fakeAdevertButton = FindDeep(adCanvasGO.Transform, "CloseButton")?.Owner.GetComponent<Button>();
        fakeAdevertButton?.onClick.AddListener(CloseFakeAd);
        adCanvasGO.SetActive(false);
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Owner.Name == name) return c;
            var d = FindDeep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    protected override void OnFirstActive()
    {
        provider = FindProvider();
        if (useMediationSdk) InitAdSdk();
    }

    IAdProvider? FindProvider()
    {
        foreach (var c in Owner.Components)
            if (c is IAdProvider p && c.IsLive) return p;
        return null;
    }

    /// <summary>Use another provider (tests); subscribes and loads when the manager is already started.</summary>
    public void UseProvider(IAdProvider p)
    {
        provider = p;
        initialised = false;
        InitAdSdk();
    }

    // ---------------- set-up and loading ----------------

    public void InitAdSdk()
    {
        if (provider == null) { Log.Warning("ZellAdsManager: no advertising provider on the object; nothing will be shown"); return; }
        string key = ServiceSettings.Current.adAccountKey;
        // The key is a setting; it is checked and passed on, never written anywhere.
        if (key.Length > 0 && !ServiceSettings.IsValidAccountKey(key))
        {
            Log.Warning("ZellAdsManager: the advertising account key setting is malformed and is not used");
            key = "";
        }
        provider.Initialise(key, OnSdkInitialised);
    }

    void OnSdkInitialised()
    {
        if (initialised || provider == null) return;
        initialised = true;
        InitializeInterstitial();
        InitializeRewarded();
    }

    public void InitializeInterstitial()
    {
        if (provider == null) return;
        provider.Loaded += OnLoaded;
        provider.LoadFailed += OnLoadFailed;
        provider.FailedToDisplay += OnFailedToDisplay;
        provider.Hidden += OnHidden;
        LoadInterstitialAd();
    }

    public void InitializeRewarded()
    {
        if (provider == null) return;
        provider.Displayed += OnDisplayed;
        provider.RewardReceived += OnRewardedAdReceivedRewardEvent;
        LoadRewardedVideo();
    }

    public void LoadInterstitialAd() { if (initialised) provider?.Load(AdKind.Interstitial, interstitialUnitId); }
    public void LoadRewardedVideo() { if (initialised) provider?.Load(AdKind.Rewarded, rewardedUnitId); }

    protected override void OnDestroyed()
    {
        if (provider != null && initialised)
        {
            provider.Loaded -= OnLoaded;
            provider.LoadFailed -= OnLoadFailed;
            provider.FailedToDisplay -= OnFailedToDisplay;
            provider.Hidden -= OnHidden;
            provider.Displayed -= OnDisplayed;
            provider.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        }
        if (paused) Resume();
        if (_instance == this) _instance = null;
    }

    // ---------------- readiness ----------------

    /// <summary>Whether a rewarded video is ready to show; rewarded controls are offered only then.</summary>
    public static bool IsAvailableRewarded => Instance != null && Instance.IsAvailableRewardedAds();
    public static bool IsAvailableInterstitial => Instance != null && Instance.IsAvailableInterstitialAds();

    public virtual bool IsAvailableRewardedAds()
        => AppInfo.IsDevelopmentBuild || (initialised && provider != null && provider.IsReady(AdKind.Rewarded, rewardedUnitId));

    public virtual bool IsAvailableInterstitialAds()
        => AppInfo.IsDevelopmentBuild || (initialised && provider != null && provider.IsReady(AdKind.Interstitial, interstitialUnitId));
}
