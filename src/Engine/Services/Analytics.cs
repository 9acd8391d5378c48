using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Herdlands.Engine;

/// <summary>One recorded custom event.</summary>
public sealed record AnalyticsEvent(DateTime TimeUtc, string Name, IReadOnlyList<(string Key, string Value)> Parameters);

/// <summary>
/// Custom analytics events, kept locally: one JSON line per event in the file given to
/// <see cref="OpenFile"/>, echoed to the log, and kept in a short in-memory history.
/// </summary>
public static class Analytics
{
    /// <summary>How many events <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 100;

    static readonly object Gate = new();
    static readonly Queue<AnalyticsEvent> recent = new();
    static readonly LineFile file = new(Gate);

    // Relaxed escaping keeps Cyrillic and other text readable in the file; it is never embedded in HTML.
    static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Raised after each event with its name and parameters in the order given.</summary>
    public static event Action<string, IReadOnlyList<(string Key, string Value)>>? EventRecorded;

    /// <summary>The last <see cref="RecentCapacity"/> events, oldest first (a snapshot).</summary>
    public static IReadOnlyList<AnalyticsEvent> Recent
    {
        get { lock (Gate) return recent.ToArray(); }
    }

    public static string? FilePath
    {
        get => file.Path;
    }

    /// <summary>Starts appending event lines to <paramref name="path"/>; false (with a warning) if it cannot be opened.</summary>
    public static bool OpenFile(string path)
    {
        if (file.Open(path, out string? error)) return true;
        Log.Warning($"Could not open analytics file '{path}': {error}");
        return false;
    }

    public static void CloseFile()
    {
        file.Close();
    }

    /// <summary>Closes the file, forgets the history and drops all listeners.</summary>
    public static void Reset()
    {
        CloseFile();
        lock (Gate) recent.Clear();
        EventRecorded = null;
    }

    public static void CustomEvent(string name, params (string Key, string Value)[] parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Analytics event without a name ignored");
            return;
        }

        // Copy so a caller reusing its array cannot rewrite history; null texts become empty.
        var copy = new (string Key, string Value)[parameters?.Length ?? 0];
        for (int i = 0; i < copy.Length; i++)
            copy[i] = (parameters![i].Key ?? "", parameters[i].Value ?? "");

        var ev = new AnalyticsEvent(DateTime.UtcNow, name, copy);
        string line = ToJsonLine(ev);

        lock (Gate)
        {
            if (recent.Count == RecentCapacity)
                recent.Dequeue();
            recent.Enqueue(ev);
            if (!file.TryWriteLine(line, out var failed, out var reason))
                Log.Warning($"Analytics file '{failed}' failed ({reason}); events are no longer written to it.");
        }

        Log.Info(Describe(ev));

        var handlers = EventRecorded;
        if (handlers == null)
            return;
        foreach (Action<string, IReadOnlyList<(string Key, string Value)>> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(name, copy);
            }
            catch (Exception e)
            {
                // A broken listener must not take down the game code that reported the event.
                Log.Error($"Analytics listener failed on '{name}': {e}");
            }
        }
    }

    internal static string ToJsonLine(AnalyticsEvent ev)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, JsonOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", ev.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", ev.Name);
            w.WriteStartObject("params");
            foreach (var (key, value) in ev.Parameters)
                w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static string Describe(AnalyticsEvent ev)
    {
        var sb = new StringBuilder("Analytics event ").Append(ev.Name);
        for (int i = 0; i < ev.Parameters.Count; i++)
            sb.Append(i == 0 ? ": " : ", ").Append(ev.Parameters[i].Key).Append('=').Append(ev.Parameters[i].Value);
        return sb.ToString();
    }
}
