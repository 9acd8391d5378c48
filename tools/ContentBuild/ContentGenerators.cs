using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;

namespace Herdlands.ContentBuild;

/// <summary>One generator of content files. Generators run by <see cref="Order"/>; later ones can read what earlier ones wrote.</summary>
public interface IContentGenerator
{
    string Name { get; }
    int Order { get; }
    /// <summary>Names of generators this one reads from (run first even with --only).</summary>
    IReadOnlyList<string> BuildsOn => Array.Empty<string>();
    void Generate(GenContext ctx);
}

/// <summary>
/// What a generator works with: the generated files so far (read before the content folder), a document reader
/// over both, and the scenes it wants in the build list.
/// </summary>
public sealed class GenContext
{
    public string ContentRoot { get; }
    public readonly MemorySource Output = new("generated content");
    public readonly Dictionary<string, string> Files = new(StringComparer.Ordinal);
    /// <summary>Scene paths that must be listed in build.json, in this order, after what is there already.</summary>
    public readonly List<string> BuildScenes = new();
    /// <summary>Game scenes shipped as downloadable bundles rather than built in: written like any scene, left out of build.json, packed and listed in the catalogue.</summary>
    public readonly List<string> DownloadScenes = new();
    /// <summary>Where the bundles go; null packs them to a temporary folder only to measure them (checks, tests).</summary>
    public string? BundleFolder;
    public readonly List<string> Errors = new();
    DocumentReader reader;
    DocumentLayer memoryLayer, folderLayer;

    public GenContext(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        memoryLayer = new DocumentLayer(Output);
        folderLayer = new DocumentLayer(new FolderSource(ContentRoot));
        // Interface pictures are named, not stored; sounds are made by the desktop at start, so stand-ins of the
        // same names do here.
        reader = new DocumentReader(memoryLayer, folderLayer)
        {
            Assets = (t, n) => Engine.Assets.Get(t, n) ?? Game.UiSprites.Make(t, n) ?? ContentAssets.Make(folderLayer.Source, reader!, t, n) ?? StandIn(t, n),
        };
    }

    /// <summary>Records a generated text file (documents end with a newline, as the printer writes them).</summary>
    public void Write(string path, string text)
    {
        var norm = DocumentPaths.Normalize(path, out var reason) ?? throw new ArgumentException($"bad content path '{path}': {reason}");
        if (!text.EndsWith('\n')) text += "\n";
        Files[norm] = text;
        Output.Add(norm, text);
        // A rewritten document must be read again by whoever asks next.
        memoryLayer.ClearTemplates();
        folderLayer.ClearTemplates();
    }

    /// <summary>Writes a detached object as a template document and returns the template as the game reads it.</summary>
    public SceneObject WriteTemplate(string path, SceneObject root)
    {
        Write(path, DocumentWriter.WriteTemplate(root));
        return Template(path);
    }

    /// <summary>A template as the game reads it (generated first, then the content folder); references to it write as its path.</summary>
    public SceneObject Template(string path) => reader.ReadTemplate(path);

    public T Template<T>(string path) where T : Component
        => Template(path).GetComponent<T>() ?? throw new InvalidOperationException($"template '{path}' has no {typeof(T).Name}");

    public bool Exists(string path) => reader.Exists(path);

    static Asset? StandIn(Type t, string name)
    {
        if (!t.IsAssignableFrom(typeof(SoundClip))) return null;
        var clip = new SoundClip(name, 1f);
        Engine.Assets.Register(clip);
        return clip;
    }

    /// <summary>Reads a generated or existing scene document in full, as a check that it loads.</summary>
    public SceneDocument ReadScene(string path) => reader.ReadScene(path);
}

/// <summary>What a run produced.</summary>
public sealed class GenResult
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);
    public List<string> Errors { get; } = new();

    /// <summary>Paths whose file in the folder differs from the generated text (or is missing).</summary>
    public List<string> Differences(string contentRoot)
    {
        var list = new List<string>();
        foreach (var (path, text) in Files)
        {
            var full = Path.Combine(contentRoot, path);
            if (!File.Exists(full) || File.ReadAllText(full) != text) list.Add(path);
        }
        return list;
    }

    public int WriteTo(string contentRoot)
    {
        int n = 0;
        foreach (var path in Differences(contentRoot))
        {
            var full = Path.Combine(contentRoot, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, Files[path], new UTF8Encoding(false));
            n++;
        }
        return n;
    }
}

