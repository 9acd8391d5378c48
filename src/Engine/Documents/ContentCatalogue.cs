using System.Numerics;
using System.Text.Json;

namespace Herdlands.Engine.Documents;

/// <summary>
/// The game's content folder: the built-in scenes listed in build.json, templates, resources by name
/// (resources/NAME.json), text assets (text/NAME.csv or .txt) and asset descriptions (assets/NAME.json).
/// Installed into a runtime it becomes the source of the build list and of every scene load by name,
/// and it answers asset look-ups for content it holds.
/// </summary>
public sealed class ContentCatalogue
{
    /// <summary>The catalogue installed last, for game code that loads templates and resources by name.</summary>
    public static ContentCatalogue? Current { get; private set; }

    public string Root { get; }
    public DocumentLayer Layer { get; }
    public DocumentReader Reader { get; }

    readonly List<string> sceneNames = new();
    readonly Dictionary<string, string> scenePaths = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> resources = new(StringComparer.Ordinal);
    readonly Func<Type, string, Asset?> assetFactory;
    readonly ScenePreparer preparer;
    Runtime? installedIn;

    public ContentCatalogue(string root)
    {
        Root = Path.GetFullPath(root);
        Layer = new DocumentLayer(new FolderSource(Root));
        Reader = new DocumentReader(Layer);
        assetFactory = MakeAsset;
        preparer = Prepare;
    }

    /// <summary>Opens a content folder, reads its build list and installs it into the runtime (host start-up).</summary>
    public static ContentCatalogue Start(string root, Runtime runtime)
    {
        var c = new ContentCatalogue(root);
        c.LoadBuildList();
        c.Install(runtime);
        return c;
    }

    /// <summary>Scene names of the build, in build order.</summary>
    public IReadOnlyList<string> BuildScenes => sceneNames;

    /// <summary>The document path of a built-in scene by name, or of a scene document given by its path.</summary>
    public string? ScenePath(string nameOrPath)
    {
        if (scenePaths.TryGetValue(nameOrPath, out var p)) return p;
        if (!nameOrPath.EndsWith(".json", StringComparison.Ordinal)) return null;
        var norm = DocumentPaths.Normalize(nameOrPath, out _);
        return norm != null && Layer.Source.Exists(norm) ? norm : null;
    }

