using Herdlands.Engine;
using Herdlands.Engine.Documents;

namespace Herdlands.Game;

/// <summary>
/// Build settings of the advertising, promotion and reminder services (content resource "services"). A few can be
/// overridden from the environment for development: HERDLANDS_AD_ACCOUNT_KEY, HERDLANDS_HOUSE_PROMOTIONS (0 or 1)
/// and HERDLANDS_PROMO_URL.
/// </summary>
public sealed class ServiceSettings
{
    public const string ResourceName = "services";

    /// <summary>Account key of the advertising provider: letters, digits, '-' and '_'. Never logged.</summary>
    public string adAccountKey = "";
    public string interstitialUnitId = "house_interstitial";
    public string rewardedUnitId = "house_rewarded";
    public string bannerUnitId = "house_banner";
    /// <summary>Off: every house promotion fails to load, so no advertisement is ever ready.</summary>
    public bool housePromotions = true;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float interstitialSeconds = 5f;
    /// <summary>Seconds a rewarded video must run to earn its reward.</summary>
    public float rewardedSeconds = 15f;
    /// <summary>Seconds a promotion takes to get ready.</summary>
    public float loadSeconds = 0.5f;

    /// <summary>Address of the promotion list; {0} is the company part of the identifier, {1} the platform. Empty: no list.</summary>
    public string promoListUrl = "";
    public float promoTimeoutSeconds = 5f;
    /// <summary>Largest list or picture accepted, in bytes.</summary>
    public int promoMaxBytes = 256 * 1024;

    /// <summary>Privacy-policy page by the first 10 characters of the application identifier.</summary>
    public Dictionary<string, string> privacyPages = new();
    /// <summary>Store publisher name (words joined by '+') by the first 15 characters of the application identifier.</summary>
    public Dictionary<string, string> publishers = new();

    static ServiceSettings? current;

    /// <summary>The settings of this run: the content resource (or the defaults) with the environment on top.</summary>
    public static ServiceSettings Current
    {
        get => current ??= Load();
        set => current = value;
    }

    public static void Reset() => current = null;

    static ServiceSettings Load()
    {
        var s = ContentCatalogue.Current?.LoadResource<ServiceSettings>(ResourceName) ?? new ServiceSettings();
        string? key = Environment.GetEnvironmentVariable("HERDLANDS_AD_ACCOUNT_KEY");
        if (!string.IsNullOrEmpty(key)) s.adAccountKey = key;
        string? house = Environment.GetEnvironmentVariable("HERDLANDS_HOUSE_PROMOTIONS");
        if (house == "0") s.housePromotions = false;
        else if (house == "1") s.housePromotions = true;
        string? url = Environment.GetEnvironmentVariable("HERDLANDS_PROMO_URL");
        if (url != null) s.promoListUrl = url;
        return s;
    }

    /// <summary>Whether an account key has the accepted form (1 to 128 letters, digits, '-' or '_').</summary>
    public static bool IsValidAccountKey(string? key)
        => !string.IsNullOrEmpty(key) && key.Length <= 128 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
