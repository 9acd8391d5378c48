using System.IO.Compression;
using System.Text.Json;
using Herdlands.Engine.Documents;

namespace Herdlands.Engine.Bundles;

/// <summary>
/// Unpacks a bundle archive into memory and checks it: a readable zip, safe entry paths, sizes within limits,
/// matching checksums, a manifest naming scenes the bundle holds, and well-formed JSON documents. Nothing is
/// written to disk. Runs on any thread.
/// </summary>
internal static class BundleArchive
{
    public const string ManifestPath = "bundle.json";

    public sealed class Contents
    {
        public string Name = "";
        public readonly List<string> Scenes = new();
        /// <summary>Assets the scenes name that the game itself provides (pack found them in no file): "Type name".</summary>
        public readonly HashSet<string> External = new(StringComparer.Ordinal);
        public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    }

    /// <summary>The checked contents, or null with the reason.</summary>
    public static Contents? Read(byte[] archive, BundleLimits limits, Action<float>? progress, out string? error)
    {
        // The directory's own count first: the archive library builds an entry for every record it lists.
        if (!CheckDirectory(archive, limits, out error)) return null;
        var result = new Contents();
        try
        {
            using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
            var entries = zip.Entries;
            if (entries.Count > limits.MaxEntries) { error = $"it holds {entries.Count} entries; the limit is {limits.MaxEntries}"; return null; }

            // Every name and declared size before anything is inflated: an archive that claims too much is refused whole.
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            long declared = 0;
            foreach (var e in entries)
            {
                var raw = e.FullName;
                bool isFolder = raw.EndsWith('/');
                var name = isFolder ? raw.TrimEnd('/') : raw;
                if (!CheckName(name, out var why)) { error = $"entry '{Printable.Of(raw)}' has a bad name: {why}"; return null; }
                if (isFolder) continue;
                if (!seen.Add(name)) { error = $"entry '{Printable.Of(raw)}' appears twice"; return null; }
                if (e.Length > limits.MaxEntryBytes) { error = $"entry '{Printable.Of(raw)}' is too large ({e.Length} bytes; the limit is {limits.MaxEntryBytes})"; return null; }
                declared += e.Length;
                if (declared > limits.MaxTotalBytes) { error = $"its entries declare more than {limits.MaxTotalBytes} bytes unpacked (the limit)"; return null; }
            }

            // Then unpack, counting what inflation really gives: no entry yields more than it declared.
            long inflated = 0;
            int done = 0;
            foreach (var e in entries)
            {
                var raw = e.FullName;
                if (raw.EndsWith('/')) continue;
                var data = new byte[e.Length];
                using (var s = e.Open())
                {
                    int read = 0;
                    while (read < data.Length)
                    {
                        int n = s.Read(data, read, data.Length - read);
                        if (n == 0) break;
                        read += n;
                    }
                    inflated += read;
                    // The directory's sizes are claims: more or less data than claimed is damage (or an attack).
                    if (read != data.Length || s.ReadByte() >= 0) { error = $"entry '{Printable.Of(raw)}' is corrupt (its size does not match)"; return null; }
                }
                if (inflated > limits.MaxTotalBytes) { error = $"it unpacks to more than {limits.MaxTotalBytes} bytes"; return null; }
                if (Crc32.Compute(data) != e.Crc32) { error = $"entry '{Printable.Of(raw)}' is corrupt (checksum mismatch)"; return null; }
                result.Files[raw] = data;
                progress?.Invoke(++done / (float)Math.Max(1, entries.Count));
            }
        }
        catch (InvalidDataException e) { error = $"it is not a readable bundle archive (truncated or corrupt: {e.Message})"; return null; }
        catch (IOException e) { error = $"it is not a readable bundle archive ({e.Message})"; return null; }

        if (!result.Files.TryGetValue(ManifestPath, out var manifest)) { error = $"it has no {ManifestPath}"; return null; }
        if (!ReadManifest(manifest, result, out error)) return null;
        foreach (var (path, data) in result.Files)
        {
            if (!path.EndsWith(".json", StringComparison.Ordinal)) continue;
            if (!System.Text.Unicode.Utf8.IsValid(data)) { error = $"{Printable.Of(path)}: not valid UTF-8 text"; return null; }
            try { using var _ = JsonDocument.Parse(data, DocumentReaderOptions); }
            catch (JsonException je) { error = $"{Printable.Of(path)}: {JsonProblem(je)}"; return null; }
        }
        return result;
    }

