using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Herdlands.Engine.Documents;

namespace Herdlands.Engine.Bundles;

/// <summary>What packing produced: the files put in the bundle and the assets left to the game.</summary>
public sealed class PackResult
{
    public bool Ok => Error == null;
    public string? Error { get; init; }
    public IReadOnlyList<string> Files { get; init; } = Array.Empty<string>();
    /// <summary>Assets the scenes name that the content folder does not carry (the game provides them at run time).</summary>
    public IReadOnlyList<string> ExternalAssets { get; init; } = Array.Empty<string>();
}

/// <summary>
/// Packs scene documents with everything they use into one bundle file. Each scene is read in full (so a bundle
/// that would not load is never written), and the files the reads touched (includes, templates, asset files)
/// are what goes into the archive, next to a manifest listing the scenes.
/// </summary>
public static class BundlePacker
{
    static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static PackResult Pack(string contentRoot, IReadOnlyList<string> scenePaths, string outputFile, string? name = null)
    {
        if (scenePaths.Count == 0) return new PackResult { Error = "no scenes to pack" };
        var source = new FolderSource(contentRoot);
        var layer = new DocumentLayer(source);
        var used = new SortedSet<string>(StringComparer.Ordinal);
        var external = new SortedSet<string>(StringComparer.Ordinal);
        var reader = new DocumentReader(layer) { FileRead = (_, p) => used.Add(p) };
        var made = new Dictionary<(Type, string), Asset>();
        reader.Assets = (type, assetName) =>
        {
            if (made.TryGetValue((type, assetName), out var known)) return known;
            var a = ContentAssets.Make(source, reader, type, assetName, p => used.Add(p));
            if (a == null)
            {
                // Not a content file: the game registers it by code. A stand-in lets the read go on.
                external.Add($"{type.Name} {assetName}");
                a = DocumentModel.Create(type) as Asset;
                if (a == null) return null;
                a.Name = assetName;
            }
            made[(type, assetName)] = a;
            return a;
        };

        var scenes = new List<string>();
        foreach (var s in scenePaths)
        {
            var p = DocumentPaths.Normalize(s, out var reason);
            if (p == null) return new PackResult { Error = $"bad scene path '{s}': {reason}" };
            if (!source.Exists(p)) return new PackResult { Error = $"{p}: no such scene document under {source.Root}" };
            try { reader.ReadScene(p); }
            catch (DocumentException e) { return new PackResult { Error = e.Message }; }
            if (!scenes.Contains(p)) scenes.Add(p);
        }

        var bundleName = name ?? Path.GetFileNameWithoutExtension(outputFile);
        var manifest = new JsonObject
        {
            ["format"] = 1,
            ["name"] = bundleName,
            ["scenes"] = new JsonArray(scenes.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray()),
        };
        // What the game registers in code, so a reader without the game (the list command) knows to expect it.
        if (external.Count > 0) manifest["external"] = new JsonArray(external.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray());

        var full = Path.GetFullPath(outputFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".part";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var zip = new ZipArchive(fs, ZipArchiveMode.Create))
            {
                Add(zip, BundleArchive.ManifestPath, Encoding.UTF8.GetBytes(JsonPrinter.Print(manifest)));
                foreach (var f in used)
                {
                    if (!source.TryRead(f, out var data)) return new PackResult { Error = $"{f}: could not be read" };
                    Add(zip, f, data);
                }
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (IOException e)
        {
            try { File.Delete(temp); } catch (IOException) { }
            return new PackResult { Error = $"could not write {outputFile}: {e.Message}" };
        }
        return new PackResult { Files = used.Prepend(BundleArchive.ManifestPath).ToList(), ExternalAssets = external.ToList() };
    }

    static void Add(ZipArchive zip, string path, byte[] data)
    {
        var e = zip.CreateEntry(path, CompressionLevel.Optimal);
        e.LastWriteTime = Stamp; // the same content packs to the same bytes
        using var s = e.Open();
        s.Write(data);
    }
}
