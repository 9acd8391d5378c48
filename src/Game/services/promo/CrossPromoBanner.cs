using System.Collections;
using System.Text;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>Whether a show-once promotion banner has been shown in this run.</summary>
public static class CrossPromoData
{
    public static bool isCrossShowed;
}

/// <summary>
/// A banner for one of our other games: the list comes from a server (address in the settings), one entry is picked
/// at random and its picture shown; a tap opens its store page. Offline, the last good copy on disk is used, and
/// without one there is simply no banner.
/// </summary>
public class CrossPromoBanner : Component
{
    /// <summary>One promoted game: picture address, package identifier, and iOS identifier (empty when absent).</summary>
    public sealed record CrossGame(string img, string bundle, string iosId)
    {
        public string GetUrl() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "market://details?id={0}", bundle);
    }

    public const string Platform = "desktop";
    const int MaxEntries = 200;

    public bool showOnStart = true;
    public bool onceShow = true;
    public float delay = 1f;
    public bool removeThisApp = true;
    /// <summary>List address with {0} (company part of the identifier) and {1} (platform); empty takes the setting.</summary>
    public string bannerServerURL = "";
    [NotSerialized] public string bannerAppURL = "";
    public Image? uiBannerImg;
    /// <summary>The canvas that shows the banner; switched on once a picture is in.</summary>
    public Canvas? bannerCanvas;
    [NotSerialized] public List<CrossGame> tempBase = new();

    /// <summary>True while the list or a picture is being fetched.</summary>
    [NotSerialized] public bool busy;

    public Canvas? CanvasBanner => bannerCanvas ?? uiBannerImg?.GetComponentInParent<Canvas>();

    protected override void OnFirstActive()
    {
        bool allowed = !(CrossPromoData.isCrossShowed && onceShow);
        if (!CrossPromoData.isCrossShowed && onceShow) CrossPromoData.isCrossShowed = true;
        if (showOnStart && allowed) Show();
        else delay = -1f;
    }

    public void Show() => StartRoutine(nameof(ShowBanner));

    public IEnumerator ShowBanner()
    {
        busy = true;
        try
        {
            yield return new WaitRealSeconds(delay > 0 ? delay : 0.15f);
            var settings = ServiceSettings.Current;
            string format = bannerServerURL.Length > 0 ? bannerServerURL : settings.promoListUrl;
            if (format.Length == 0) { Log.Info("cross-promotion: no list address is set; no banner"); yield break; }
            string url = SafeFormat(format, GetCompanyName(), Platform);
            var timeout = TimeSpan.FromSeconds(Math.Clamp(settings.promoTimeoutSeconds, 0.1f, 60f));
            int max = Math.Max(1024, settings.promoMaxBytes);

            var list = PromoDownload.FetchAsync(url, timeout, max, bytes => Parse(Decode(bytes)).Count > 0);
            while (!list.IsCompleted) yield return null;
            var got = list.Result;
            Report("list", got);
            if (got.Data == null) yield break;
            Init(Decode(got.Data));
            if (tempBase.Count == 0) yield break;

            var game = tempBase[Rng.Range(0, tempBase.Count)];
            var picture = PromoDownload.FetchAsync(game.img, timeout, max, PromoDownload.LooksLikePicture);
            while (!picture.IsCompleted) yield return null;
            var pic = picture.Result;
            Report("picture", pic);
            if (pic.Data == null) yield break;

            if (uiBannerImg != null)
            {
                uiBannerImg.sprite = new Sprite("promo:" + game.bundle) { Picture = pic.Data };
                uiBannerImg.color = Engine.Color.White;
            }
            var cv = CanvasBanner;
            if (cv != null) { cv.Owner.SetActive(true); cv.Enabled = true; }
            bannerAppURL = game.GetUrl();
        }
        finally { busy = false; }
    }

    // Offline is normal for a game: one quiet line, never a warning.
    static void Report(string what, PromoDownload.Result r)
    {
        if (r.Problem == null) return;
        Log.Info(r.FromCache
            ? $"cross-promotion: {what} not fetched ({r.Problem}); using the copy kept on disk"
            : $"cross-promotion: {what} not fetched ({r.Problem}); no banner");
    }

    static string SafeFormat(string format, string company, string platform)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Uri.EscapeDataString(company), platform); }
        catch (FormatException) { return ""; }
    }

    static string Decode(byte[] data)
    {
        var text = Encoding.UTF8.GetString(data);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>The tap on the banner: opens the promoted game's store page and puts the banner away.</summary>
    public void BtnBanner()
    {
        Log.Info("OPEN " + bannerAppURL);
        if (bannerAppURL.Length > 0) AppInfo.OpenLink(bannerAppURL);
        var cv = CanvasBanner;
        if (cv != null) cv.Owner.SetActive(false);
    }

    public void Init(string txtFile)
    {
        tempBase = Parse(txtFile);
        RemoveThis();
    }

    /// <summary>
    /// Entries of a list: one per line (CR and/or LF), fields split by ';' or ','; picture address, package
    /// identifier and an optional iOS identifier. Lines without a web picture address or a valid identifier are skipped.
    /// </summary>
    public static List<CrossGame> Parse(string? text)
    {
        var list = new List<CrossGame>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var raw in text.Split('\r', '\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var f = line.Split(';', ',');
            if (f.Length < 2) continue;
            string img = f[0].Trim(), bundle = f[1].Trim(), ios = f.Length > 2 ? f[2].Trim() : "";
            if (!PromoDownload.IsWebAddress(img) || !IsPackageId(bundle)) continue;
            list.Add(new CrossGame(img, bundle, ios));
            if (list.Count >= MaxEntries) break;
        }
        return list;
    }

    static bool IsPackageId(string id)
    {
        if (id.Length == 0 || id.Length > 255) return false;
        foreach (var part in id.Split('.'))
        {
            if (part.Length == 0 || !char.IsAsciiLetter(part[0])) return false;
            foreach (char c in part) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    /// <summary>Drops this game from the list (every entry of it, so it is never promoted to itself).</summary>
    public void RemoveThis()
    {
        if (!removeThisApp) return;
        string self = AppInfo.Identifier.ToLowerInvariant();
        tempBase.RemoveAll(g => g.bundle.ToLowerInvariant() == self);
    }

    /// <summary>The second dot-separated part of the application identifier ("com.herdlands.game" gives "herdlands").</summary>
    public static string GetCompanyName()
    {
        var parts = AppInfo.Identifier.Split('.');
        return parts.Length > 1 ? parts[1] : "";
    }
}
