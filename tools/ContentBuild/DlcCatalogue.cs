using System.Security.Cryptography;
using DLCSystem;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.Documents;

namespace Herdlands.ContentBuild;

/// <summary>
/// Packs every downloadable game scene of the build into its bundle (wolf_savanna for WOLF_SAVANNA) and writes the
/// catalogue resources/dlcConfig.json with each bundle's size and SHA-256, which the game checks every download
/// against. Bundles are build output, never committed: they go to <see cref="GenContext.BundleFolder"/> laid out as
/// the server serves them (PROJECT/NAME_Android), so that folder can be served or uploaded as it is.
/// </summary>
public sealed class DlcCatalogue : IContentGenerator
{
    public string Name => "dlc-catalogue";
    // After every generator that makes scenes, the menu included.
    public int Order => 200;
    public const string Path = "resources/" + DLCManager.ConfigName + ".json";
    /// <summary>The project folder on the bundle server; the menu hands the same name to the game.</summary>
    public const string Project = "herdlands";

    public void Generate(GenContext ctx)
    {
        var config = new DLCConfig();
        if (ctx.DownloadScenes.Count > 0)
        {
            // The packer reads a folder: the content as this run leaves it.
            var mirror = Directory.CreateTempSubdirectory("herdlands-content-").FullName;
            try
            {
                CopyFolder(ctx.ContentRoot, mirror);
                foreach (var (p, text) in ctx.Files)
                {
                    var full = System.IO.Path.Combine(mirror, p);
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
                    File.WriteAllText(full, text);
                }
                config = Pack(mirror, ctx.DownloadScenes, ctx.BundleFolder, ctx.Errors);
            }
            finally { Directory.Delete(mirror, true); }
        }
        ctx.Write(Path, DocumentWriter.WriteData(config));
    }

    /// <summary>
    /// Packs each scene into its own bundle under <paramref name="outFolder"/>/PROJECT (a temporary folder when null)
    /// and returns the catalogue of what was packed.
    /// </summary>
    public static DLCConfig Pack(string contentRoot, IEnumerable<string> scenePaths, string? outFolder, List<string> errors)
    {
        var config = new DLCConfig();
        string? temp = outFolder == null ? Directory.CreateTempSubdirectory("herdlands-bundles-").FullName : null;
        var folder = System.IO.Path.Combine(outFolder ?? temp!, Project);
        try
        {
            foreach (var scene in scenePaths)
            {
                var name = DocumentPaths.SceneName(scene).ToLowerInvariant();
                if (!DLCData.IsBundleName(name)) { errors.Add($"{scene}: '{name}' cannot be a bundle name"); continue; }
                var file = System.IO.Path.Combine(folder, name + DLCManager.ServerSuffix);
                var packed = BundlePacker.Pack(contentRoot, new[] { scene }, file, name);
                if (!packed.Ok) { errors.Add($"{scene}: {packed.Error}"); continue; }
                var bytes = File.ReadAllBytes(file);
                config.dlcList.Add(new DLCData { name = name, size = bytes.Length, sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)) });
            }
        }
        finally { if (temp != null) Directory.Delete(temp, true); }
        return config;
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, f)));
    }
}
