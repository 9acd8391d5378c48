using System.Collections;
using Herdlands.Engine.Documents;

namespace Herdlands.Engine.Bundles;

/// <summary>
/// An opened bundle: one archive file holding scene documents, the templates and fragments they use, and their
/// assets (text/…, assets/…). Its documents resolve first inside the bundle, then in the game's content.
/// A bundle that is truncated, corrupt, too large, holds paths that leave its folder, or holds documents that do
/// not read is refused with a message; opening never writes anywhere and registers nothing globally.
/// </summary>
public sealed class Bundle
{
    readonly MemorySource source;
    readonly DocumentLayer layer;
    readonly DocumentReader reader;
    readonly Dictionary<(Type, string), Asset?> assets = new();
    readonly List<string> scenes;
    readonly ContentCatalogue? fallback;
    readonly HashSet<string> external;
    // Scenes read by the check, handed out once so the first load does not read them again on the main thread.
    readonly Dictionary<string, SceneDocument> checkedScenes = new(StringComparer.Ordinal);
    bool loaded = true;

    /// <summary>The bundle's name: its manifest's name, else the file name.</summary>
    public string Name { get; }
    public string FilePath { get; }
    /// <summary>False once unloaded; objects already loaded from it stay in their scenes.</summary>
    public bool IsLoaded => loaded;
    /// <summary>The scene documents the bundle offers, in manifest order.</summary>
    public IReadOnlyList<string> ScenePaths => scenes;
    public IEnumerable<string> Files => source.Paths;

    Bundle(string filePath, BundleArchive.Contents contents, ContentCatalogue? fallback, BundleLimits limits, bool ownFallbackLayer)
    {
        FilePath = filePath;
        this.fallback = fallback;
        Name = contents.Name.Length > 0 ? contents.Name : Path.GetFileName(filePath);
        source = new MemorySource($"bundle {Name}", contents.Files);
        layer = new DocumentLayer(source);
        // Read off the main thread, the game's content gets a layer of its own: the shared one's template cache is
        // the main thread's.
        var content = fallback == null ? null : ownFallbackLayer ? new DocumentLayer(fallback.Layer.Source) : fallback.Layer;
        reader = content != null ? new DocumentReader(layer, content) : new DocumentReader(layer);
        reader.MaxObjects = limits.MaxObjects;
        reader.MaxNesting = limits.MaxNesting;
        reader.Assets = ResolveAsset;
        scenes = contents.Scenes;
        external = contents.External;
    }

    Asset? ResolveAsset(Type type, string name)
    {
        if (!assets.TryGetValue((type, name), out var a))
        {
            a = ContentAssets.Make(source, reader, type, name);
            assets[(type, name)] = a;
        }
        a ??= Assets.Get(type, name);
        if (a == null && external.Contains($"{type.Name} {name}") && DocumentModel.Create(type) is Asset standIn)
        {
            // Declared by the pack as the game's own, and not registered here (a tool without the game): a stand-in.
            standIn.Name = name;
            assets[(type, name)] = a = standIn;
        }
        return a;
    }

    // ================= opening =================

    /// <summary>Opens a bundle at once (tools, tests). Null with the reason when it is refused.</summary>
    public static Bundle? Open(string filePath, out string? error, ContentCatalogue? fallback = null, BundleLimits? limits = null)
    {
        limits ??= BundleLimits.Default;
        var contents = ReadFile(filePath, limits, null, out error);
        if (contents == null) return null;
        return Check(filePath, contents, fallback, limits, ownFallbackLayer: false, out error);
    }

    /// <summary>
    /// Opens a bundle without stalling frames: the file is read, unpacked and its scenes read and checked on a worker
    /// thread; the main thread only picks up the result. Yield the operation from a routine, or poll it each frame.
    /// </summary>
    public static BundleOpenOperation OpenAsync(string filePath, ContentCatalogue? fallback = null, BundleLimits? limits = null)
        => new(filePath, fallback ?? ContentCatalogue.Current, limits ?? BundleLimits.Default);

