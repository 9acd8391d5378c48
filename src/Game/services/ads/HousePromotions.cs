using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Our own advertising provider: each "advertisement" is a full-window showcase of another animal in one of the
/// game's locations, drawn live, with a countdown. An interstitial can be closed once the countdown ends; a rewarded
/// video earns its reward only when it runs to the end (it can be skipped earlier, for nothing). Loading picks the
/// next showcase; it fails while the promotions are switched off in the settings, or when a test asks it to.
/// </summary>
public class HousePromotions : Component, IAdProvider
{
    /// <summary>Fail this many of the next loads (tests, and trying the retry loop by hand).</summary>
    public int failNextLoads;

    enum State { Idle, Loading, Ready, Showing }

    sealed class Slot
    {
        public State state;
        public string unitId = "";
        public float loadLeft;
        public HouseShowcase.Pick pick;
    }

    [NotSerialized] readonly Dictionary<AdKind, Slot> slots = new()
    {
        [AdKind.Interstitial] = new Slot(),
        [AdKind.Rewarded] = new Slot(),
    };
    [NotSerialized] HouseShowcase? screen;
    [NotSerialized] AdKind screenKind;
    [NotSerialized] bool started;
    [NotSerialized] int lastPick = -1;
    [NotSerialized] HouseBanner? banner;

    public event Action<AdKind, string>? Loaded;
    public event Action<AdKind, string, string>? LoadFailed;
    public event Action<AdKind, string, string>? FailedToDisplay;
    public event Action<AdKind, string>? Displayed;
    public event Action<AdKind, string>? Hidden;
    public event Action<string>? RewardReceived;

    /// <summary>The showcase on screen, if any.</summary>
    public HouseShowcase? Screen => screen;

    public void Initialise(string accountKey, Action initialised)
    {
        // House promotions need no account: the key is accepted and not used.
        started = true;
        initialised();
    }

    public void Load(AdKind kind, string adUnitId)
    {
        if (!started || !slots.TryGetValue(kind, out var slot)) return;
        if (slot.state is State.Loading or State.Ready or State.Showing) return;
        slot.state = State.Loading;
        slot.unitId = adUnitId;
        slot.loadLeft = MathF.Max(0f, ServiceSettings.Current.loadSeconds);
    }

    public bool IsReady(AdKind kind, string adUnitId)
        => slots.TryGetValue(kind, out var slot) && slot.state == State.Ready && slot.unitId == adUnitId;

    public void Show(AdKind kind, string adUnitId)
    {
        if (!slots.TryGetValue(kind, out var slot) || slot.state != State.Ready || slot.unitId != adUnitId || screen != null)
        {
            FailedToDisplay?.Invoke(kind, adUnitId, "not ready");
            return;
        }
        slot.state = State.Showing;
        var s = ServiceSettings.Current;
        float seconds = kind == AdKind.Rewarded ? s.rewardedSeconds : s.interstitialSeconds;
        screenKind = kind;
        screen = HouseShowcase.Open(slot.pick, kind == AdKind.Rewarded, MathF.Max(1f, seconds), OnScreenClosed);
        Displayed?.Invoke(kind, adUnitId);
    }

    public void ShowBanner(string adUnitId, BannerPosition position)
    {
        if (!started) return;
        if (!ServiceSettings.Current.housePromotions) { LoadFailed?.Invoke(AdKind.Banner, adUnitId, "house promotions are switched off"); return; }
        if (banner != null && banner.IsLive) return;
        banner = HouseBanner.Open(HouseShowcase.Choose(DataController.Instance, ref lastPick), position);
        Displayed?.Invoke(AdKind.Banner, adUnitId);
    }

    public void DestroyBanner(string adUnitId)
    {
        banner?.Close();
        banner = null;
    }

    /// <summary>The banner on screen, if any.</summary>
    public HouseBanner? Banner => banner != null && banner.IsLive ? banner : null;

    void OnScreenClosed(bool watchedToEnd)
    {
        var kind = screenKind;
        var slot = slots[kind];
        screen = null;
        slot.state = State.Idle;
        if (kind == AdKind.Rewarded && watchedToEnd) RewardReceived?.Invoke(slot.unitId);
        Hidden?.Invoke(kind, slot.unitId);
    }

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (var (kind, slot) in slots)
        {
            if (slot.state != State.Loading) continue;
            slot.loadLeft -= dt;
            if (slot.loadLeft > 0f) continue;
            string? error = !ServiceSettings.Current.housePromotions ? "house promotions are switched off"
                : failNextLoads > 0 ? "load failure asked for" : null;
            if (error != null)
            {
                if (failNextLoads > 0) failNextLoads--;
                slot.state = State.Idle;
                LoadFailed?.Invoke(kind, slot.unitId, error);
                continue;
            }
            slot.pick = HouseShowcase.Choose(DataController.Instance, ref lastPick);
            slot.state = State.Ready;
            Loaded?.Invoke(kind, slot.unitId);
        }
    }

    protected override void OnDestroyed()
    {
        screen?.Close(false);
        banner?.Close();
    }
}
