/*
 * Holds the components, plain data types and helpers that the document tests share. Documents name
 * these types and fields as text, so renaming one here breaks the JSON and the expected messages
 * in the tests. MemoryContent ties an in-memory source, a layer and a reader together and records
 * the files read. LogCapture and TempDir each change something outside the test, so they must be
 * disposed.
 */
using System.Numerics;
using System.Text;
using Herdlands.Engine.Documents;

namespace Herdlands.Engine.Tests.Documents;

/// <summary>
/// The names and their order appear word for word in the error expected for an unknown mood.
/// </summary>
public enum Mood { Calm, Angry, Scared }
/// <summary>
/// The values are separate bits, so abilities can be combined, for instance Swims with Digs as 1 +
/// 4 = 5.
/// </summary>
[Flags] public enum Traits { None = 0, Swims = 1, Flies = 2, Digs = 4 }

public class Drop { public string item = ""; public int amount; public Mood mood; }
public struct Span { public float min, max; }
public class Shape { public int sides; }
/// <summary>
/// A field declared as Shape can also hold a Star, which has one field more than the declared type.
/// </summary>
public class Star : Shape { public float spikes; }

/// <summary>One field of every kind a document carries.</summary>
public class Everything : Component
{
    public int count;
    public long big;
    public byte small;
    public float speed = 1.5f;
    public double precise;
    public bool flag;
    public string label = "x";
    /// <summary>
    /// Starts with a text so that a null from a document can be told from a field the document left
    /// out.
    /// </summary>
    public string? nothing = "set in code";
    public char letter = 'a';
    public Mood mood;
    public Traits abilities;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Color soft;
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    public List<Drop> drops = new();
    public Drop single = new();
    public Span span;
    public Shape shape = new();
    public Dictionary<string, float> weights = new();
    public int? maybe;
    public SceneObject? other;
    public Everything? peer;
    public Transform? where;
    public List<Component> mixed = new();
    public Counter? second;
    public SceneObject? templateRoot;
    public Counter? templateCounter;
    public Sprite? sprite;
    public SoundClip? clip;
    public Asset? anyAsset;
    public EventList onDone = new();
    /// <summary>
    /// Private but marked for the document; the Hidden property gives tests a way to see it. The
    /// field after it is the reverse: public, yet kept out.
    /// </summary>
    [Serialized] int hidden;
    [NotSerialized] public int runtimeOnly;
    public int Hidden { get => hidden; set => hidden = value; }
}

/// <summary>Event target: records what it was asked to do.</summary>
public class Counter : Component
{
    public int total;
    public string lastText = "";
    /// <summary>
    /// Event lists find these methods by name and argument type, so changing a signature breaks the
    /// documents that bind to it.
    /// </summary>
    public void Add(int n) => total += n;
    public void Bump() => total++;
    public void Say(string s) => lastText = s;
    /// <summary>
    /// The cast drops the fraction: 7 * 1.5 = 10.5 becomes 10.
    /// </summary>
    public void Scale(float f) => total = (int)(total * f);
    public SceneObject? followed;
    public void Follow(SceneObject o) => followed = o;
}

public class ClickButton : Component
{
    public EventList onClick = new();
    public void Click() => onClick.Invoke();
}

public class Health : Component
{
    public float hp = 100;
    public Mood mood;
    public Drop loot = new();
    public Health? buddy;
    public Transform? head;
}

/// <summary>Sees, at creation, what the document set and which other objects are already in the scene.</summary>
public class CreationProbe : Component
{
    public int value;
    public string lookFor = "";
    /// <summary>
    /// Differs from the default of value, 0, so that a probe that was never created stands out.
    /// </summary>
    public int valueAtCreation = -1;
    public bool foundAtCreation;
    public bool otherActiveAtCreation;
    public static readonly List<string> Order = new();
    protected override void OnCreated()
    {
        valueAtCreation = value;
        // Searches inactive objects too, so that "present" and "active" are recorded as two
        // separate findings.
        var other = Find.ObjectIncludingInactive(lookFor);
        foundAtCreation = other != null;
        otherActiveAtCreation = other?.ActiveInHierarchy ?? false;
        Order.Add("created " + Owner.Name);
    }
    protected override void OnEnabled() => Order.Add("enabled " + Owner.Name);
}

public class Settings2 { public List<string> dlcList = new(); public int version; }

/// <summary>In-memory content plus a reader over it.</summary>
public sealed class MemoryContent
{
    /// <summary>
    /// The name given here is the one that "looked in test content" quotes in the reader's
    /// messages.
    /// </summary>
    public readonly MemorySource Source = new("test content");
    public readonly DocumentLayer Layer;
    public readonly DocumentReader Reader;
    public readonly List<string> Reads = new();
    public MemoryContent()
    {
        Layer = new DocumentLayer(Source);
        // The callback adds a path for each file the reader reports as read, which lets a test
        // count repeated reads.
        Reader = new DocumentReader(Layer) { FileRead = (_, p) => Reads.Add(p) };
    }
    /// <summary>
    /// Returns the same instance so that several files can be added in one expression.
    /// </summary>
    public MemoryContent Add(string path, string json) { Source.Add(path, json); return this; }
    public SceneDocument Scene(string path) => Reader.ReadScene(path);
}

/// <summary>Collects log lines during a test.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    readonly bool echo;
    public LogCapture()
    {
        // The old setting is remembered because it belongs to the whole process and has to be put
        // back afterwards.
        echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        Log.MessageLogged += OnLine;
    }
    void OnLine(LogLevel l, string m) { lock (Lines) Lines.Add((l, m)); }
    public string[] Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
    /// <summary>
    /// The log's event is static; without this step it would hold on to the capture and keep
    /// feeding it lines from later tests.
    /// </summary>
    public void Dispose() { Log.MessageLogged -= OnLine; Log.EchoToConsole = echo; }
}

public sealed class TempDir : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run side by side out of each other's folders.
    /// System.IO.Path is written out because the field itself is called Path.
    /// </summary>
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "herdlands-doc-" + Guid.NewGuid().ToString("N"));
    public TempDir() { Directory.CreateDirectory(Path); }
    public string Write(string rel, string text)
    {
        var f = System.IO.Path.Combine(Path, rel);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(f)!);
        // Written without a byte order mark, so a file starts with one only if the text itself
        // does.
        File.WriteAllText(f, text, new UTF8Encoding(false));
        return f;
    }
    /// <summary>
    /// A folder that cannot be removed because of an IO error is left behind and does not fail the
    /// test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
