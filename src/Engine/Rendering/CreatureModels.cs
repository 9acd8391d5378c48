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
}

/// <summary>Proportions and colours of a four-legged animal. Lengths in metres.</summary>
public sealed class QuadrupedLook : CreatureLook
{
    public override CreatureShape Build() => CreatureModels.Quadruped(this);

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

    public float height = 1.75f, shoulderWidth = 0.46f, girth = 0.26f;
    public Color skin = Color.Hex("#E4B899"), shirt = Color.Hex("#4F7FB8"), trousers = Color.Hex("#3D4A5C"), hair = Color.Hex("#5A3C28"), shoes = Color.Hex("#2E2A28");
    public bool dress, longHair;
}

/// <summary>Proportions and colours of a legless animal: a row of body segments in two alternating colours.</summary>
public sealed class SerpentLook : CreatureLook
{
    public override CreatureShape Build() => CreatureModels.Serpent(this);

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

    public static void Register(string kind, CreatureLook look)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(look);
        lock (looks) looks[kind] = look;
    }

    public static bool IsRegistered(string kind) { lock (looks) return looks.ContainsKey(kind); }

    public static IReadOnlyList<string> Kinds { get { lock (looks) return looks.Keys.ToList(); } }

    /// <summary>A fresh shape for a kind: its registered look, or the plain animal.</summary>
    public static CreatureShape Shape(string kind)
    {
        CreatureLook? look;
        lock (looks) looks.TryGetValue(kind ?? "", out look);
        return look?.Build() ?? CreatureModels.Quadruped(new QuadrupedLook());
    }
}

