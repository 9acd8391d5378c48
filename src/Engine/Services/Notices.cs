namespace Herdlands.Engine;

/// <summary>
/// Short lines the player must see whatever screen is up (for example that progress is not being saved). They stay
/// for the session; the window draws them over everything, a headless run only logs them.
/// </summary>
public static class Notices
{
    static readonly object Gate = new();
    static string[] items = Array.Empty<string>();

    /// <summary>The lines to show, oldest first.</summary>
    public static IReadOnlyList<string> Current
    {
        get { lock (Gate) return items; }
    }

    /// <summary>Adds a line (once: the same text again is ignored) and logs it.</summary>
    public static void Post(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return;
        lock (Gate)
        {
            if (Array.IndexOf(items, text) >= 0)
                return;
            items = [.. items, text];
        }
        Log.Warning("Shown to the player: " + text);
    }

    /// <summary>No lines (tests).</summary>
    public static void Reset()
    {
        lock (Gate) items = Array.Empty<string>();
    }
}
