using System.Security.Cryptography;
using Herdlands.Engine;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.Documents;

namespace DLCSystem;

/// <summary>One catalogue row: a bundle, with the size and SHA-256 the content build measured when it packed it.</summary>
public class DLCData
{
    /// <summary>Bundle name, lower case: the animal and location of its scene (wolf_savanna); also its file name.</summary>
    public string name = "";
    public long size;
    /// <summary>SHA-256 of the bundle file, lower-case hex.</summary>
    public string sha256 = "";

    public BundleExpectation Expectation => new(size, sha256);

    /// <summary>Lower-case letters, digits and "_": a name that is safe as a file name and in an address.</summary>
    public static bool IsBundleName(string? s) =>
        !string.IsNullOrEmpty(s) && s.Length <= 64 && s.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_');
}

/// <summary>The bundle catalogue, the content document "dlcConfig" written by the content build.</summary>
public class DLCConfig
{
    public List<DLCData> dlcList = new();

    /// <summary>Reads a catalogue document from a file outside the content folder (a development catalogue).</summary>
    public static DLCConfig? ReadFile(string file, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(file);
            var reader = new DocumentReader(new DocumentLayer(new FolderSource(Path.GetDirectoryName(full)!)));
            return (DLCConfig)reader.ReadData(Path.GetFileName(full), typeof(DLCConfig));
        }
        catch (Exception e) when (e is DocumentException or IOException or UnauthorizedAccessException or ArgumentException or InvalidCastException)
        {
            error = $"catalogue '{file}' could not be read: {e.Message}";
            return null;
        }
    }
}

/// <summary>A bundle the game knows of, and where its file lives on this device.</summary>
public class DLCContent
{
    readonly string name;
    readonly string path;
    public readonly DLCData row;
    /// <summary>The bundle while it is open; empty otherwise.</summary>
    public Bundle? AssetBundle;

    public DLCContent(string name, string path) : this(name, path, new DLCData { name = name }) { }

    public DLCContent(string name, string path, DLCData row)
    {
        this.name = name;
        this.path = path;
        this.row = row;
    }

    public string Name => name;
    public string Path => path;
    /// <summary>A file lies at the path. Files get there only by being renamed into place after their check.</summary>
    public bool IsDownloaded => File.Exists(path);
    public bool IsLoaded => AssetBundle is { IsLoaded: true };

    /// <summary>Null when the file on disk is the one the catalogue describes; else why not.</summary>
    public string? Verify()
    {
        if (!row.Expectation.IsValid(out var why)) return $"the catalogue gives '{name}' {why}";
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            if (fs.Length != row.size) return $"bundle '{name}' is {fs.Length} bytes; the catalogue says {row.size}";
            var sum = Convert.ToHexStringLower(SHA256.HashData(fs));
            return string.Equals(sum, row.sha256, StringComparison.OrdinalIgnoreCase) ? null : $"bundle '{name}' does not match its checksum";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"bundle '{name}' could not be read: {e.Message}";
        }
    }

    /// <summary>Removes a file that failed its check, so the entry offers the download again.</summary>
    public void DeleteFile()
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"could not delete {path}: {e.Message}"); }
    }
}