/// <summary>The body plans: each builds a creature's parts from its look's proportions.</summary>
public static class CreatureModels
{
    /// <summary>The registered look of a kind (see <see cref="CreatureLooks"/>).</summary>
    public static CreatureShape ForKind(string kind) => CreatureLooks.Shape(kind);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static CreatureShape Quadruped(QuadrupedLook s)
    {
        var shape = new CreatureShape();
        var parts = shape.parts;
        float bodyY = s.legLength + s.bodyHeight * 0.38f;
        float halfL = s.bodyLength * 0.5f;
        var bodyShape = s.roundBody ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;

        if (s.stripes > 0)
        {
            int n = s.stripes * 2 + 1;
            float seg = s.bodyLength / n;
            for (int i = 0; i < n; i++)
            {
                float z = -halfL + seg * (i + 0.5f);
                float taper = 1f - MathF.Pow(MathF.Abs(z) / halfL, 3f) * 0.25f;
                parts.Add(new CreaturePart(PartKind.Body, PrimitiveShape.Box, V(s.bodyWidth * taper, s.bodyHeight * taper, seg * 1.02f), V(0, bodyY, z), i % 2 == 0 ? s.body : s.accent));
            }
        }
        else if (s.roundBody)
            parts.Add(new CreaturePart(PartKind.Body, PrimitiveShape.Sphere, V(s.bodyWidth, s.bodyHeight, s.bodyLength), V(0, bodyY, 0), s.body));
        else
        {
            // A body of two overlapping blocks: chest and hindquarters, so the back line is not a plain box.
            parts.Add(new CreaturePart(PartKind.Body, PrimitiveShape.Box, V(s.bodyWidth, s.bodyHeight, s.bodyLength * 0.62f), V(0, bodyY, halfL * 0.36f), s.body));
            parts.Add(new CreaturePart(PartKind.Body, PrimitiveShape.Box, V(s.bodyWidth * 0.94f, s.bodyHeight * 0.92f, s.bodyLength * 0.5f), V(0, bodyY - s.bodyHeight * 0.02f, -halfL * 0.48f), s.body * 0.95f));
        }

        // Legs: tops under the body corners.
        float lx = MathF.Max(s.bodyWidth * 0.5f - s.legThickness * 0.55f, s.legThickness * 0.6f);
        float lz = halfL - s.legThickness * 0.9f;
        foreach (var (x, z) in new[] { (-lx, lz), (lx, lz), (-lx, -lz), (lx, -lz) })
        {
            parts.Add(new CreaturePart(PartKind.Leg, PrimitiveShape.Box, V(s.legThickness, s.legLength + s.bodyHeight * 0.2f, s.legThickness), V(x, (s.legLength + s.bodyHeight * 0.2f) * 0.5f, z), s.legs));
        }

        // Neck rising forward from the chest.
        float a = s.neckAngle * MathX.Deg2Rad;
        var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
        var neckBase = V(0, bodyY + s.bodyHeight * 0.2f, halfL - s.neckThickness * 0.4f);
        shape.headPivot = neckBase;
        var neckRot = V(90f - s.neckAngle, 0, 0);
        if (s.neckLength > 0.01f)
            parts.Add(new CreaturePart(PartKind.Neck, PrimitiveShape.Box, V(s.neckThickness, s.neckLength + s.neckThickness * 0.5f, s.neckThickness * 1.1f), neckBase + dir * (s.neckLength * 0.5f), s.body, neckRot));
        if (s.mane)
            parts.Add(new CreaturePart(PartKind.Mane, PrimitiveShape.Box, V(s.neckThickness * 0.4f, s.neckLength * 1.05f, s.neckThickness * 0.5f),
                neckBase + dir * (s.neckLength * 0.5f) + V(0, s.neckThickness * 0.35f, -s.neckThickness * 0.45f), s.accent, neckRot));

        var headC = neckBase + dir * s.neckLength + V(0, s.headSize.Y * 0.15f, s.headSize.Z * 0.3f);
        parts.Add(new CreaturePart(PartKind.Head, PrimitiveShape.Box, s.headSize, headC, s.head));
        var snoutC = headC + V(0, -s.headSize.Y * 0.18f, s.headSize.Z * 0.5f + s.snoutLength * 0.45f);
        if (s.trunk)
        {
            parts.Add(new CreaturePart(PartKind.Snout, PrimitiveShape.Cylinder, V(s.snoutWidth, s.snoutLength, s.snoutWidth),
                headC + V(0, -s.headSize.Y * 0.2f - s.snoutLength * 0.4f, s.headSize.Z * 0.5f + s.snoutWidth * 0.3f), s.head * 0.95f, V(-15, 0, 0)));
        }
        else if (s.snoutLength > 0.01f)
        {
            parts.Add(new CreaturePart(PartKind.Snout, PrimitiveShape.Box, V(s.snoutWidth, s.headSize.Y * 0.55f, s.snoutLength), snoutC, s.head * 0.92f));
            parts.Add(new CreaturePart(PartKind.Snout, PrimitiveShape.Box, V(s.snoutWidth * 0.7f, s.headSize.Y * 0.2f, s.snoutLength * 0.12f),
                snoutC + V(0, s.headSize.Y * 0.14f, s.snoutLength * 0.5f), s.snout));
        }
        // Eyes.
        foreach (float x in new[] { -1f, 1f })
            parts.Add(new CreaturePart(PartKind.Eye, PrimitiveShape.Sphere, V(s.headSize.X * 0.16f, s.headSize.X * 0.16f, s.headSize.X * 0.12f),
                headC + V(x * s.headSize.X * 0.5f, s.headSize.Y * 0.12f, s.headSize.Z * 0.22f), s.eye));
        // Ears.
        foreach (float x in new[] { -1f, 1f })
        {
            var earPos = headC + V(x * s.headSize.X * 0.32f, s.headSize.Y * 0.5f + s.earSize * 0.45f, -s.headSize.Z * 0.22f);
            if (s.trunk)
                parts.Add(new CreaturePart(PartKind.Ears, PrimitiveShape.Box, V(s.earSize * 0.15f, s.earSize * 1.1f, s.earSize), headC + V(x * (s.headSize.X * 0.5f + s.earSize * 0.05f), 0, -s.headSize.Z * 0.15f), s.head * 0.9f, V(0, x * 20f, 0)));
            else if (s.pointedEars)
                parts.Add(new CreaturePart(PartKind.Ears, PrimitiveShape.Cone, V(s.earSize * 0.8f, s.earSize * 1.3f, s.earSize * 0.5f), earPos, s.head * 0.9f, V(0, 0, -x * 12f)));
            else
                parts.Add(new CreaturePart(PartKind.Ears, PrimitiveShape.Sphere, V(s.earSize, s.earSize, s.earSize * 0.5f), earPos - V(0, s.earSize * 0.15f, 0), s.head * 0.85f));
        }
        if (s.horns)
            foreach (float x in new[] { -1f, 1f })
                parts.Add(new CreaturePart(PartKind.Horns, PrimitiveShape.Cone, V(0.06f, s.headSize.Y * 1.1f, 0.06f),
                    headC + V(x * s.headSize.X * 0.28f, s.headSize.Y * 0.85f, -s.headSize.Z * 0.1f), s.horn, V(-25, 0, -x * 22f)));
        if (s.unicornHorn)
            parts.Add(new CreaturePart(PartKind.Horns, PrimitiveShape.Cone, V(0.07f, s.headSize.Y * 1.6f, 0.07f),
                headC + V(0, s.headSize.Y * 0.95f, s.headSize.Z * 0.3f), s.horn, V(35, 0, 0)));
        if (s.hornOnSnout)
            parts.Add(new CreaturePart(PartKind.Horns, PrimitiveShape.Cone, V(s.snoutWidth * 0.5f, s.headSize.Y * 0.9f, s.snoutWidth * 0.5f),
                snoutC + V(0, s.headSize.Y * 0.55f, s.snoutLength * 0.1f), s.horn, V(20, 0, 0)));
        if (s.tusks)
            foreach (float x in new[] { -1f, 1f })
                parts.Add(new CreaturePart(PartKind.Horns, PrimitiveShape.Cone, V(0.04f, s.headSize.Y * 0.45f, 0.04f),
                    snoutC + V(x * s.snoutWidth * 0.5f, 0, s.snoutLength * 0.3f), s.horn, V(60, 0, 0)));
        if (s.antlers)
            foreach (float x in new[] { -1f, 1f })
            {
                var baseP = headC + V(x * s.headSize.X * 0.3f, s.headSize.Y * 0.5f, -s.headSize.Z * 0.1f);
                float h = s.headSize.Y * 2.2f;
                parts.Add(new CreaturePart(PartKind.Antlers, PrimitiveShape.Box, V(0.035f, h, 0.035f), baseP + V(x * h * 0.25f, h * 0.45f, 0), s.horn, V(0, 0, -x * 28f)));
                parts.Add(new CreaturePart(PartKind.Antlers, PrimitiveShape.Box, V(0.03f, h * 0.5f, 0.03f), baseP + V(x * h * 0.3f, h * 0.55f, h * 0.15f), s.horn, V(40, 0, -x * 10f)));
                parts.Add(new CreaturePart(PartKind.Antlers, PrimitiveShape.Box, V(0.03f, h * 0.45f, 0.03f), baseP + V(x * h * 0.55f, h * 0.8f, -h * 0.05f), s.horn, V(-20, 0, -x * 50f)));
            }
        // Tail from the rump, drooping.
        if (s.tailLength > 0.01f)
        {
            var root = V(0, bodyY + s.bodyHeight * 0.25f, -halfL + 0.02f);
            var rot = MathX.Euler(-s.tailDroop, 0, 0);
            var center = root + rot.Rotate(V(0, 0, -s.tailLength * 0.5f));
            bool tip = s.tailTip.A > 0;
            parts.Add(new CreaturePart(PartKind.Tail, PrimitiveShape.Box, V(s.tailThickness, s.tailThickness, s.tailLength * (tip ? 0.75f : 1f)),
                tip ? root + rot.Rotate(V(0, 0, -s.tailLength * 0.375f)) : center, s.mane ? s.accent : s.body, V(-s.tailDroop, 0, 0)));
            if (tip)
                parts.Add(new CreaturePart(PartKind.Tail, PrimitiveShape.Box, V(s.tailThickness * 1.05f, s.tailThickness * 1.05f, s.tailLength * 0.27f),
                    root + rot.Rotate(V(0, 0, -s.tailLength * 0.87f)), s.tailTip, V(-s.tailDroop, 0, 0)));
        }
        if (s.wings)
            foreach (float x in new[] { -1f, 1f })
                parts.Add(new CreaturePart(PartKind.Wing, PrimitiveShape.Box, V(s.wingSpan * 0.5f, 0.05f, s.bodyLength * 0.45f),
                    V(x * (s.bodyWidth * 0.4f + s.wingSpan * 0.25f), bodyY + s.bodyHeight * 0.45f, halfL * 0.2f), s.body * 1.02f, V(0, 0, x * 8f)));

        shape.strideLength = s.legLength * 2.4f;
        shape.shadowRadius = MathF.Max(s.bodyLength, s.bodyWidth * 2f) * 0.6f;
        shape.deadRoll = s.wings ? 0f : 90f;
        shape.flapRate = 2f;
        return shape;
    }

