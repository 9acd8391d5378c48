namespace Herdlands.Engine.Documents;

/// <summary>
/// Content paths: relative, slash-separated, inside the content root ("templates/NAME.json").
/// Anything that could point elsewhere (absolute, drive, "..", empty or dot segments, control characters) is refused.
/// </summary>
public static class DocumentPaths
{
    /// <summary>The normalised path (backslashes read as slashes), or null with the reason.</summary>
    public static string? Normalize(string? path, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(path)) { reason = "the path is empty"; return null; }
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/')) { reason = $"'{Printable.Of(path)}' is absolute"; return null; }
        if (p.Length >= 2 && p[1] == ':') { reason = $"'{Printable.Of(path)}' names a drive"; return null; }
        foreach (var ch in p)
            if (char.IsControl(ch)) { reason = $"'{Printable.Of(path)}' holds a control character"; return null; }
        var segs = p.Split('/');
        foreach (var s in segs)
        {
            if (s.Length == 0) { reason = $"'{path}' has an empty segment"; return null; }
            if (s == "." || s == "..") { reason = $"'{path}' leaves its folder"; return null; }
            if (s.EndsWith(' ') || s.EndsWith('.')) { reason = $"'{path}' has a segment ending in a space or dot"; return null; }
        }
        return p;
    }

    public static bool IsSafe(string? path) => Normalize(path, out _) != null;

    /// <summary>A scene's name from its path: the part after the last "/" and before the last ".".</summary>
    public static string SceneName(string path)
    {
        int slash = path.LastIndexOfAny(new[] { '/', '\\' });
        var file = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
