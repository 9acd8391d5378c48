namespace Herdlands.Engine.Documents;

/// <summary>
/// Assets a content folder or a bundle carries as files: text assets as text/NAME.csv, text/NAME.txt or text/NAME,
/// and other assets as descriptions assets/NAME.json ({"type": "Sprite", "fields": {...}}).
/// </summary>
public static class ContentAssets
{
    /// <summary>The asset, or null when the source holds none of that name and type. Throws DocumentException for a description that does not read.</summary>
    public static Asset? Make(IDocumentSource source, DocumentReader reader, Type type, string name, Action<string>? fileUsed = null)
    {
        if (type == typeof(TextAsset))
        {
            foreach (var candidate in new[] { $"text/{name}.csv", $"text/{name}.txt", $"text/{name}" })
            {
                var p = DocumentPaths.Normalize(candidate, out _);
                if (p == null || !source.TryRead(p, out var bytes)) continue;
                fileUsed?.Invoke(p);
                return new TextAsset(name, DecodeText(bytes));
            }
            return null;
        }
        var doc = DocumentPaths.Normalize($"assets/{name}.json", out _);
        if (doc == null || !source.Exists(doc)) return null;
        fileUsed?.Invoke(doc);
        var a = (Asset)reader.ReadData(doc, typeof(Asset));
        if (!type.IsInstanceOfType(a)) return null;
        a.Name = name;
        return a;
    }

    /// <summary>UTF-8 text without a byte-order mark.</summary>
    public static string DecodeText(byte[] bytes)
    {
        var s = System.Text.Encoding.UTF8.GetString(bytes);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }
}
