using Herdlands.Engine;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>
/// Share buttons for two social networks and the privacy-policy button. The shared address is this game's store
/// page; every part put into a link is encoded, so a title with '&amp;' or spaces cannot break or extend it.
/// </summary>
public class ZellSocialButtons : Component
{
    public const string FacebookSharer = "https://m.facebook.com/sharer.php?u=";
    public const string VkShare = "https://vk.com/share.php?url=";

    public string ios_identifier = "";
    public string title = "";
    public string description = "";
    public Button? facebookButton;
    public Button? vkButton;
    public Button? privacyButton;

    [NotSerialized] public bool active = true;
    [NotSerialized] public string bundle = "";
    [NotSerialized] public string privacyButtonURL = "";
    [NotSerialized] public string facebookURL = "";
    [NotSerialized] public string vkURL = "";

    static ZellSocialButtons? _instance;
    public static ZellSocialButtons? instance => SceneStatics.IsCurrent(_instance) ? _instance : null;

    protected override void OnCreated() => _instance = this;

    protected override void OnFirstActive()
    {
        bundle = AppInfo.Identifier;
        active = true;
        BuildLinks();
        privacyButton?.onClick.AddListener(() => AppInfo.OpenLink(privacyButtonURL));
        facebookButton?.onClick.AddListener(() => AppInfo.OpenLink(facebookURL));
        vkButton?.onClick.AddListener(() => AppInfo.OpenLink(vkURL));
    }

    /// <summary>This game's store web page.</summary>
    public string StorePage => AppInfo.MarketWebUrl + bundle;

    public void BuildLinks()
    {
        string store = Uri.EscapeDataString(StorePage);
        facebookURL = FacebookSharer + store;
        vkURL = VkShare + store;
        if (title.Length > 0) vkURL += "&title=" + Uri.EscapeDataString(title);
        if (description.Length > 0) vkURL += "&description=" + Uri.EscapeDataString(description);
        privacyButtonURL = PrivacyPage(bundle);
    }

    /// <summary>The privacy page of the account the identifier belongs to (its first 10 characters); empty when unknown.</summary>
    public static string PrivacyPage(string bundle)
    {
        string key = bundle.Length >= 10 ? bundle[..10] : bundle;
        if (ServiceSettings.Current.privacyPages.TryGetValue(key, out var url) && !string.IsNullOrEmpty(url)) return url;
        Log.Warning("ZellSocialButtons: Unknown account");
        return "";
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