    public static CreatureShape Bird(BirdLook s)
    {
        var shape = new CreatureShape { flapRate = s.flapRate, deadRoll = 0f };
        var parts = shape.parts;
        float bodyY = s.legLength + s.bodyHeight * 0.5f;
        parts.Add(new CreaturePart(PartKind.Body, PrimitiveShape.Sphere, V(s.bodyWidth, s.bodyHeight, s.bodyLength), V(0, bodyY, 0), s.body, V(-10, 0, 0)));
        var headC = V(0, bodyY + s.bodyHeight * 0.45f, s.bodyLength * 0.38f);
        shape.headPivot = V(0, bodyY + s.bodyHeight * 0.2f, s.bodyLength * 0.25f);
        parts.Add(new CreaturePart(PartKind.Head, PrimitiveShape.Sphere, V(s.headSize, s.headSize, s.headSize), headC, s.head));
        parts.Add(new CreaturePart(PartKind.Snout, PrimitiveShape.Cone, V(s.headSize * 0.3f, s.beakLength, s.headSize * 0.3f),
            headC + V(0, -s.headSize * 0.08f, s.headSize * 0.5f + s.beakLength * 0.4f), s.beak, V(90, 0, 0)));
        float eye = s.bigEyes ? 0.32f : 0.16f;
        foreach (float x in new[] { -1f, 1f })
        {
            parts.Add(new CreaturePart(PartKind.Eye, PrimitiveShape.Sphere, V(s.headSize * eye, s.headSize * eye, s.headSize * eye * 0.6f),
                headC + V(x * s.headSize * (s.bigEyes ? 0.22f : 0.42f), s.headSize * 0.1f, s.headSize * (s.bigEyes ? 0.42f : 0.25f)), s.eye));
            if (s.earTufts)
                parts.Add(new CreaturePart(PartKind.Ears, PrimitiveShape.Cone, V(s.headSize * 0.2f, s.headSize * 0.35f, s.headSize * 0.15f),
                    headC + V(x * s.headSize * 0.3f, s.headSize * 0.52f, 0), s.wings, V(0, 0, -x * 15f)));
            // Broad wings: wide and fairly deep, folded along the body on the ground.
            parts.Add(new CreaturePart(PartKind.Wing, PrimitiveShape.Box, V(s.wingSpan * 0.5f, 0.03f, s.wingChord),
                V(x * (s.bodyWidth * 0.35f + s.wingSpan * 0.25f), bodyY + s.bodyHeight * 0.2f, -s.bodyLength * 0.05f), s.wings));
            parts.Add(new CreaturePart(PartKind.Leg, PrimitiveShape.Box, V(0.03f, s.legLength + 0.04f, 0.03f), V(x * s.bodyWidth * 0.2f, (s.legLength + 0.04f) * 0.5f, 0), s.legs));
        }
        var root = V(0, bodyY + s.bodyHeight * 0.05f, -s.bodyLength * 0.4f);
        parts.Add(new CreaturePart(PartKind.Tail, PrimitiveShape.Box, V(s.bodyWidth * 0.7f, 0.03f, s.tailLength), root + V(0, -0.02f, -s.tailLength * 0.45f), s.wings, V(-15, 0, 0)));
        shape.strideLength = 0.35f;
        shape.shadowRadius = MathF.Max(s.bodyLength, s.wingSpan * 0.5f) * 0.7f;
        return shape;
    }