    internal static BundleArchive.Contents? ReadFile(string filePath, BundleLimits limits, Action<float>? progress, out string? error)
    {
        error = null;
        var label = Path.GetFileName(filePath);
        byte[] data;
        try
        {
            var info = new FileInfo(filePath);
            if (!info.Exists) { error = $"bundle '{label}' refused: the file does not exist"; return null; }
            if (info.Length > limits.MaxArchiveBytes) { error = $"bundle '{label}' refused: the file is too large ({info.Length} bytes; the limit is {limits.MaxArchiveBytes})"; return null; }
            using var fs = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            long length = fs.Length;
            if (length > limits.MaxArchiveBytes) { error = $"bundle '{label}' refused: the file is too large ({length} bytes; the limit is {limits.MaxArchiveBytes})"; return null; }
            data = new byte[length];
            int read = 0;
            while (read < data.Length)
            {
                int n = fs.Read(data, read, Math.Min(1 << 16, data.Length - read));
                if (n == 0) break;
                read += n;
                progress?.Invoke(0.5f * read / Math.Max(1, data.Length));
            }
            if (read != data.Length) { error = $"bundle '{label}' refused: the file changed while it was read"; return null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"bundle '{label}' refused: the file could not be read ({e.Message})";
            return null;
        }
        var contents = BundleArchive.Read(data, limits, p => progress?.Invoke(0.5f + 0.4f * p), out var why);
        if (contents == null) { error = $"bundle '{label}' refused: {why}"; return null; }
        return contents;
    }

    /// <summary>Reads every scene of the bundle (and with them its templates and includes) once; any fault refuses the bundle.</summary>
    internal static Bundle? Check(string filePath, BundleArchive.Contents contents, ContentCatalogue? fallback, BundleLimits limits, bool ownFallbackLayer, out string? error)
    {
        error = null;
        var b = new Bundle(filePath, contents, fallback, limits, ownFallbackLayer);
        try
        {
            if (b.scenes.Count == 0) { error = $"bundle '{b.Name}' refused: it offers no scenes"; return null; }
            foreach (var s in b.scenes) b.checkedScenes[s] = b.reader.ReadScene(s);
            foreach (var path in contents.Files.Keys)
                if (path.StartsWith("assets/", StringComparison.Ordinal) && path.EndsWith(".json", StringComparison.Ordinal))
                    b.reader.ReadData(path, typeof(Asset));
        }
        catch (DocumentException e)
        {
            error = $"bundle '{b.Name}' refused: {e.Message}";
            return null;
        }
        return b;
    }

    // ================= scenes =================

    /// <summary>Reads one of the bundle's scenes into detached objects; null with the reason.</summary>
    public SceneDocument? ReadScene(string scenePath, out string? error)
    {
        error = null;
        if (!loaded) { error = $"bundle '{Name}' is unloaded"; return null; }
        var p = DocumentPaths.Normalize(scenePath, out var reason);
        if (p == null || !scenes.Contains(p)) { error = $"bundle '{Name}' has no scene '{Printable.Of(scenePath)}'{(reason != null ? $" ({reason})" : "")}"; return null; }
        if (checkedScenes.Remove(p, out var ready)) return ready;
        try { return reader.ReadScene(p); }
        catch (DocumentException e) { error = e.Message; return null; }
    }

    /// <summary>
    /// Replaces the current scene with one of the bundle's, over several frames with progress. The document is read
    /// first: when it does not read, the current scene stays and the returned operation is already done and failed.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string scenePath)
    {
        var doc = ReadScene(scenePath, out var error);
        var name = DocumentPaths.SceneName(scenePath);
        if (doc == null)
        {
            Log.Error($"scene '{name}' could not be loaded: {error}");
            var failed = new SceneLoadOperation(name, null) { IsDone = true, Succeeded = false };
            return failed;
        }
        return Runtime.CurrentOrThrow.Scenes.LoadSceneAsync(name, Builder(doc));
    }

    /// <summary>Replaces the current scene with one of the bundle's (at the end of the frame when asked inside one). False when it does not read.</summary>
    public bool LoadScene(string scenePath)
    {
        var doc = ReadScene(scenePath, out var error);
        var name = DocumentPaths.SceneName(scenePath);
        if (doc == null) { Log.Error($"scene '{name}' could not be loaded: {error}"); return false; }
        Runtime.CurrentOrThrow.Scenes.LoadScene(name, Builder(doc));
        return true;
    }

    SceneBuilder Builder(SceneDocument doc)
    {
        Runtime.CurrentOrThrow.Scenes.Remember(DocumentPaths.SceneName(doc.Path), FilePath, doc.Path, fallback);
        return (_, scene) =>
        {
            scene.Source = $"bundle {Name}: {doc.Path}";
            doc.Attach();
            return true;
        };
    }

    /// <summary>A template of the bundle (or of the game's content), detached; null and a logged error when it does not read.</summary>
    public SceneObject? LoadTemplate(string path)
    {
        if (!loaded) { Log.Error($"bundle '{Name}' is unloaded"); return null; }
        try { return reader.ReadTemplate(path); }
        catch (DocumentException e) { Log.Error($"bundle '{Name}': {e.Message}"); return null; }
    }

    /// <summary>Releases the bundle's files and templates; everything already loaded from it stays.</summary>
    public void Unload()
    {
        if (!loaded) return;
        loaded = false;
        layer.ClearTemplates();
        assets.Clear();
        checkedScenes.Clear();
    }

    public override string ToString() => $"Bundle '{Name}'";
}

/// <summary>An asynchronous bundle open: progress 0 to 1, then <see cref="Bundle"/> or <see cref="Error"/>.</summary>
public sealed class BundleOpenOperation : IEnumerator
{
    readonly string path;
    readonly ContentCatalogue? fallback;
    readonly Task<Bundle?> reading;
    string? readError;
    float progress;