public static class ContentGenerators
{
    /// <summary>Every generator of this tool, in run order.</summary>
    public static List<IContentGenerator> All()
        => typeof(ContentGenerators).Assembly.GetTypes()
            .Where(t => typeof(IContentGenerator).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IContentGenerator)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Order).ThenBy(g => g.Name, StringComparer.Ordinal).ToList();

    /// <summary>Runs the generators (all, or the named ones with what they build on) against a content folder.</summary>
    public static GenResult Run(string contentRoot, ISet<string>? only = null, string? bundleFolder = null)
    {
        var result = new GenResult();
        var all = All();
        var chosen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        void Take(string name)
        {
            if (!chosen.Add(name)) return;
            var g = all.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase));
            if (g == null) { result.Errors.Add($"no generator named '{name}'"); return; }
            foreach (var b in g.BuildsOn) Take(b);
        }
        if (only == null) foreach (var g in all) chosen.Add(g.Name);
        else foreach (var n in only) Take(n);
        if (result.Errors.Count > 0) return result;

        // Objects are built outside any game: a bare runtime with an empty scene, and a fixed seed; the game's
        // looks, props and palettes are what the documents are made of.
        Herdlands.Game.GameData.Register(contentRoot);
        var previous = Runtime.Current;
        var rt = new Runtime { Store = new KeyValueStore() };
        rt.MakeCurrent();
        rt.Scenes.Register("ContentBuild", _ => { });
        rt.Scenes.LoadScene("ContentBuild");
        var logged = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) logged.Add(message); }
        Log.MessageLogged += OnLog;
        try
        {
            var ctx = new GenContext(contentRoot) { BundleFolder = bundleFolder };
            foreach (var g in all)
            {
                if (!chosen.Contains(g.Name)) continue;
                Rng.Seed(g.Name.Aggregate(17, (h, c) => h * 31 + c));
                try { g.Generate(ctx); }
                catch (Exception e) when (e is DocumentException or InvalidOperationException or ArgumentException)
                {
                    result.Errors.Add($"{g.Name}: {e.Message}");
                }
            }
            foreach (var (p, t) in ctx.Files) result.Files[p] = t;
            result.Errors.AddRange(ctx.Errors);
            if (ctx.BuildScenes.Count > 0) result.Files["build.json"] = BuildList(contentRoot, ctx.BuildScenes);
            result.Errors.AddRange(logged);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            rt.Quit();
            previous?.MakeCurrent();
        }
        return result;
    }

    /// <summary>
    /// The build list with these scenes in it. Entries already listed stay where they are; a requested scene takes
    /// the place of a listed one of the same name (a stand-in giving way to the real scene), the first request of a
    /// name wins, and new names go at the end.
    /// </summary>
    static string BuildList(string contentRoot, List<string> scenes)
    {
        var path = Path.Combine(contentRoot, "build.json");
        JsonObject root;
        try { root = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject(); }
        catch (System.Text.Json.JsonException) { root = new JsonObject(); }
        var listed = root["scenes"] is JsonArray arr ? arr.Select(n => n?.GetValue<string>() ?? "").ToList() : new List<string>();
        var wanted = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in scenes) wanted.TryAdd(DocumentPaths.SceneName(s), s);
        var result = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in listed)
        {
            var name = DocumentPaths.SceneName(e);
            var take = wanted.TryGetValue(name, out var w) ? w : e;
            if (names.Add(name)) result.Add(take);
        }
        foreach (var s in scenes)
            if (names.Add(DocumentPaths.SceneName(s))) result.Add(s);
        // Nothing to change: the file stays exactly as its owners wrote it.
        if (File.Exists(path) && result.SequenceEqual(listed)) return File.ReadAllText(path);
        var list = new JsonArray();
        foreach (var e in result) list.Add(e);
        var sb = new StringBuilder();
        sb.Append("{\n  \"scenes\": [\n");
        for (int i = 0; i < list.Count; i++)
            sb.Append("    ").Append(list[i]!.ToJsonString()).Append(i + 1 < list.Count ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
