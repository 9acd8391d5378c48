namespace Herdlands.Engine.Documents;

/// <summary>
/// A scene read from its document: detached top-level trees with every field set, not yet in any scene.
/// Nothing runs until <see cref="Attach"/>.
/// </summary>
public sealed class SceneDocument
{
    public string Path { get; }
    public IReadOnlyList<SceneObject> Roots { get; }
    bool attached;

    internal SceneDocument(string path, IReadOnlyList<SceneObject> roots) { Path = path; Roots = roots; }

    /// <summary>The scene's name: the file name without folder and extension.</summary>
    public string Name => DocumentPaths.SceneName(Path);

    /// <summary>Puts the objects into the active scene; every creation step runs before any enable step.</summary>
    public void Attach()
    {
        if (attached) throw new InvalidOperationException($"scene document '{Path}' is already attached");
        attached = true;
        TemplateCopier.AttachDetached(Roots);
    }
}

/// <summary>Finds an asset by type and name while a document is read.</summary>
public delegate Asset? AssetResolver(Type type, string name);
