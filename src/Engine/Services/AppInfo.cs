using System.Diagnostics;
using System.ComponentModel;

namespace Herdlands.Engine;

/// <summary>Facts about the running application: build kind, identifier, data folder, and opening links.</summary>
public static class AppInfo
{
    public const string DefaultIdentifier = "com.herdlands.game";
    public const string DefaultMarketWebUrl = "https://herdlands.example/store/apps/details?id=";
    public const string DefaultMarketSearchUrl = "https://herdlands.example/store/search?q=";

    /// <summary>Name of our folder under the user's data directory.</summary>
    public const string FolderName = "herdlands";

    /// <summary>Environment variable naming the data folder (below an explicit override).</summary>
    public const string DataDirVariable = "HERDLANDS_DATA_DIR";

    const int MaxLinkLength = 2048;

    /// <summary>Development build (set from "--dev"): extra gold, all missions unlocked, no real ads.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>The application identifier (package name), reverse-domain style.</summary>
    public static string Identifier { get; set; } = DefaultIdentifier;

    /// <summary>Explicit data folder (set from "--data-dir"); beats every other source.</summary>
    public static string? DataFolderOverride { get; set; }

    /// <summary>Web page a "market://details?id=X" link opens: this prefix followed by X.</summary>
    public static string MarketWebUrl { get; set; } = DefaultMarketWebUrl;

    /// <summary>Web page a "market://search?q=X" link opens: this prefix followed by X.</summary>
    public static string MarketSearchUrl { get; set; } = DefaultMarketSearchUrl;

    /// <summary>Opens an already checked http(s) address; null uses the operating system. Replace in tests.</summary>
    public static Func<string, bool>? LinkOpener { get; set; }

    /// <summary>
    /// Where saves, logs and downloads live: <see cref="DataFolderOverride"/>, else $HERDLANDS_DATA_DIR,
    /// else $XDG_DATA_HOME/herdlands, else ~/.local/share/herdlands (the local app-data folder on Windows).
    /// </summary>
    public static string DataFolder
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable(DataDirVariable);
            if (OperatingSystem.IsWindows() && string.IsNullOrEmpty(DataFolderOverride) && string.IsNullOrEmpty(env))
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
            return ResolveDataFolder(DataFolderOverride, env, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeFolder());
        }
    }

    internal static string ResolveDataFolder(string? overrideDir, string? envDir, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);
        if (!string.IsNullOrWhiteSpace(envDir))
            return Path.GetFullPath(envDir);
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, FolderName);
        return Path.Combine(home, ".local", "share", FolderName);
    }

    static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    /// <summary>Creates the data folder if needed; returns its path, or null (with an error line) when it cannot.</summary>
    public static string? EnsureDataFolder()
    {
        string folder = DataFolder;
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not create data folder '{folder}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Opens a web or store link with the operating system. Only http, https, "market://details?id=X"
    /// and "market://search?q=X" are accepted; store links are mapped to their web pages. Anything else is
    /// refused with a warning. Never goes through a shell.
    /// </summary>
    public static bool OpenLink(string url)
    {
        string? target = ResolveLink(url, out string reason);
        if (target == null)
        {
            Log.Warning($"Refused to open link '{Printable(url)}': {reason}");
            return false;
        }

        var opener = LinkOpener ?? OpenWithSystem;
        try
        {
            return opener(target);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open link '{target}': {e.Message}");
            return false;
        }
    }

    /// <summary>The http(s) address a link would open, or null with the reason it is refused.</summary>
    internal static string? ResolveLink(string? url, out string reason)
    {
        if (string.IsNullOrEmpty(url))
        {
            reason = "empty link";
            return null;
        }
        if (url.Length > MaxLinkLength)
        {
            reason = "link too long";
            return null;
        }
        foreach (char c in url)
        {
            if (c <= ' ' || c == '\x7f')
            {
                reason = "link contains spaces or control characters";
                return null;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            reason = "not a valid absolute address";
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return CheckWeb(uri, out reason);

        if (uri.Scheme == "market")
        {
            string? mapped = MapMarket(url, out reason);
            if (mapped == null)
                return null;
            // The prefixes are settings: check the result as strictly as any web link.
            if (!Uri.TryCreate(mapped, UriKind.Absolute, out Uri? web)
                || (web.Scheme != Uri.UriSchemeHttp && web.Scheme != Uri.UriSchemeHttps))
            {
                reason = "store web address setting is not an http(s) address";
                return null;
            }
            return CheckWeb(web, out reason);
        }

        reason = $"scheme '{uri.Scheme}' is not allowed";
        return null;
    }

    static string? CheckWeb(Uri uri, out string reason)
    {
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "address has no host";
            return null;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            reason = "address carries user credentials";
            return null;
        }
        reason = "";
        return uri.AbsoluteUri;
    }

    // market://details?id=<package> and market://search?q=<query>, nothing more.
    static string? MapMarket(string url, out string reason)
    {
        const string details = "market://details?id=";
        const string search = "market://search?q=";
        if (url.StartsWith(details, StringComparison.OrdinalIgnoreCase))
        {
            string id = url[details.Length..];
            if (!IsPackageId(id))
            {
                reason = "store link without a valid package identifier";
                return null;
            }
            reason = "";
            return MarketWebUrl + id;
        }
        if (url.StartsWith(search, StringComparison.OrdinalIgnoreCase))
        {
            string q = url[search.Length..];
            if (q.Length == 0 || !q.All(c => char.IsAsciiLetterOrDigit(c) || c is ':' or '+' or '.' or '_' or '-'))
            {
                reason = "store search link with an invalid query";
                return null;
            }
            reason = "";
            return MarketSearchUrl + q;
        }
        reason = "unsupported store link";
        return null;
    }

    // Package identifiers: dot-separated parts of letters, digits and '_', each starting with a letter.
    static bool IsPackageId(string id)
    {
        if (id.Length == 0 || id.Length > 255)
            return false;
        foreach (string part in id.Split('.'))
        {
            if (part.Length == 0 || !char.IsAsciiLetter(part[0]))
                return false;
            foreach (char c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                    return false;
        }
        return true;
    }

    /// <summary>How the system opener is started: a fixed program with the address as its only argument.</summary>
    internal static ProcessStartInfo CreateOpenerStartInfo(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    static bool OpenWithSystem(string url)
    {
        try
        {
            using var process = Process.Start(CreateOpenerStartInfo(url));
            if (process != null)
                return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open link '{url}': {e.Message}");
            return false;
        }
        Log.Warning($"Could not open link '{url}'");
        return false;
    }

    static string Printable(string? s)
    {
        if (s == null)
            return "";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i]))
                chars[i] = '?';
        return new string(chars) + (s.Length > 200 ? "..." : "");
    }

    /// <summary>Back to defaults (tests).</summary>
    public static void Reset()
    {
        IsDevelopmentBuild = false;
        Identifier = DefaultIdentifier;
        DataFolderOverride = null;
        MarketWebUrl = DefaultMarketWebUrl;
        MarketSearchUrl = DefaultMarketSearchUrl;
        LinkOpener = null;
    }
}
