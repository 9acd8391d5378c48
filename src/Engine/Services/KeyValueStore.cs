using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using IOPath = System.IO.Path;

namespace Herdlands.Engine;

/// <summary>
/// Persistent key-value store of ints, floats and strings (one key holds one value of one type).
/// Kept in one JSON file that is replaced atomically: the new content goes to a temporary file in the
/// same folder, is forced to disk, then renamed over the old file, so a crash or power loss at any
/// moment leaves either the old or the new state, never a torn file.
/// String writes reach disk at once; other changes wait for the next <see cref="Flush"/>, or for the background
/// save that <see cref="AutoSaveDelay"/> arms after a change.
/// A file that cannot be read (permissions, a folder in its place) or that a newer build wrote is left untouched
/// and the store runs without saving; one bad value is dropped or clamped, keeping the rest.
/// </summary>
public sealed class KeyValueStore
{
    const int FormatVersion = 1;

    enum Kind : byte { Int, Float, String }

    readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;

        public Entry(int v) { Kind = Kind.Int; Int = v; Float = 0; Text = null; }
        public Entry(float v) { Kind = Kind.Float; Int = 0; Float = v; Text = null; }
        public Entry(string v) { Kind = Kind.String; Int = 0; Float = 0; Text = v; }
    }

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys and values stay readable (Cyrillic text, quotes); the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    // Held for a whole write so the background save and an explicit flush never write at once; taken before gate.
    readonly object writeGate = new();
    bool dirty;
    long changes;
    Notice? notSaving;
    TimeSpan? autoSaveDelay;
    Timer? autoSave;
    bool autoSaveArmed;

    /// <summary>An in-memory store: works the same, never touches the disk.</summary>
    public KeyValueStore() { }

    /// <summary>
    /// Opens the store kept in <paramref name="path"/> (null gives an in-memory store). A missing file
    /// is an empty store; an unreadable one is moved aside with an error line and the store starts empty.
    /// </summary>
    public KeyValueStore(string? path)
    {
        if (path == null)
            return;
        Path = IOPath.GetFullPath(path);
        Load();
    }

    /// <summary>The store's file, or null for an in-memory store.</summary>
    public string? Path { get; }

    /// <summary>Why this store does not write to disk (shown to the player), or null when it saves normally.</summary>
    public Notice? NotSavingReason
    {
        get { lock (gate) return notSaving; }
    }

    /// <summary>Keeps the file as it is for the rest of the session: changes stay in memory only.</summary>
    public void DisableSaving(Notice reason)
    {
        lock (gate)
            notSaving ??= reason;
    }

    /// <summary>
    /// When set, a change is written in the background this long after it was made (later changes join the
    /// same write), so progress reaches disk soon without a write on the frame. Null (the default) waits for
    /// <see cref="Flush"/>.
    /// </summary>
    public TimeSpan? AutoSaveDelay
    {
        get { lock (gate) return autoSaveDelay; }
        set
        {
            lock (gate)
            {
                autoSaveDelay = value;
                if (value == null)
                {
                    autoSave?.Dispose();
                    autoSave = null;
                    autoSaveArmed = false;
                }
                else if (dirty)
                    ArmAutoSave();
            }
        }
    }

    /// <summary>Changes that have not reached disk yet.</summary>
    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    public int Count
    {
        get { lock (gate) return values.Count; }
    }

    string TempPath => Path + ".tmp";

    public bool HasKey(string key)
    {
        if (!CheckKey(key))
            return false;
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (!CheckKey(key))
            return;
        lock (gate)
        {
            if (values.Remove(key))
                MarkDirty();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0)
                return;
            values.Clear();
            MarkDirty();
        }
    }

    /// <summary>The int under <paramref name="key"/>; the default when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!CheckKey(key))
            return defaultValue;
        lock (gate)
            return values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        if (!CheckKey(key))
            return;
        lock (gate)
        {
            if (values.TryGetValue(key, out var e) && e.Kind == Kind.Int && e.Int == value)
                return;
            values[key] = new Entry(value);
            MarkDirty();
        }
    }

    /// <summary>The float under <paramref name="key"/>; the default when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!CheckKey(key))
            return defaultValue;
        lock (gate)
            return values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        if (!CheckKey(key))
            return;
        lock (gate)
        {
            if (values.TryGetValue(key, out var e) && e.Kind == Kind.Float && e.Float.Equals(value))
                return;
            values[key] = new Entry(value);
            MarkDirty();
        }
    }

    /// <summary>The string under <paramref name="key"/>; the default when missing or of another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!CheckKey(key))
            return defaultValue;
        lock (gate)
            return values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    /// <summary>Stores the string (null as "") and flushes the whole store to disk at once.</summary>
    public void SetString(string key, string value)
    {
        if (!CheckKey(key))
            return;
        value ??= "";
        lock (gate)
        {
            if (!(values.TryGetValue(key, out var e) && e.Kind == Kind.String && e.Text == value))
            {
                values[key] = new Entry(value);
                MarkDirty();
            }
        }
        Flush();
    }

    /// <summary>
    /// Writes pending changes to disk (atomically). True when everything is on disk, or nothing was
    /// pending; false (with an error line) when the write failed, in which case the old file is untouched
    /// and the changes stay pending for the next flush.
    /// </summary>
    public bool Flush()
    {
        lock (writeGate)
        {
            byte[] bytes;
            long version;
            lock (gate)
            {
                if (!dirty)
                    return true;
                if (Path == null || notSaving != null)
                    return false;
                bytes = Serialize();
                version = changes;
            }
            string temp = TempPath;
            try
            {
                string? dir = IOPath.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir))
                    Directory.CreateDirectory(dir);
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, Path, overwrite: true);
                lock (gate)
                {
                    // Changes made while writing still wait for the next save.
                    if (changes == version)
                        dirty = false;
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                TryDelete(temp);
                Log.Error($"Could not save store '{Path}': {e.Message}");
                return false;
            }
        }
    }

    void MarkDirty()
    {
        // An in-memory store has nothing to write.
        if (Path == null)
            return;
        dirty = true;
        changes++;
        if (autoSaveDelay != null && notSaving == null)
            ArmAutoSave();
    }

    // Called under gate. The first change since the last save arms the timer; later ones ride along.
    void ArmAutoSave()
    {
        if (autoSaveArmed || autoSaveDelay == null)
            return;
        autoSaveArmed = true;
        autoSave ??= new Timer(_ => AutoSaveNow());
        autoSave.Change(autoSaveDelay.Value, Timeout.InfiniteTimeSpan);
    }

    void AutoSaveNow()
    {
        lock (gate)
            autoSaveArmed = false;
        try
        {
            if (!Flush())
                lock (gate)
                {
                    // A failed write (disk full) tries again later rather than on every change.
                    if (dirty && notSaving == null)
                        ArmAutoSave();
                }
        }
        catch (Exception e)
        {
            Log.Error($"Background save of '{Path}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    static bool CheckKey(string key)
    {
        if (key != null)
            return true;
        Log.Error("Store key is null");
        return false;
    }

    public const string UnreadableKey = "SAVE_UNREADABLE";
    public const string NewerKey = "SAVE_NEWER";
    public const string StuckKey = "SAVE_STUCK";
    public static readonly Notice Unreadable = new(UnreadableKey, "Saved progress could not be read, so this session will not save.");
    public static readonly Notice Newer = new(NewerKey, "Saved progress is from a newer version of Herdlands, so this session will not save.");
    public static readonly Notice Stuck = new(StuckKey, "Saved progress is damaged and could not be set aside, so this session will not save.");

    enum Outcome { Read, Corrupt, Newer }

    void Load()
    {
        string path = Path!;
        // A temporary file left by a crash is an unfinished write; the main file still holds the last state.
        if (File.Exists(TempPath))
            TryDelete(TempPath);
        if (!File.Exists(path) && !Directory.Exists(path))
            return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not the content's fault (permissions, a folder in its place): the file may be fine, so never replace it.
            notSaving = Unreadable;
            Log.Error($"Store file '{path}' could not be read ({e.Message}); left as it is, and this session will not save.");
            return;
        }

        var repairs = new List<string>();
        var outcome = Parse(bytes, values, repairs, out string problem);
        if (outcome == Outcome.Read)
        {
            if (repairs.Count > 0)
                KeepDamagedCopy(path, repairs);
            return;
        }
        values.Clear();
        if (outcome == Outcome.Newer)
        {
            notSaving = Newer;
            Log.Error($"Store file '{path}' {problem}; left as it is, and this session will not save.");
            return;
        }

        string aside = FreeName(path + ".corrupt-");
        try
        {
            File.Move(path, aside);
            Log.Error($"Store file '{path}' could not be read ({problem}); moved it to '{aside}' and starting with an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would overwrite the only copy; keep it and run this session without saving.
            notSaving = Stuck;
            Log.Error($"Store file '{path}' could not be read ({problem}) nor moved aside ({e.Message}); starting with an empty store that will not be saved.");
        }
    }

    // Every dropped or clamped value gets its line; the file as it was is copied aside before the next save replaces it.
    static void KeepDamagedCopy(string path, List<string> repairs)
    {
        foreach (string r in repairs)
            Log.Warning($"Store file '{path}': {r}");
        string copy = FreeName(path + ".damaged-");
        try
        {
            File.Copy(path, copy);
            Log.Warning($"Store file '{path}' had {repairs.Count} bad value(s); kept the rest, and a copy of the file as it was in '{copy}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Store file '{path}' had {repairs.Count} bad value(s); kept the rest (no copy of the file as it was: {e.Message}).");
        }
    }

    static string FreeName(string prefix)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = prefix + stamp;
        for (int n = 1; File.Exists(name) || Directory.Exists(name); n++)
            name = prefix + stamp + "-" + n;
        return name;
    }

    static Outcome Parse(byte[] bytes, Dictionary<string, Entry> into, List<string> repairs, out string problem)
    {
        // The parser takes bad UTF-8 inside strings and only fails when the text is asked for.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            return Fail("not valid UTF-8 text", out problem);
        try
        {
            return ParseJson(bytes, into, repairs, out problem);
        }
        catch (InvalidOperationException)
        {
            // A "\ud800" escape: JSON allows it, but it is no text.
            into.Clear();
            repairs.Clear();
            return Fail("holds an escape that is not valid Unicode", out problem);
        }
    }

    static Outcome ParseJson(byte[] bytes, Dictionary<string, Entry> into, List<string> repairs, out string problem)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return Outcome.Corrupt;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail("top level is not an object", out problem);
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v < 1)
                return Fail($"missing or unknown format version (expected {FormatVersion})", out problem);
            if (v > FormatVersion)
            {
                problem = $"was written in format version {v} by a newer build (this one reads up to {FormatVersion})";
                return Outcome.Newer;
            }

            foreach (var section in root.EnumerateObject())
            {
                if (section.NameEquals("version"))
                    continue;
                bool known = section.NameEquals("ints") || section.NameEquals("floats") || section.NameEquals("strings");
                if (!known)
                    continue; // written by a later build; nothing we can use
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    repairs.Add($"dropped section '{section.Name}' (not an object)");
                    continue;
                }
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (TryReadEntry(section.Name, item.Value, out Entry entry, out string? repair))
                        into[item.Name] = entry;
                    if (repair != null)
                        repairs.Add($"{repair} '{item.Name}' in '{section.Name}'");
                }
            }
        }
        problem = "";
        return Outcome.Read;
    }

    // False drops the value; a repair text says what was dropped or clamped.
    static bool TryReadEntry(string section, JsonElement value, out Entry entry, out string? repair)
    {
        entry = default;
        repair = null;
        switch (section)
        {
            case "ints":
                if (value.ValueKind != JsonValueKind.Number)
                    break;
                if (value.TryGetInt32(out int i))
                {
                    entry = new Entry(i);
                    return true;
                }
                // A whole number beyond range or a fraction: the nearest value an int holds.
                double d = NumberOf(value);
                int near = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue
                    : (int)Math.Round(d, MidpointRounding.AwayFromZero);
                entry = new Entry(near);
                repair = $"clamped {value.GetRawText()} to {near.ToString(CultureInfo.InvariantCulture)} for";
                return true;
            case "floats":
                if (value.ValueKind == JsonValueKind.Number)
                {
                    if (value.TryGetSingle(out float exact) && float.IsFinite(exact))
                    {
                        entry = new Entry(exact);
                        return true;
                    }
                    double f = NumberOf(value);
                    if (Math.Abs(f) <= float.MaxValue)
                    {
                        entry = new Entry((float)f);
                        return true;
                    }
                    entry = new Entry(f > 0 ? float.MaxValue : float.MinValue);
                    repair = $"clamped {value.GetRawText()} to the largest float for";
                    return true;
                }
                if (value.ValueKind == JsonValueKind.String)
                {
                    // JSON has no NaN or infinities; those are written as text.
                    switch (value.GetString())
                    {
                        case "NaN": entry = new Entry(float.NaN); return true;
                        case "Infinity": entry = new Entry(float.PositiveInfinity); return true;
                        case "-Infinity": entry = new Entry(float.NegativeInfinity); return true;
                    }
                }
                break;
            default:
                if (value.ValueKind != JsonValueKind.String)
                    break;
                entry = new Entry(value.GetString()!);
                return true;
        }
        repair = $"dropped {Describe(value)} value of";
        return false;
    }

    // Numbers too large even for a double read as an infinity of their sign.
    static double NumberOf(JsonElement value)
    {
        if (value.TryGetDouble(out double d) && double.IsFinite(d))
            return d;
        return value.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
    }

    static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => "a true/false",
        JsonValueKind.Null => "a null",
        _ => "an unreadable",
    };

    static Outcome Fail(string why, out string problem)
    {
        problem = why;
        return Outcome.Corrupt;
    }

    byte[] Serialize()
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        // Sorted so the same state always gives the same file.
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256 + keys.Length * 32);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "ints", Kind.Int, keys);
            WriteSection(w, "floats", Kind.Float, keys);
            WriteSection(w, "strings", Kind.String, keys);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    void WriteSection(Utf8JsonWriter w, string name, Kind kind, string[] keys)
    {
        w.WriteStartObject(name);
        foreach (string key in keys)
        {
            var e = values[key];
            if (e.Kind != kind)
                continue;
            switch (kind)
            {
                case Kind.Int:
                    w.WriteNumber(key, e.Int);
                    break;
                case Kind.Float:
                    if (float.IsFinite(e.Float))
                        w.WriteNumber(key, e.Float);
                    else
                        w.WriteString(key, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    w.WriteString(key, e.Text);
                    break;
            }
        }
        w.WriteEndObject();
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
