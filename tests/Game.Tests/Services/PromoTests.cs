/*
 * Drives the cross-promotion banner against a real local file server, and checks the web links
 * built by the title screen's buttons. A test writes a list with ServeList, points the settings at
 * the server with UseServer, then lets RunBanner build a banner and step the host until its
 * fetching ends. Lists and pictures that were fetched successfully stay in a cache folder, which
 * is why a later banner can show without a server. Much of the state is static, such as the
 * settings, the link opener, the cache folder and the shown-once flag, so the constructor sets it
 * up and the tests clear the flag between banners where needed.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Herdlands.Tools.StaticServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Herdlands.Game.Tests.Services;

using Task = System.Threading.Tasks.Task;

/// <summary>The cross-promotion banner against the test file server, and the links of the title screen.</summary>
public sealed class PromoTests : IDisposable
{
    /// <summary>
    /// Served as pics.png and later compared byte for byte with the picture in the banner's sprite.
    /// </summary>
    static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// The served files and the banner's own copies lie in separate folders, so a test can break or
    /// remove the first and still find the second.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("herdlands-promo-").FullName;
    readonly string cache = Directory.CreateTempSubdirectory("herdlands-promo-cache-").FullName;
    readonly TestHost host = new();
    readonly List<(LogLevel Level, string Text)> logs = new();
    readonly List<string> opened = new();
    readonly Action<LogLevel, string> recorder;

    public PromoTests()
    {
        Log.EchoToConsole = false;
        recorder = (l, m) => logs.Add((l, m));
        Log.MessageLogged += recorder;
        AppInfo.Reset();
        // Records each address instead of opening it, and reports success to the caller.
        AppInfo.LinkOpener = u => { opened.Add(u); return true; };
        PromoDownload.CacheFolderOverride = cache;
        // Static, so it outlives a host. Left true by an earlier test, it would keep the first
        // show-once banner of this one hidden.
        CrossPromoData.isCrossShowed = false;
        // WriteAllText creates files but not folders, so this path must exist before ServeList is
        // called.
        Directory.CreateDirectory(Path.Combine(root, "promo", "herdlands"));
        File.WriteAllBytes(Path.Combine(root, "pics.png"), Png);
    }

    public void Dispose()
    {
        Log.MessageLogged -= recorder;
        PromoDownload.CacheFolderOverride = null;
        ServiceSettings.Reset();
        AppInfo.Reset();
        // The host goes before the folders are deleted, so nothing it runs still works on them.
        host.Dispose();
        Directory.Delete(root, true);
        Directory.Delete(cache, true);
    }

    /// <summary>
    /// The path must match the address template in UseServer, promo/{0}/{1}.txt, filled with
    /// herdlands and desktop.
    /// </summary>
    void ServeList(string text) => File.WriteAllText(Path.Combine(root, "promo", "herdlands", "desktop.txt"), text);

    /// <summary>
    /// Only com.meadow.rabbits may come through. The other lines are this game itself, a blank,
    /// plain words and a file address. The lines mix both separators and both line endings on
    /// purpose, so the parser is tried on all of them at once.
    /// </summary>
    string GoodList(StaticFileServer s) =>
        $"{s.BaseAddress}pics.png;com.herdlands.game\r\n" +                  // this game: never promoted to itself
        "\r\n" +
        $"{s.BaseAddress}pics.png,com.meadow.rabbits,1234567\n" +
        "not a line of the list\n" +
        $"file:///etc/passwd;com.evil.app\n" +
        $"{s.BaseAddress}pics.png;com.herdlands.game\n";

    /// <summary>
    /// A null address becomes an empty list URL, which is the case of having no list address at
    /// all.
    /// </summary>
    static void UseServer(string? baseAddress, float timeout = 3f, int max = 64 * 1024)
        => ServiceSettings.Current = new ServiceSettings
        {
            promoListUrl = baseAddress == null ? "" : baseAddress + "promo/{0}/{1}.txt", promoTimeoutSeconds = timeout, promoMaxBytes = max,
        };

    /// <summary>A banner as the title screen has it, run until its fetching is over.</summary>
    CrossPromoBanner RunBanner(bool onceShow = true)
    {
        var o = host.Create("CrossPromo");
        var b = o.AddComponent<CrossPromoBanner>();
        b.onceShow = onceShow;
        b.delay = 0.05f;
        var cvObj = new SceneObject("BannerCanvas");
        cvObj.Transform.SetParent(o.Transform, keepWorld: false);
        b.bannerCanvas = cvObj.AddComponent<Canvas>();
        var img = new SceneObject("Picture");
        img.Transform.SetParent(cvObj.Transform, keepWorld: false);
        b.uiBannerImg = img.AddComponent<Image>();
        // Hidden before the first step, so an active canvas later proves that the banner itself
        // switched it on.
        cvObj.SetActive(false);
        host.Step(2);
        // Real time, not game time, because the fetch runs over a real connection. After 15
        // seconds the loop gives up and the assertion below fails.
        var until = DateTime.UtcNow.AddSeconds(15);
        // The minimum of 20 frames covers the start, when the delay is still running and busy may
        // not be set yet. On a host that is already past frame 20 only busy keeps the loop going.
        // The short sleep leaves the server time to answer.
        while ((b.busy || host.Runtime.Time.FrameCount < 20) && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(2); }
        Assert.False(b.busy);
        return b;
    }

    static bool Shown(CrossPromoBanner b) => b.bannerCanvas!.Owner.ActiveSelf;
    /// <summary>
    /// A missing promotion is no fault of the player's, so the failures tried here may log
    /// information but no warning or error.
    /// </summary>
    bool Quiet => !logs.Any(l => l.Level is LogLevel.Warning or LogLevel.Error);

    [Fact]
    public async Task A_good_list_shows_another_game_whose_tap_opens_its_store_page_and_offline_the_copy_on_disk_serves()
    {
        await using (var server = await StaticFileServer.StartAsync(new StaticServerOptions { Root = root }))
        {
            ServeList(GoodList(server));
            UseServer(server.BaseAddress.ToString());
            var b = RunBanner();
            Assert.True(Shown(b));
            Assert.Equal(new[] { "com.meadow.rabbits" }, b.tempBase.Select(g => g.bundle));
            Assert.Equal("1234567", b.tempBase[0].iosId);
            Assert.Equal(Png, b.uiBannerImg!.sprite!.Picture);
            // The banner holds the store's own address form, while the tap below opens the web
            // page of the same package.
            Assert.Equal("market://details?id=com.meadow.rabbits", b.bannerAppURL);
            b.BtnBanner();
            Assert.Equal(new[] { AppInfo.MarketWebUrl + "com.meadow.rabbits" }, opened);
            Assert.False(Shown(b));
            Assert.True(Quiet);

            // A broken list later does not replace the good copy.
            ServeList("\u0001\u0002{\"games\": [ broken");
            // The first banner set the flag. Without this the second would stay hidden whatever
            // its list held.
            CrossPromoData.isCrossShowed = false;
            var again = RunBanner();
            Assert.True(Shown(again));
            Assert.Contains(logs, l => l.Text.Contains("unusable content") && l.Text.Contains("copy kept on disk"));
        }

        // The server is gone: the banner still shows from the disk, with one quiet line per fetch and no warning.
        CrossPromoData.isCrossShowed = false;
        logs.Clear();
        var offline = RunBanner();
        Assert.True(Shown(offline));
        // The log was cleared just before this run, so both lines belong to the offline banner.
        Assert.Equal(2, logs.Count(l => l.Text.Contains("not fetched")));
        Assert.True(Quiet);
    }

    public enum Trouble { Slow, Broken, Offline, Oversized, NoAddress, ServerError }

    [Theory]
    [InlineData(Trouble.Slow, "timed out")]
    [InlineData(Trouble.Broken, "unusable content")]
    [InlineData(Trouble.Offline, "unreachable")]
    [InlineData(Trouble.Oversized, "too large")]
    [InlineData(Trouble.NoAddress, "no list address")]
    [InlineData(Trouble.ServerError, "server answered 500")]
    public async Task Without_a_usable_list_and_no_copy_on_disk_there_is_quietly_no_banner(Trouble trouble, string line)
    {
        var options = new StaticServerOptions { Root = root };
        // At 300 bytes a second the 3000 padding characters added below take at least 10 seconds,
        // far beyond the 1 second timeout. The padded list still fits in 4096 bytes, so it is the
        // time that fails and not the size.
        if (trouble == Trouble.Slow) options = options with { ThrottleBytesPerSecond = 300 };
        // Answers at once and never calls next, so the file server behind it does not get the
        // request.
        if (trouble == Trouble.ServerError)
            options = options with { Before = app => app.Use(async (HttpContext ctx, Func<Task> next) => { ctx.Response.StatusCode = 500; await Task.CompletedTask; }) };
        var server = await StaticFileServer.StartAsync(options);
        string address = server.BaseAddress.ToString();
        string list = GoodList(server);
        if (trouble == Trouble.Slow) list += new string('#', 3000) + "\n";
        if (trouble == Trouble.Broken) list = "{\"games\": [ {\"img\": 12, ";
        // The list followed by 200 copies of itself makes 201 in all, so about 21 characters each
        // would already pass the 4096 bytes allowed.
        if (trouble == Trouble.Oversized) list += string.Concat(Enumerable.Repeat(list, 200));
        ServeList(list);
        // Stopped only now, because the list and the address had to be taken from a running
        // server. The finally block skips this case so that the server is not disposed twice.
        if (trouble == Trouble.Offline) await server.DisposeAsync();
        UseServer(trouble == Trouble.NoAddress ? null : address, timeout: 1f, max: 4096);
        try
        {
            var b = RunBanner();
            Assert.False(Shown(b));
            Assert.Null(b.uiBannerImg!.sprite);
            Assert.Contains(logs, l => l.Text.Contains(line));
            Assert.True(Quiet);
            // A failed fetch must leave nothing on disk, or the next start would take it for a
            // good copy.
            Assert.Empty(Directory.GetFiles(cache));
        }
        finally { if (trouble != Trouble.Offline) await server.DisposeAsync(); }
    }

    [Fact]
    public async Task Of_two_show_once_banners_in_successive_scenes_only_the_first_shows()
    {
        await using var server = await StaticFileServer.StartAsync(new StaticServerOptions { Root = root });
        ServeList(GoodList(server));
        UseServer(server.BaseAddress.ToString());
        Assert.True(Shown(RunBanner()));
        // The host stays the same and only the scene changes, so what stops the second banner is
        // the static flag.
        host.Runtime.Scenes.LoadScene("Test");
        var second = RunBanner();
        Assert.False(Shown(second));
        // The banner that is held back sets its delay to -1. One with onceShow off ignores the
        // flag and still shows.
        Assert.Equal(-1f, second.delay);
        Assert.True(Shown(RunBanner(onceShow: false)));
    }

    [Fact]
    public void List_lines_split_on_either_separator_keep_an_optional_ios_id_and_skip_what_is_not_a_game()
    {
        // A lone carriage return, a line feed and the pair each end a line, and spaces around a
        // separator are trimmed. The last three lines fail on the address scheme, on a package
        // name with spaces and on a missing package. A game without an iOS id gets an empty one,
        // not null.
        var games = CrossPromoBanner.Parse(
            "http://a.example/1.png;com.one.app\r" +
            "https://a.example/2.png , com.two.app , 99\r\n" +
            "javascript:alert(1);com.bad.app\n" +
            "http://a.example/3.png;not a package\n" +
            "http://a.example/4.png\n");
        Assert.Equal(new[] { ("com.one.app", ""), ("com.two.app", "99") }, games.Select(g => (g.bundle, g.iosId)));
        Assert.Empty(CrossPromoBanner.Parse(null));
        Assert.Equal("herdlands", CrossPromoBanner.GetCompanyName());
    }

    [Fact]
    public void Share_privacy_rate_and_more_games_open_encoded_web_addresses_and_nothing_else()
    {
        // Both keys are only the beginnings of com.herdlands.game, so the lookups have to match by
        // prefix and not by the whole identifier.
        ServiceSettings.Current = new ServiceSettings
        {
            privacyPages = { ["com.herdla"] = "https://herdlands.example/privacy" },
            publishers = { ["com.herdlands.g"] = "Herdlands+Games" },
        };
        var o = host.Create("Links");
        var social = o.AddComponent<ZellSocialButtons>();
        var store = o.AddComponent<URLButton>();
        host.Step();
        string page = Uri.EscapeDataString(AppInfo.MarketWebUrl + AppInfo.Identifier);
        Assert.Equal(ZellSocialButtons.FacebookSharer + page, social.facebookURL);
        Assert.Equal(ZellSocialButtons.VkShare + page, social.vkURL);   // no title, no description: ends with the store page
        Assert.Equal("https://herdlands.example/privacy", social.privacyButtonURL);
        social.title = "Wolves & deer";
        social.description = "a=1";
        // The links are not rebuilt when title or description change; this call has to follow the
        // assignments.
        social.BuildLinks();
        Assert.EndsWith("&title=Wolves%20%26%20deer&description=a%3D1", social.vkURL);
        // An unescaped ampersand in the title would start a new parameter. Written as %26 it stays
        // inside the one title.
        Assert.Single(social.vkURL.Split('&').Where(p => p.StartsWith("title=")));

        store.RateUs();
        store.FreeGamesBtn();
        Assert.Equal(new[] { AppInfo.MarketWebUrl + AppInfo.Identifier, AppInfo.MarketSearchUrl + "pub:Herdlands+Games" }, opened);

        // Unknown accounts: no privacy page (with the warning) and no search for nobody.
        opened.Clear();
        AppInfo.Identifier = "org.someone.else";
        Assert.Equal("", ZellSocialButtons.PrivacyPage(AppInfo.Identifier));
        Assert.Contains(logs, l => l.Level == LogLevel.Warning && l.Text == "ZellSocialButtons: Unknown account");
        var other = host.Create("Other").AddComponent<URLButton>();
        other.FreeGamesBtn();
        Assert.Empty(opened);

        // A promoted address that is not http(s) or a store page is refused, never handed to the system.
        var banner = host.Create("Banner").AddComponent<CrossPromoBanner>();
        // The third starts like a store page but carries more than a package name, so checking the
        // beginning of an address is not enough.
        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "market://details?id=a;rm -rf", "ftp://x.example/", "" })
        {
            banner.bannerAppURL = bad;
            banner.BtnBanner();
        }
        Assert.Empty(opened);
    }
}
