namespace Herdlands.Engine;

/// <summary>A line for the player: its key in the game's text tables and the English text used without them.</summary>
public readonly record struct Notice(string Key, string Text);

/// <summary>
/// Short lines the player must see whatever screen is up (for example that progress is not being saved). They stay
/// for the session; the window draws them over everything, a headless run only logs them.
/// </summary>
public static class Notices
{
    static readonly object Gate = new();
    static Notice[] items = Array.Empty<Notice>();

    /// <summary>Turns a key into the text of the player's language, or null to keep the English; set by the game.</summary>
    public static Func<string, string?>? Translate { get; set; }

    /// <summary>The lines to show, oldest first.</summary>
    public static IReadOnlyList<Notice> Current
    {
        get { lock (Gate) return items; }
    }

    /// <summary>What to draw for a line: the translated text when the tables have it.</summary>
    public static string TextOf(Notice n)
    {
        string? t = null;
        try { t = Translate?.Invoke(n.Key); }
        catch (Exception e) { Log.Warning($"Notice text for '{n.Key}' failed: {e.Message}"); Translate = null; }
        return string.IsNullOrEmpty(t) ? n.Text : t;
    }

    /// <summary>Adds a line (once: the same key again is ignored) and logs it.</summary>
    public static void Post(Notice notice)
    {
        if (string.IsNullOrWhiteSpace(notice.Text))
            return;
        lock (Gate)
        {
            if (Array.Exists(items, n => n.Key == notice.Key))
                return;
            items = [.. items, notice];
        }
        Log.Warning("Shown to the player: " + notice.Text);
    }

    /// <summary>No lines (tests).</summary>
    public static void Reset()
    {
        lock (Gate) items = Array.Empty<Notice>();
        Translate = null;
    }
}
