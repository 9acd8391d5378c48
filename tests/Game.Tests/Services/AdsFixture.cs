using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Services;

/// <summary>
/// A headless runtime with the game's service objects as the scenes carry them (advertising manager with house
/// promotions, placeholder panel, reminder sender), gold in a registry, and short promotion times.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public readonly TestHost Host;
    public readonly ZellAdsManager Ads;
    public readonly HousePromotions House;
    public readonly GoldController Gold;
    public readonly List<string> Logs = new();
    readonly Action<LogLevel, string> recorder;

    public const float Load = 0.5f, Interstitial = 2f, Rewarded = 4f;

    public AdsFixture(bool dev = false, bool housePromotions = true, int failLoads = 0, int seed = 1)
    {
        AppInfo.IsDevelopmentBuild = dev;
        ServiceSettings.Current = new ServiceSettings
        {
            housePromotions = housePromotions, loadSeconds = Load, interstitialSeconds = Interstitial, rewardedSeconds = Rewarded,
        };
        Host = new TestHost(seed: seed);
        Log.EchoToConsole = false;
        recorder = (_, m) => Logs.Add(m);
        Log.MessageLogged += recorder;
        var main = Host.Create("Main");
        var registry = main.AddComponent<MainController>();
        Gold = main.AddComponent<GoldController>();
        registry.controllers.Add(Gold);
        // The game's English texts, as every scene has them.
        var catalogue = Engine.Documents.ContentCatalogue.Start(Content.HillsFixture.ContentFolder(), Host.Runtime);
        LanguageChoice.SystemLanguage = () => null;
        var loc = main.AddComponent<LocalizationController>();
        loc.csvFiles = GameTexts.TableFiles().Select(t => catalogue.LoadText(t.Name)!).ToList();
        registry.controllers.Add(loc);
        SceneObject? adsRoot = null;
        foreach (var o in ServiceObjects.Build())
        {
            var copy = SceneObject.Instantiate(o);
            if (copy.Name.StartsWith("AdsManager", StringComparison.Ordinal)) adsRoot = copy;
        }
        Ads = adsRoot!.GetComponent<ZellAdsManager>()!;
        House = adsRoot.GetComponent<HousePromotions>()!;
        House.failNextLoads = failLoads;
        Host.Step();
    }

    /// <summary>Steps until both kinds are loaded (or the time runs out).</summary>
    public void WaitReady(float seconds = 2f)
    {
        for (float t = 0; t < seconds && !(ZellAdsManager.IsAvailableRewarded && ZellAdsManager.IsAvailableInterstitial); t += Host.FrameTime)
            Host.Step();
    }

    public HouseShowcase? Screen => House.Screen;

    /// <summary>Taps a button of the promotion on screen through the pointer.</summary>
    public bool Tap(string button) => UiTest.ClickButton("HousePromotion/Screen/" + button);

    public void Dispose()
    {
        Log.MessageLogged -= recorder;
        ServiceSettings.Reset();
        AppInfo.Reset();
        Host.Dispose();
    }
}
