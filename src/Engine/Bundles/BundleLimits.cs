namespace Herdlands.Engine.Bundles;

/// <summary>How big a bundle may be. A downloaded file is outside input: anything beyond these is refused before it is unpacked.</summary>
public sealed class BundleLimits
{
    /// <summary>Size of the archive file.</summary>
    public long MaxArchiveBytes = 512L * 1024 * 1024;
    /// <summary>Unpacked size of one entry.</summary>
    public long MaxEntryBytes = 64L * 1024 * 1024;
    /// <summary>Unpacked size of all entries together.</summary>
    public long MaxTotalBytes = 1024L * 1024 * 1024;
    public int MaxEntries = 20_000;
    /// <summary>Objects one scene may make, every include and template copy counted as it is expanded.</summary>
    public int MaxObjects = 200_000;
    /// <summary>Deepest chain of includes and templates inside one another.</summary>
    public int MaxNesting = 16;

    public static BundleLimits Default { get; } = new();
}