    public static CreatureShape Humanoid(HumanoidLook s)
    {
        var shape = new CreatureShape { deadRoll = 90f };
        var parts = shape.parts;
        float h = s.height;
        float legL = h * 0.47f, torsoH = h * 0.32f, headS = h * 0.13f;
        float hipY = legL;
        float lx = s.shoulderWidth * 0.22f;
        foreach (float x in new[] { -1f, 1f })
        {
            parts.Add(new CreaturePart(PartKind.Leg, PrimitiveShape.Box, V(s.girth * 0.5f, legL, s.girth * 0.55f), V(x * lx, legL * 0.5f, 0), s.trousers));
            parts.Add(new CreaturePart(PartKind.Leg, PrimitiveShape.Box, V(s.girth * 0.55f, h * 0.04f, s.girth * 0.8f), V(x * lx, h * 0.02f, s.girth * 0.12f), s.shoes));
        }
        if (s.dress)
            parts.Add(new CreaturePart(PartKind.Body, PrimitiveShape.Cone, V(s.shoulderWidth * 1.2f, legL * 0.75f, s.girth * 1.7f), V(0, hipY - legL * 0.2f, 0), s.shirt));
        parts.Add(new CreaturePart(PartKind.Body, PrimitiveShape.Box, V(s.shoulderWidth, torsoH, s.girth), V(0, hipY + torsoH * 0.5f, 0), s.shirt));
        foreach (float x in new[] { -1f, 1f })
        {
            parts.Add(new CreaturePart(PartKind.Arm, PrimitiveShape.Box, V(s.girth * 0.38f, torsoH * 1.05f, s.girth * 0.4f), V(x * (s.shoulderWidth * 0.5f + s.girth * 0.2f), hipY + torsoH * 0.45f, 0), s.shirt * 0.92f));
            parts.Add(new CreaturePart(PartKind.Arm, PrimitiveShape.Box, V(s.girth * 0.34f, h * 0.06f, s.girth * 0.36f), V(x * (s.shoulderWidth * 0.5f + s.girth * 0.2f), hipY - torsoH * 0.1f, 0), s.skin));
        }
        var neckBase = V(0, hipY + torsoH, 0);
        shape.headPivot = neckBase;
        parts.Add(new CreaturePart(PartKind.Neck, PrimitiveShape.Box, V(headS * 0.4f, headS * 0.35f, headS * 0.4f), neckBase + V(0, headS * 0.12f, 0), s.skin));
        var headC = neckBase + V(0, headS * 0.75f, 0);
        parts.Add(new CreaturePart(PartKind.Head, PrimitiveShape.Box, V(headS * 0.9f, headS, headS * 0.95f), headC, s.skin));
        parts.Add(new CreaturePart(PartKind.Mane, PrimitiveShape.Box, V(headS * 0.96f, headS * 0.32f, headS), headC + V(0, headS * 0.42f, -headS * 0.04f), s.hair));
        if (s.longHair)
            parts.Add(new CreaturePart(PartKind.Mane, PrimitiveShape.Box, V(headS * 0.96f, headS * 1.1f, headS * 0.3f), headC + V(0, -headS * 0.15f, -headS * 0.42f), s.hair));
        foreach (float x in new[] { -1f, 1f })
            parts.Add(new CreaturePart(PartKind.Eye, PrimitiveShape.Box, V(headS * 0.12f, headS * 0.12f, 0.02f), headC + V(x * headS * 0.2f, headS * 0.08f, headS * 0.48f), Color.Hex("#2A2420")));
        shape.strideLength = legL * 1.8f;
        shape.shadowRadius = s.shoulderWidth * 0.9f;
        return shape;
    }