    /// <summary>Why JSON did not read, in words: nesting too deep says so, anything else gives its line and column.</summary>
    internal static string JsonProblem(JsonException e)
    {
        var msg = e.Message;
        if (msg.Contains("maximum configured depth", StringComparison.OrdinalIgnoreCase))
            return $"JSON nested deeper than {DocumentReaderOptions.MaxDepth} levels at line {(e.LineNumber ?? 0) + 1}";
        int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        return $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {msg}";
    }

    // An entry's name must already be the plain relative path a document would use for it.
    static bool CheckName(string name, out string why)
    {
        if (name.Contains('\\')) { why = "it holds a backslash"; return false; }
        var safe = DocumentPaths.Normalize(name, out var reason);
        if (safe == null) { why = reason ?? "it is not a relative path"; return false; }
        if (safe != name) { why = "it is not written as a plain relative path"; return false; }
        why = "";
        return true;
    }

    /// <summary>
    /// The end-of-directory record's entry count and directory size, read straight from the bytes: a directory
    /// listing too many entries is refused before it is parsed.
    /// </summary>
    static bool CheckDirectory(byte[] a, BundleLimits limits, out string? error)
    {
        error = null;
        int end = -1;
        for (int i = a.Length - 22; i >= 0 && i >= a.Length - 22 - 65535; i--)
            if (a[i] == 0x50 && a[i + 1] == 0x4b && a[i + 2] == 5 && a[i + 3] == 6) { end = i; break; }
        if (end < 0) { error = "it is not a readable bundle archive (no directory at its end)"; return false; }
        long count = BitConverter.ToUInt16(a, end + 10);
        long dirSize = BitConverter.ToUInt32(a, end + 12);
        if ((count == 0xFFFF || dirSize == 0xFFFFFFFF) && end >= 20
            && a[end - 20] == 0x50 && a[end - 19] == 0x4b && a[end - 18] == 6 && a[end - 17] == 7)
        {
            long at = (long)BitConverter.ToUInt64(a, end - 12);
            if (at >= 0 && at <= a.Length - 56 && a[at] == 0x50 && a[at + 1] == 0x4b && a[at + 2] == 6 && a[at + 3] == 6)
            {
                count = (long)Math.Min(BitConverter.ToUInt64(a, (int)at + 32), long.MaxValue);
                dirSize = (long)Math.Min(BitConverter.ToUInt64(a, (int)at + 40), long.MaxValue);
            }
        }
        if (count > limits.MaxEntries) { error = $"its directory lists {count} entries; the limit is {limits.MaxEntries}"; return false; }
        // Each directory record takes at least 46 bytes: a count the directory cannot hold is a lie.
        if (count > dirSize / 46 + 1) { error = $"it is not a readable bundle archive (its directory claims {count} entries in {dirSize} bytes)"; return false; }
        return true;
    }

    static readonly JsonDocumentOptions DocumentReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 512 };

    static bool ReadManifest(byte[] data, Contents into, out string? error)
    {
        error = null;
        if (!System.Text.Unicode.Utf8.IsValid(data)) { error = $"{ManifestPath}: not valid UTF-8 text"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(data, DocumentReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = $"{ManifestPath}: expected an object with \"scenes\""; return false; }
            if (root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) into.Name = n.GetString()!;
            if (root.TryGetProperty("external", out var ext) && ext.ValueKind == JsonValueKind.Array)
                foreach (var x in ext.EnumerateArray())
                    if (x.ValueKind == JsonValueKind.String) into.External.Add(x.GetString()!);
            if (!root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            { error = $"{ManifestPath}: expected a \"scenes\" list"; return false; }
            foreach (var s in scenes.EnumerateArray())
            {
                var p = s.ValueKind == JsonValueKind.String ? DocumentPaths.Normalize(s.GetString(), out _) : null;
                if (p == null || !into.Files.ContainsKey(p)) { error = $"{ManifestPath}: scene '{Printable.Of(s.ValueKind == JsonValueKind.String ? s.GetString() : s.GetRawText())}' is not in the bundle"; return false; }
                into.Scenes.Add(p);
            }
            return true;
        }
        catch (JsonException e) { error = $"{ManifestPath}: {JsonProblem(e)}"; return false; }
        catch (InvalidOperationException) { error = $"{ManifestPath}: holds a \\u escape that is not valid Unicode text"; return false; }
    }
}
