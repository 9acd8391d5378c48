using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// How a creature kind looks, as data: a body plan with its proportions and colours. Each plan builds its own shape;
/// a new plan is a new subclass, so the game's tables add looks, not cases.
/// </summary>
public abstract class CreatureLook
{
    /// <summary>A fresh shape for one creature (models copy it, so it is never shared).</summary>
    public abstract CreatureShape Build();

    /// <summary>Extra parts by name, separated by spaces or commas (see <see cref="KnownParts"/>).</summary>
    public string parts = "";

    /// <summary>The part names this body plan knows.</summary>
    public virtual IReadOnlyCollection<string> KnownParts => Array.Empty<string>();

    public bool Has(string part)
    {
        if (string.IsNullOrEmpty(parts)) return false;
        foreach (var n in Names(parts)) if (string.Equals(n, part, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static IEnumerable<string> Names(string list) => list.Split(new[] { ' ', ',', ';' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>What is wrong with the description (an unknown part, a colour left out), or null when it can be built.</summary>
    public virtual string? Problem()
    {
        foreach (var n in Names(parts ?? ""))
            if (!KnownParts.Contains(n, StringComparer.OrdinalIgnoreCase)) return $"unknown part \"{n}\"";
        foreach (var (name, color) in NeededColours())
            if (color.A <= 0f) return $"no colour for \"{name}\"";
        return null;
    }

    /// <summary>The colours this description needs, by field name (a written description must give each one).</summary>
    public virtual IEnumerable<(string name, Color color)> NeededColours() => Array.Empty<(string, Color)>();
}

/// <summary>Proportions and colours of a four-legged animal. Lengths in metres.</summary>
public sealed class QuadrupedLook : CreatureLook
{
    public override CreatureShape Build() => CreatureModels.Quadruped(this);

    static readonly string[] Known = { "stripes", "spots", "rosettes", "hooves", "ruff", "tuft", "curledHorns" };
    public override IReadOnlyCollection<string> KnownParts => Known;

    public override IEnumerable<(string name, Color color)> NeededColours()
    {
        yield return ("body", body); yield return ("legs", legs); yield return ("head", head);
        if (mane || Has("ruff") || Has("tuft")) yield return ("accent", accent);
        if (horns || antlers || unicornHorn || hornOnSnout || tusks) yield return ("horn", horn);
        // Stripes and spots take the accent colour unless a pattern colour of their own is given.
        if (stripes > 0 || Has("stripes") || Has("spots") || Has("rosettes")) yield return (pattern.A > 0 ? "pattern" : "accent", PatternColor);
    }

    /// <summary>Colour of stripes and spots: <see cref="pattern"/> when given, else <see cref="accent"/>.</summary>
    public Color PatternColor => pattern.A > 0 ? pattern : accent;
    /// <summary>The pattern colour when one is given, else a fallback (a pegasus's wings in its body colour).</summary>
    public Color PatternColorOr(Color fallback) => pattern.A > 0 ? pattern : fallback;
    /// <summary>Stripes and spots (and a pegasus's wings) in this colour when given.</summary>
    public Color pattern = Color.Clear;

    public float bodyLength = 1.2f, bodyWidth = 0.45f, bodyHeight = 0.5f;
    public float legLength = 0.6f, legThickness = 0.13f;
    public float neckLength = 0.35f, neckThickness = 0.2f, neckAngle = 50f;
    public Vector3 headSize = new(0.26f, 0.26f, 0.34f);
    public float snoutLength = 0.2f, snoutWidth = 0.14f;
    public float tailLength = 0.4f, tailThickness = 0.08f, tailDroop = 35f;
    public float earSize = 0.1f;
    public bool pointedEars = true, horns, antlers, mane, hornOnSnout, unicornHorn, trunk, tusks, roundBody, wings;
    public Color body = Color.Hex("#8A7A66"), legs = Color.Hex("#6E604F"), head = Color.Hex("#8A7A66");
    public Color snout = Color.Hex("#3A3330"), accent = Color.Hex("#4A3E34"), horn = Color.Hex("#E8DFC8"), eye = Color.Hex("#1E1A18");
    /// <summary>Alternating body segments in <see cref="accent"/> (a zebra's stripes); 0 for none.</summary>
    public int stripes;
    /// <summary>Tail tip in this colour when its alpha is above 0 (a fox's white tip).</summary>
    public Color tailTip = Color.Clear;
    public float wingSpan = 2.4f;
}

/// <summary>Proportions and colours of a bird.</summary>
public sealed class BirdLook : CreatureLook
{
    public override CreatureShape Build() => CreatureModels.Bird(this);

    static readonly string[] Known = { "hookedBeak" };
    public override IReadOnlyCollection<string> KnownParts => Known;

    public override IEnumerable<(string name, Color color)> NeededColours()
    {
        yield return ("body", body); yield return ("wings", wings); yield return ("head", head); yield return ("beak", beak);
    }

    public float bodyLength = 0.4f, bodyWidth = 0.26f, bodyHeight = 0.26f;
    public float headSize = 0.18f, beakLength = 0.1f, legLength = 0.14f;
    public float wingSpan = 0.9f, wingChord = 0.26f, tailLength = 0.18f;
    public Color body = Color.Hex("#7C8794"), wings = Color.Hex("#66707C"), head = Color.Hex("#7C8794");
    public Color beak = Color.Hex("#E0A63A"), legs = Color.Hex("#C98A3A"), eye = Color.Hex("#1E1A18");
    public bool earTufts, bigEyes;
    public float flapRate = 4f;
}

/// <summary>Proportions and colours of a person (or a troll).</summary>
public sealed class HumanoidLook : CreatureLook
{
    public override CreatureShape Build() => CreatureModels.Humanoid(this);

    public override IEnumerable<(string name, Color color)> NeededColours()
    {
        yield return ("skin", skin); yield return ("shirt", shirt); yield return ("trousers", trousers); yield return ("hair", hair);
    }

    public float height = 1.75f, shoulderWidth = 0.46f, girth = 0.26f;
    public Color skin = Color.Hex("#E4B899"), shirt = Color.Hex("#4F7FB8"), trousers = Color.Hex("#3D4A5C"), hair = Color.Hex("#5A3C28"), shoes = Color.Hex("#2E2A28");
    public bool dress, longHair;
    /// <summary>A heavy build: a round belly, arms hanging to the knees with big fists, the head low and forward,
    /// tusks from the jaw and wide pointed ears.</summary>
    public bool heavy;
}

/// <summary>Proportions and colours of a legless animal: a row of body segments in two alternating colours.</summary>
public sealed class SerpentLook : CreatureLook
{
    public override CreatureShape Build() => CreatureModels.Serpent(this);

    public override IEnumerable<(string name, Color color)> NeededColours()
    {
        yield return ("body", body); yield return ("band", band);
    }

    public int segments = 7;
    /// <summary>Segment size; segments sit <see cref="spacing"/> apart going back from <see cref="front"/> (z).</summary>
    public Vector3 segmentSize = new(0.14f, 0.1f, 0.24f);
    public float spacing = 0.22f, front = 0.7f, tailAt = -0.95f;
    public Vector3 tailSize = new(0.12f, 0.35f, 0.1f);
    public Vector3 headSize = new(0.2f, 0.12f, 0.22f), headAt = new(0f, 0.07f, 0.9f), eyeOffset = new(0.09f, 0.04f, 0.05f);
    public Color body = Color.Hex("#5E8F3A"), band = Color.Hex("#C9B456"), eye = Color.Hex("#1E1A18");
    public float strideLength = 0.6f, shadowRadius = 0.6f;
}

/// <summary>
/// The creature looks the game registers by kind name at start. Models ask here by the kind they show; a kind
/// nobody registered gets a plain mid-sized four-legged animal.
/// </summary>
public static class CreatureLooks
{
    static readonly Dictionary<string, CreatureLook> looks = new(StringComparer.Ordinal);
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public static void Register(string kind, CreatureLook look)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(look);
        lock (looks) looks[kind] = look;
    }

    /// <summary>Forgets a kind's look (it is drawn plain until registered again).</summary>
    public static bool Unregister(string kind) { lock (looks) return looks.Remove(kind ?? ""); }

    public static bool IsRegistered(string kind) { lock (looks) return looks.ContainsKey(kind); }

    /// <summary>The registered description of a kind, or null (portraits read their colours and features from it).</summary>
    public static CreatureLook? Find(string kind) { lock (looks) return looks.TryGetValue(kind ?? "", out var l) ? l : null; }

    public static IReadOnlyList<string> Kinds { get { lock (looks) return looks.Keys.ToList(); } }

    /// <summary>A fresh shape for a kind: its registered look, or the plain animal.</summary>
    public static CreatureShape Shape(string kind)
    {
        CreatureLook? look;
        lock (looks) looks.TryGetValue(kind ?? "", out look);
        if (look == null) return Plain();
        var problem = look.Problem();
        if (problem != null)
        {
            // Said once per kind, not once per creature spawned.
            bool first;
            lock (looks) first = reported.Add(kind!);
            if (first) Log.Warning($"Creature look \"{kind}\": {problem}; drawn as a plain animal");
            return Plain();
        }
        return look.Build();
    }

    /// <summary>The plain mid-sized four-legged animal of a kind nobody described (or described wrongly).</summary>
    public static CreatureShape Plain() => CreatureModels.Quadruped(new QuadrupedLook());

    /// <summary>Forgets which broken looks were already reported (tests).</summary>
    public static void ResetReports()
    {
        lock (looks) reported.Clear();
    }
}

/// <summary>The body plans: each builds a creature's parts from its look's proportions.</summary>
public static partial class CreatureModels
{
    /// <summary>The registered look of a kind (see <see cref="CreatureLooks"/>).</summary>
    public static CreatureShape ForKind(string kind) => CreatureLooks.Shape(kind);

    static Vector3 V(float x, float y, float z) => new(x, y, z);
}