    public float Progress => IsDone ? 1f : Volatile.Read(ref progress);
    public bool IsDone { get; private set; }
    public Bundle? Bundle { get; private set; }
    public string? Error { get; private set; }
    public event Action<BundleOpenOperation>? Completed;

    internal BundleOpenOperation(string path, ContentCatalogue? fallback, BundleLimits limits)
    {
        this.path = path;
        this.fallback = fallback;
        reading = Task.Run(() =>
        {
            var c = Bundle.ReadFile(path, limits, p => Volatile.Write(ref progress, p), out var e);
            if (c == null) { readError = e; return null; }
            var b = Bundle.Check(path, c, fallback, limits, ownFallbackLayer: true, out e);
            readError = e;
            return b;
        });
    }

    /// <summary>Advances the operation; finishes it on the calling (main) thread once the file is unpacked.</summary>
    public void Poll()
    {
        if (IsDone || !reading.IsCompleted) return;
        Bundle = reading.IsCompletedSuccessfully ? reading.Result : null;
        string? error = reading.IsFaulted ? $"bundle '{Path.GetFileName(path)}' refused: {reading.Exception?.GetBaseException().Message}" : readError;
        Error = Bundle == null ? error ?? $"bundle '{Path.GetFileName(path)}' refused" : null;
        if (Error != null) Log.Error(Error);
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>Blocks until the worker is done and finishes the operation (tools, tests).</summary>
    public BundleOpenOperation Wait()
    {
        try { reading.Wait(); } catch (AggregateException) { }
        Poll();
        return this;
    }

    bool IEnumerator.MoveNext() { Poll(); return !IsDone; }
    object? IEnumerator.Current => null;
    void IEnumerator.Reset() { }
}
