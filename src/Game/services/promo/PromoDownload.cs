using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Fetches the promotion list and pictures over HTTP with a time-out and a size limit, and keeps the last good copy
/// of each on disk (data folder, cache/promo) for when the server cannot be reached. Runs off the main thread; the
/// caller polls the task from a routine.
/// </summary>
public static class PromoDownload
{
    /// <summary>What a fetch brought: the bytes (null when none), whether they came from the disk copy, and why not fresh.</summary>
    public readonly record struct Result(byte[]? Data, bool FromCache, string? Problem);

    static readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Folder of the disk copies; null uses the data folder.</summary>
    public static string? CacheFolderOverride { get; set; }

    public static string CacheFolder => CacheFolderOverride ?? Path.Combine(AppInfo.DataFolder, "cache", "promo");

    /// <summary>
    /// The resource at an http(s) address, or the disk copy when the fetch fails. <paramref name="accept"/> says
    /// whether fresh bytes are good enough to keep (a broken list must not replace a good copy).
    /// </summary>
    public static async Task<Result> FetchAsync(string url, TimeSpan timeout, int maxBytes, Func<byte[], bool> accept)
    {
        string? problem;
        byte[]? fresh = null;
        if (!IsWebAddress(url)) problem = "not an http(s) address";
        else
        {
            (fresh, problem) = await GetAsync(url, timeout, maxBytes).ConfigureAwait(false);
            if (fresh != null && !accept(fresh)) { problem = "unusable content"; fresh = null; }
        }
        if (fresh != null)
        {
            Save(url, fresh);
            return new Result(fresh, false, null);
        }
        var copy = Load(url);
        return new Result(copy, copy != null, problem);
    }

    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(u.Host) && string.IsNullOrEmpty(u.UserInfo);

    static async Task<(byte[]?, string?)> GetAsync(string url, TimeSpan timeout, int maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, "server answered " + (int)response.StatusCode);
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes) return (null, "too large");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                int n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (buffer.Length + n > maxBytes) return (null, "too large");
                buffer.Write(chunk, 0, n);
            }
            return (buffer.ToArray(), null);
        }
        catch (OperationCanceledException) { return (null, "timed out"); }
        catch (HttpRequestException e) { return (null, "unreachable: " + e.Message); }
        catch (IOException e) { return (null, "transfer broke off: " + e.Message); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or UriFormatException) { return (null, "refused: " + e.Message); }
    }

    static string CachePath(string url)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(url));
        return Path.Combine(CacheFolder, Convert.ToHexString(hash, 0, 12).ToLowerInvariant() + ".bin");
    }

    static void Save(string url, byte[] data)
    {
        try
        {
            Directory.CreateDirectory(CacheFolder);
            string path = CachePath(url), temp = path + ".tmp";
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("cross-promotion: could not keep a copy on disk: " + e.Message);
        }
    }

    static byte[]? Load(string url)
    {
        try
        {
            string path = CachePath(url);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether bytes start like a PNG or JPEG picture.</summary>
    public static bool LooksLikePicture(byte[] data)
        => (data.Length > 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G')
           || (data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF);
}
