namespace Herdlands.Engine.Tests.Services;

[Collection(ServiceStatics.Name)]
public class AppInfoTests : ServiceTest
{
    const string Home = "/home/player";

    [Theory]
    [InlineData("/games/custom", "/env/dir", "/xdg", "/games/custom")]
    [InlineData(null, "/env/dir", "/xdg", "/env/dir")]
    [InlineData("", "/env/dir", "/xdg", "/env/dir")]
    [InlineData(null, null, "/xdg", "/xdg/herdlands")]
    [InlineData(null, "", "/xdg", "/xdg/herdlands")]
    [InlineData(null, null, "relative/xdg", Home + "/.local/share/herdlands")]
    [InlineData(null, null, "", Home + "/.local/share/herdlands")]
    [InlineData(null, null, null, Home + "/.local/share/herdlands")]
    public void DataFolderPrefersOverrideThenEnvironmentThenXdgThenHome(string? overrideDir, string? env, string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows())
            return; // Unix paths in the table
        Assert.Equal(expected, AppInfo.ResolveDataFolder(overrideDir, env, xdg, Home));
    }

    [Fact]
    public void RelativeOverrideIsMadeAbsoluteAndEnsureCreatesIt()
    {
        Assert.Equal(Path.GetFullPath("rel-data"), AppInfo.ResolveDataFolder("rel-data", null, null, Home));

        AppInfo.DataFolderOverride = Path.Combine(Dir, "data", "nested");
        Assert.Equal(AppInfo.DataFolderOverride, AppInfo.DataFolder);
        Assert.Equal(AppInfo.DataFolderOverride, AppInfo.EnsureDataFolder());
        Assert.True(Directory.Exists(AppInfo.DataFolderOverride));

        string blocker = Path.Combine(Dir, "file");
        File.WriteAllText(blocker, "");
        AppInfo.DataFolderOverride = Path.Combine(blocker, "data");
        Assert.Null(AppInfo.EnsureDataFolder());
        Assert.Single(Errors());
    }

    [Theory]
    [InlineData("https://herdlands.example/privacy", "https://herdlands.example/privacy")]
    [InlineData("http://herdlands.example/a?b=1&c=2", "http://herdlands.example/a?b=1&c=2")]
    [InlineData("HTTPS://Herdlands.Example/Path", "https://herdlands.example/Path")]
    [InlineData("market://details?id=com.herdlands.game", "https://herdlands.example/store/apps/details?id=com.herdlands.game")]
    [InlineData("market://details?id=com.other_maker.Game2", "https://herdlands.example/store/apps/details?id=com.other_maker.Game2")]
    [InlineData("market://search?q=pub:Herd+Games", "https://herdlands.example/store/search?q=pub:Herd+Games")]
    public void AcceptedLinksReachTheOpenerAsWebAddresses(string link, string opened)
    {
        var calls = new List<string>();
        AppInfo.LinkOpener = url => { calls.Add(url); return true; };

        Assert.True(AppInfo.OpenLink(link));
        Assert.Equal(opened, Assert.Single(calls));
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("herdlands.example")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://herdlands.example/file")]
    [InlineData("mailto:support@herdlands.example")]
    [InlineData("https://user:secret@herdlands.example/")]
    [InlineData("https://herdlands.example/a b")]
    [InlineData(" https://herdlands.example/")]
    [InlineData("https://herdlands.example/\n--help")]
    [InlineData("-https://herdlands.example/")]
    [InlineData("market://details?id=")]
    [InlineData("market://details?id=com.x;id")]
    [InlineData("market://details?id=com.x%0Aid")]
    [InlineData("market://details?id=com.x&referrer=y")]
    [InlineData("market://details?id=..")]
    [InlineData("market://details?id=1com.x")]
    [InlineData("market://search?q=")]
    [InlineData("market://search?q=pub:<script>")]
    [InlineData("market://launch?id=com.x")]
    public void RefusedLinksWarnAndNeverReachTheOpener(string? link)
    {
        bool called = false;
        AppInfo.LinkOpener = _ => called = true;

        Assert.False(AppInfo.OpenLink(link!));
        Assert.False(called);
        Assert.StartsWith("Refused to open link", Assert.Single(Warnings()));
    }

    [Fact]
    public void StoreWebAddressSettingIsCheckedToo()
    {
        var calls = new List<string>();
        AppInfo.LinkOpener = url => { calls.Add(url); return true; };

        AppInfo.MarketWebUrl = "https://shop.herdlands.example/app/";
        Assert.True(AppInfo.OpenLink("market://details?id=com.herdlands.game"));
        Assert.Equal("https://shop.herdlands.example/app/com.herdlands.game", calls[^1]);

        AppInfo.MarketWebUrl = "file:///tmp/";
        Assert.False(AppInfo.OpenLink("market://details?id=com.herdlands.game"));
        Assert.Single(calls);
    }

    [Fact]
    public void OpenerFailureIsReportedAsFalse()
    {
        AppInfo.LinkOpener = _ => false;
        Assert.False(AppInfo.OpenLink("https://herdlands.example/"));

        AppInfo.LinkOpener = _ => throw new InvalidOperationException("no browser");
        Assert.False(AppInfo.OpenLink("https://herdlands.example/"));
        Assert.Contains("no browser", Assert.Single(Warnings()));
    }

    [Fact]
    public void SystemOpenerRunsAFixedProgramWithTheAddressAsItsOnlyArgument()
    {
        const string url = "https://herdlands.example/a?b=1&c=$(id)";
        var psi = AppInfo.CreateOpenerStartInfo(url);

        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        string expected = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, psi.FileName);
    }

    [Fact]
    public void ResetRestoresDefaults()
    {
        AppInfo.IsDevelopmentBuild = true;
        AppInfo.Identifier = "x";
        AppInfo.MarketWebUrl = "https://elsewhere.example/";
        AppInfo.LinkOpener = _ => true;

        AppInfo.Reset();

        Assert.False(AppInfo.IsDevelopmentBuild);
        Assert.Equal("com.herdlands.game", AppInfo.Identifier);
        Assert.Equal(AppInfo.DefaultMarketWebUrl, AppInfo.MarketWebUrl);
        Assert.Null(AppInfo.LinkOpener);
    }
}
