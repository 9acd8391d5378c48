namespace Herdlands.Engine.Documents;

/// <summary>
/// A document that cannot be read or written. The message names the file, the object path and the field,
/// so content authors can go straight to the line at fault.
/// </summary>
public sealed class DocumentException : Exception
{
    /// <summary>The document (content-relative path) where the fault is written, or empty.</summary>
    public string File { get; }
    /// <summary>Slash-separated object names from the top of the document, or empty.</summary>
    public string ObjectPath { get; }
    /// <summary>Component and field, e.g. "DmgTaker.drops[2].amount", or a key of the object, or empty.</summary>
    public string Field { get; }
    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    public DocumentException(string file, string objectPath, string field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    static string Compose(string file, string objectPath, string field, string problem)
    {
        var parts = new List<string>(4);
        if (file.Length > 0) parts.Add(file);
        if (objectPath.Length > 0) parts.Add(objectPath);
        if (field.Length > 0) parts.Add(field);
        parts.Add(problem);
        return string.Join(": ", parts);
    }
}
