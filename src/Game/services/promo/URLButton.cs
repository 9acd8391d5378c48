using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The rate-us and more-games buttons: this game's store page, and the store's list of our games.</summary>
public class URLButton : Component
{
    [NotSerialized] public string bundle = "";
    [NotSerialized] public string companyName = "";

    protected override void OnCreated() => bundle = AppInfo.Identifier;

    public void RateUs()
    {
        if (AppInfo.IsDevelopmentBuild) Log.Info(bundle);
        AppInfo.OpenLink("market://details?id=" + bundle);
    }

    public void FreeGamesBtn()
    {
        SetCompanyName();
        if (AppInfo.IsDevelopmentBuild) Log.Info(companyName);
        // Without a publisher the search would list the whole store.
        if (companyName.Length == 0) { Log.Warning("URLButton: no publisher is set up for " + bundle); return; }
        AppInfo.OpenLink("market://search?q=pub:" + companyName);
    }

    /// <summary>The publisher for the first 15 characters of the identifier; an unknown one leaves the name as it was.</summary>
    public void SetCompanyName()
    {
        string key = bundle.Length >= 15 ? bundle[..15] : bundle;
        if (ServiceSettings.Current.publishers.TryGetValue(key, out var name) && !string.IsNullOrEmpty(name)) companyName = name;
    }
}
