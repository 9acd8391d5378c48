using System.Text.Json;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>
/// How every creature kind looks, read from content: one document per kind, looks/KIND.json, a data document
/// {"type": "QuadrupedLook", "fields": {...}} naming the body plan and its proportions, parts and colours. Each
/// look is registered under its file name (the creature kind enum's names). A document that does not read, names a
/// part the body plan does not know or leaves out a colour the look needs is reported in one line and not
/// registered: that kind is drawn as the plain animal.
/// </summary>
public static class CreatureLookDocuments
{
    public const string Folder = "looks";

    static readonly JsonDocumentOptions jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads and registers every look of a content folder; the number registered.</summary>
    public static int LoadFolder(string? contentRoot)
    {
        if (contentRoot == null)
        {
            Log.Warning("Creature looks: no content folder; every creature is drawn as a plain animal");
            return 0;
        }
        var dir = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(dir))
        {
            Log.Warning($"Creature looks: no {Folder}/ folder in {contentRoot}; every creature is drawn as a plain animal");
            return 0;
        }
        var kinds = Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
        var known = Enum.GetNames<AnimalController.EntityTypes>();
        foreach (var k in kinds)
            if (!known.Contains(k, StringComparer.Ordinal))
                Log.Warning($"Creature look \"{k}\": {Folder}/{k}.json names no creature kind (the file name is the kind)");
        return Load(new FolderSource(contentRoot), kinds);
    }

    /// <summary>Reads and registers the looks of the given kinds from a source; the number registered.</summary>
    public static int Load(IDocumentSource source, IEnumerable<string> kinds)
    {
        var reader = new DocumentReader(new DocumentLayer(source));
        int n = 0;
        foreach (var kind in kinds)
        {
            var look = Read(reader, source, kind, out var problem);
            if (look == null)
            {
                Log.Warning($"Creature look \"{kind}\": {problem}; drawn as a plain animal");
                continue;
            }
            CreatureLooks.Register(kind, look);
            n++;
        }
        return n;
    }

    /// <summary>One kind's look, or null with what is wrong with its document.</summary>
    public static CreatureLook? Read(DocumentReader reader, IDocumentSource source, string kind, out string? problem)
    {
        var path = $"{Folder}/{kind}.json";
        CreatureLook look;
        try { look = (CreatureLook)reader.ReadData(path, typeof(CreatureLook)); }
        catch (DocumentException e)
        {
            problem = e.Message;
            return null;
        }
        problem = look.Problem();
        if (problem != null)
        {
            problem = $"{path}: {problem}";
            return null;
        }
        // The body plans have colours of their own for code-made looks; a written look says each one, so a colour
        // dropped by mistake is caught here instead of turning up as the plan's grey.
        var given = GivenFields(source, path);
        foreach (var (name, _) in look.NeededColours())
            if (!given.Contains(name))
            {
                problem = $"{path}: no colour for \"{name}\"";
                return null;
            }
        return look;
    }

    static HashSet<string> GivenFields(IDocumentSource source, string path)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!source.TryRead(path, out var bytes)) return names;
        using var doc = JsonDocument.Parse(bytes, jsonOptions);
        if (doc.RootElement.TryGetProperty("fields", out var f) && f.ValueKind == JsonValueKind.Object)
            foreach (var p in f.EnumerateObject()) names.Add(p.Name);
        return names;
    }
}
