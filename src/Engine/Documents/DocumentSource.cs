using System.Runtime.CompilerServices;

namespace Herdlands.Engine.Documents;

/// <summary>Where documents and content files come from: the content folder, or the files of an opened bundle.</summary>
public interface IDocumentSource
{
    /// <summary>For messages: "content folder", "bundle NAME".</summary>
    string Description { get; }
    /// <summary>The bytes of a file by its normalised content path, when the source holds it.</summary>
    bool TryRead(string path, out byte[] data);
    bool Exists(string path);
}

/// <summary>Files under a folder on disk; paths cannot leave the folder.</summary>
public sealed class FolderSource : IDocumentSource
{
    public string Root { get; }
    public string Description => "content folder";
    public FolderSource(string root) { Root = Path.GetFullPath(root); }

    /// <summary>The file on disk for a content path, or null when the path is unsafe.</summary>
    public string? FullPath(string path)
    {
        var p = DocumentPaths.Normalize(path, out _);
        if (p == null) return null;
        var full = Path.GetFullPath(Path.Combine(Root, p));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string path) => FullPath(path) is { } f && File.Exists(f);

    public bool TryRead(string path, out byte[] data)
    {
        data = Array.Empty<byte>();
        var f = FullPath(path);
        if (f == null || !File.Exists(f)) return false;
        data = File.ReadAllBytes(f);
        return true;
    }
}

/// <summary>Files held in memory (an opened bundle, tests).</summary>
public sealed class MemorySource : IDocumentSource
{
    readonly Dictionary<string, byte[]> files;
    public string Description { get; }
    public MemorySource(string description, Dictionary<string, byte[]>? files = null)
    {
        Description = description;
        this.files = files ?? new Dictionary<string, byte[]>(StringComparer.Ordinal);
    }
    public void Add(string path, string text) => files[path] = System.Text.Encoding.UTF8.GetBytes(text);
    public void Add(string path, byte[] data) => files[path] = data;
    public IEnumerable<string> Paths => files.Keys;
    public bool Exists(string path) => files.ContainsKey(path);
    public bool TryRead(string path, out byte[] data)
    {
        if (files.TryGetValue(path, out var d)) { data = d; return true; }
        data = Array.Empty<byte>();
        return false;
    }
}

/// <summary>
/// One place documents are read from, with the templates already read from it. Templates are read once
/// and kept detached for the life of the layer.
/// </summary>
public sealed class DocumentLayer
{
    public IDocumentSource Source { get; }
    internal readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    public DocumentLayer(IDocumentSource source) { Source = source; }
    public int TemplateCount => templates.Count;
    /// <summary>Forgets the cached templates (copies already made stay as they are).</summary>
    public void ClearTemplates() => templates.Clear();
}

/// <summary>Which content path a loaded template root came from, so a writer can refer to it again.</summary>
public static class TemplateRegistry
{
    static readonly ConditionalWeakTable<SceneObject, string> paths = new();
    internal static void Remember(SceneObject root, string path) { paths.AddOrUpdate(root, path); }
    public static string? PathOf(SceneObject root) => paths.TryGetValue(root, out var p) ? p : null;
}
