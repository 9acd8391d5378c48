namespace Herdlands.Engine;

/// <summary>A loaded scene: a name, its index in the build list and its top-level objects.</summary>
public sealed class Scene
{
    public string Name { get; }
    /// <summary>Index in the build list, or -1 for scenes built elsewhere (tests, bundles).</summary>
    public int BuildIndex { get; internal set; }
    /// <summary>Where the scene came from, e.g. a document path or a bundle path.</summary>
    public string? Source { get; internal set; }
    internal readonly List<SceneObject> roots = new();
    public bool IsLoaded { get; internal set; } = true;
    public bool IsKeptScene { get; }

    internal Scene(string name, int buildIndex, bool kept = false) { Name = name; BuildIndex = buildIndex; IsKeptScene = kept; }

    public IReadOnlyList<SceneObject> Roots => roots;
    internal void AddRoot(SceneObject o) { o.scene = this; roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}

public static class SceneObjectExtensions
{
    internal static void SetSceneRecursive(this SceneObject o, Scene? s)
    {
        o.scene = s;
        foreach (var c in o.Transform.children) c.Owner.SetSceneRecursive(s);
    }
}