    /// <summary>
    /// Reads build.json: {"scenes": ["scenes/mainMenu.json", ...]}. A missing or broken list is logged and leaves
    /// the build empty; entries whose file is missing are logged and left out.
    /// </summary>
    public bool LoadBuildList()
    {
        sceneNames.Clear();
        scenePaths.Clear();
        const string file = "build.json";
        if (!Layer.Source.TryRead(file, out var bytes))
        {
            Log.Warning($"content: no {file} in {Root}; the build lists no scenes");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, DocumentReader.JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"content: {file}: expected {{\"scenes\": [\"scenes/NAME.json\", ...]}}");
                return false;
            }
            bool ok = true;
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var at = $"content: {file}: scenes[{i++}]";
                if (e.ValueKind != JsonValueKind.String) { Log.Error($"{at}: expected a scene path"); ok = false; continue; }
                var p = DocumentPaths.Normalize(e.GetString(), out var reason);
                if (p == null) { Log.Error($"{at}: bad path: {reason}"); ok = false; continue; }
                var name = DocumentPaths.SceneName(p);
                if (scenePaths.ContainsKey(name)) { Log.Error($"{at}: a scene named '{name}' is already in the build"); ok = false; continue; }
                if (!Layer.Source.Exists(p)) { Log.Error($"{at}: '{p}' does not exist"); ok = false; continue; }
                scenePaths[name] = p;
                sceneNames.Add(name);
            }
            return ok;
        }
        catch (JsonException e)
        {
            Log.Error($"content: {file}: not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
            return false;
        }
    }

    /// <summary>Makes this the runtime's build list and scene source, and the source of content assets.</summary>
    public void Install(Runtime runtime)
    {
        if (installedIn != null) Uninstall();
        runtime.Scenes.SetBuildList(sceneNames);
        runtime.Scenes.AddPreparer(preparer);
        lock (Assets.Factories) Assets.Factories.Add(assetFactory);
        installedIn = runtime;
        Current = this;
    }

    public void Uninstall()
    {
        installedIn?.Scenes.RemovePreparer(preparer);
        lock (Assets.Factories) Assets.Factories.Remove(assetFactory);
        installedIn = null;
        if (Current == this) Current = null;
    }

    /// <summary>Reads a scene document by build name or path; null with the message when it does not read.</summary>
    public SceneDocument? ReadScene(string nameOrPath, out string? error)
    {
        error = null;
        var path = ScenePath(nameOrPath);
        if (path == null) { error = $"no scene '{nameOrPath}' in the content"; return null; }
        try { return Reader.ReadScene(path); }
        catch (DocumentException e) { error = e.Message; return null; }
    }

    Action<Scene>? Prepare(string name, out string? error)
    {
        error = null;
        var path = ScenePath(name);
        if (path == null) return null;
        var doc = ReadScene(path, out error);
        if (doc == null) return null;
        return scene =>
        {
            scene.Source = path;
            doc.Attach();
        };
    }

    /// <summary>
    /// A template's detached root, read once and kept; "templates/NAME.json", or a bare name looked up as
    /// templates/NAME.json. Null (and a logged error) when it is missing or does not read.
    /// </summary>
    public SceneObject? LoadTemplate(string pathOrName)
    {
        var path = TemplatePath(pathOrName);
        if (path == null) { Log.Error($"content: no template '{pathOrName}'"); return null; }
        try { return Reader.ReadTemplate(path); }
        catch (DocumentException e) { Log.Error($"content: template could not be read: {e.Message}"); return null; }
    }

    string? TemplatePath(string pathOrName)
    {
        var p = DocumentPaths.Normalize(pathOrName, out _);
        if (p == null) return null;
        if (Layer.Source.Exists(p)) return p;
        if (!p.EndsWith(".json", StringComparison.Ordinal) && Layer.Source.Exists(p + ".json")) return p + ".json";
        var t = "templates/" + p + (p.EndsWith(".json", StringComparison.Ordinal) ? "" : ".json");
        return Layer.Source.Exists(t) ? t : null;
    }

    /// <summary>A copy of a template in the active scene (the engine's template copy; references inside remapped).</summary>
    public SceneObject? Instantiate(string pathOrName, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var t = LoadTemplate(pathOrName);
        if (t == null) return null;
        if (position == null && rotation == null) return SceneObject.Instantiate(t, parent);
        return SceneObject.Instantiate(t, position ?? t.Transform.LocalPosition, rotation ?? t.Transform.LocalRotation, parent);
    }

    /// <summary>
    /// A resource by name from resources/NAME.json ({"type": ..., "fields": {...}}), read once. Null when there is
    /// none; null and a logged error when it does not read or is not a <typeparamref name="T"/>.
    /// </summary>
    public T? LoadResource<T>(string name) where T : class
    {
        if (resources.TryGetValue(name, out var cached)) return cached as T;
        var p = DocumentPaths.Normalize("resources/" + name + ".json", out var reason);
        if (p == null) { Log.Error($"content: bad resource name '{name}': {reason}"); return null; }
        if (!Layer.Source.Exists(p)) return null;
        try
        {
            var r = Reader.ReadData(p, typeof(T));
            resources[name] = r;
            return (T)r;
        }
        catch (DocumentException e)
        {
            Log.Error($"content: resource '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A text asset (translation table, CSV) from text/NAME.csv, text/NAME.txt or text/NAME; registered once read.</summary>
    public TextAsset? LoadText(string name)
    {
        if (Assets.Get<TextAsset>(name) is { } known) return known;
        return MakeAsset(typeof(TextAsset), name) as TextAsset;
    }

    Asset? MakeAsset(Type type, string name)
    {
        try
        {
            var a = ContentAssets.Make(Layer.Source, Reader, type, name);
            if (a is TextAsset) Assets.Register(a);
            return a;
        }
        catch (DocumentException e)
        {
            Log.Error($"content: asset '{name}' could not be read: {e.Message}");
            return null;
        }
    }
}
