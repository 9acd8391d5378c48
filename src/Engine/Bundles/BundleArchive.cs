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
        public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    }

    /// <summary>The checked contents, or null with the reason.</summary>
    public static Contents? Read(byte[] archive, BundleLimits limits, Action<float>? progress, out string? error)
    {
        error = null;
        var result = new Contents();
        try
        {
            using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
            var entries = zip.Entries;
            if (entries.Count > limits.MaxEntries) { error = $"it holds {entries.Count} entries; the limit is {limits.MaxEntries}"; return null; }
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            long total = 0;
            int done = 0;
            foreach (var e in entries)
            {
                var raw = e.FullName;
                bool isFolder = raw.EndsWith('/');
                var name = isFolder ? raw.TrimEnd('/') : raw;
                var safe = name.Contains('\\') ? null : DocumentPaths.Normalize(name, out _);
                if (safe == null || safe != name) { error = $"entry '{raw}' has a path that leaves the bundle's folder"; return null; }
                if (isFolder) continue;
                if (!seen.Add(safe)) { error = $"entry '{raw}' appears twice"; return null; }
                if (e.Length > limits.MaxEntryBytes) { error = $"entry '{raw}' is too large ({e.Length} bytes; the limit is {limits.MaxEntryBytes})"; return null; }
                total += e.Length;
                if (total > limits.MaxTotalBytes) { error = $"it unpacks to more than {limits.MaxTotalBytes} bytes"; return null; }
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
                    // The directory's sizes are claims: more or less data than claimed is damage (or an attack).
                    if (read != data.Length || s.ReadByte() >= 0) { error = $"entry '{raw}' is corrupt (its size does not match)"; return null; }
                }
                if (Crc32.Compute(data) != e.Crc32) { error = $"entry '{raw}' is corrupt (checksum mismatch)"; return null; }
                result.Files[safe] = data;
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
            try { using var _ = JsonDocument.Parse(data, DocumentReaderOptions); }
            catch (JsonException je) { error = $"{path}: not valid JSON at line {(je.LineNumber ?? 0) + 1}"; return null; }
        }
        return result;
    }

    static readonly JsonDocumentOptions DocumentReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 512 };

    static bool ReadManifest(byte[] data, Contents into, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(data, DocumentReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = $"{ManifestPath}: expected an object with \"scenes\""; return false; }
            if (root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) into.Name = n.GetString()!;
            if (!root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            { error = $"{ManifestPath}: expected a \"scenes\" list"; return false; }
            foreach (var s in scenes.EnumerateArray())
            {
                var p = s.ValueKind == JsonValueKind.String ? DocumentPaths.Normalize(s.GetString(), out _) : null;
                if (p == null || !into.Files.ContainsKey(p)) { error = $"{ManifestPath}: scene '{(s.ValueKind == JsonValueKind.String ? s.GetString() : s.GetRawText())}' is not in the bundle"; return false; }
                into.Scenes.Add(p);
            }
            return true;
        }
        catch (JsonException e) { error = $"{ManifestPath}: not valid JSON at line {(e.LineNumber ?? 0) + 1}"; return false; }
    }
}