    /// <summary>A legless body of alternating segments, tapering to a cone, with a flat head.</summary>
    public static CreatureShape Serpent(SerpentLook s)
    {
        var shape = new CreatureShape { strideLength = s.strideLength, shadowRadius = s.shadowRadius };
        float y = s.segmentSize.Y * 0.5f;
        for (int i = 0; i < s.segments; i++)
            shape.parts.Add(new CreaturePart(PartKind.Body, PrimitiveShape.Box, s.segmentSize, V(0, y, s.front - i * s.spacing), i % 2 == 0 ? s.body : s.band));
        shape.parts.Add(new CreaturePart(PartKind.Tail, PrimitiveShape.Cone, s.tailSize, V(0, y, s.tailAt), s.body, V(-90, 0, 0)));
        shape.parts.Add(new CreaturePart(PartKind.Head, PrimitiveShape.Box, s.headSize, s.headAt, s.body * 1.05f));
        foreach (float x in new[] { -1f, 1f })
            shape.parts.Add(new CreaturePart(PartKind.Eye, PrimitiveShape.Sphere, V(0.04f, 0.04f, 0.04f), s.headAt + V(x * s.eyeOffset.X, s.eyeOffset.Y, s.eyeOffset.Z), s.eye));
        shape.headPivot = V(0, y, s.headAt.Z - 0.1f);
        return shape;
    }
}
