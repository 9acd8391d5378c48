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
/// String writes reach disk at once; other changes wait for the next <see cref="Flush"/>.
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
    bool dirty;
    bool saveDisabled;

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
            Flush();
        }
    }

    /// <summary>
    /// Writes pending changes to disk (atomically). True when everything is on disk, or nothing was
    /// pending; false (with an error line) when the write failed, in which case the old file is untouched
    /// and the changes stay pending for the next flush.
    /// </summary>
    public bool Flush()
    {
        lock (gate)
        {
            if (!dirty)
                return true;
            if (Path == null || saveDisabled)
                return false;
            string temp = TempPath;
            try
            {
                string? dir = IOPath.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir))
                    Directory.CreateDirectory(dir);
                byte[] bytes = Serialize();
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, Path, overwrite: true);
                dirty = false;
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
        if (Path != null)
            dirty = true;
    }

    static bool CheckKey(string key)
    {
        if (key != null)
            return true;
        Log.Error("Store key is null");
        return false;
    }

    void Load()
    {
        string path = Path!;
        // A temporary file left by a crash is an unfinished write; the main file still holds the last state.
        if (File.Exists(TempPath))
            TryDelete(TempPath);
        if (!File.Exists(path))
            return;

        string problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (TryParse(bytes, values, out problem))
                return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        values.Clear();

        string aside = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n;
        try
        {
            File.Move(path, aside);
            Log.Error($"Store file '{path}' could not be read ({problem}); moved it to '{aside}' and starting with an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would overwrite the only copy; keep it and run this session without saving.
            saveDisabled = true;
            Log.Error($"Store file '{path}' could not be read ({problem}) nor moved aside ({e.Message}); starting with an empty store that will not be saved.");
        }
    }

    static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, out string problem)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail("top level is not an object", out problem);
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v != FormatVersion)
                return Fail($"missing or unknown format version (expected {FormatVersion})", out problem);

            foreach (var section in root.EnumerateObject())
            {
                if (section.NameEquals("version"))
                    continue;
                bool known = section.NameEquals("ints") || section.NameEquals("floats") || section.NameEquals("strings");
                if (!known)
                    continue; // written by a later build; nothing we can use
                if (section.Value.ValueKind != JsonValueKind.Object)
                    return Fail($"'{section.Name}' is not an object", out problem);
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (!TryReadEntry(section.Name, item.Value, out Entry entry))
                        return Fail($"bad value for '{item.Name}' in '{section.Name}'", out problem);
                    into[item.Name] = entry;
                }
            }
        }
        problem = "";
        return true;
    }

    static bool TryReadEntry(string section, JsonElement value, out Entry entry)
    {
        entry = default;
        switch (section)
        {
            case "ints":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
                    return false;
                entry = new Entry(i);
                return true;
            case "floats":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f))
                {
                    entry = new Entry(f);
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
                return false;
            default:
                if (value.ValueKind != JsonValueKind.String)
                    return false;
                entry = new Entry(value.GetString()!);
                return true;
        }
    }

    static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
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
