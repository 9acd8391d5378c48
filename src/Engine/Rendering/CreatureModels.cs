using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>Proportions and colours of a four-legged animal. Lengths in metres.</summary>
public sealed class QuadrupedLook
{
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
public sealed class BirdLook
{
    public float bodyLength = 0.4f, bodyWidth = 0.26f, bodyHeight = 0.26f;
    public float headSize = 0.18f, beakLength = 0.1f, legLength = 0.14f;
    public float wingSpan = 0.9f, wingChord = 0.26f, tailLength = 0.18f;
    public Color body = Color.Hex("#7C8794"), wings = Color.Hex("#66707C"), head = Color.Hex("#7C8794");
    public Color beak = Color.Hex("#E0A63A"), legs = Color.Hex("#C98A3A"), eye = Color.Hex("#1E1A18");
    public bool earTufts, bigEyes;
    public float flapRate = 4f;
}

/// <summary>Proportions and colours of a person (or a troll).</summary>
public sealed class HumanoidLook
{
    public float height = 1.75f, shoulderWidth = 0.46f, girth = 0.26f;
    public Color skin = Color.Hex("#E4B899"), shirt = Color.Hex("#4F7FB8"), trousers = Color.Hex("#3D4A5C"), hair = Color.Hex("#5A3C28"), shoes = Color.Hex("#2E2A28");
    public bool dress, longHair;
}

/// <summary>Ready-made creature looks. Each kind gets the proportions that make it read at a glance.</summary>
public static class CreatureModels
{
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

    /// <summary>
    /// The look of a creature kind by its name (the creature kind enum's names, e.g. "Wolf", "GrayHorse", "Pigeon").
    /// Unknown names get a plain mid-sized animal.
    /// </summary>
    public static CreatureShape ForKind(string kind)
    {
        switch (kind)
        {
            case "Wolf":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 1.15f, bodyWidth = 0.36f, bodyHeight = 0.4f, legLength = 0.55f, legThickness = 0.1f,
                    neckLength = 0.22f, neckThickness = 0.2f, neckAngle = 30f, headSize = V(0.26f, 0.24f, 0.28f), snoutLength = 0.24f, snoutWidth = 0.12f,
                    tailLength = 0.6f, tailThickness = 0.11f, tailDroop = 30f, earSize = 0.12f,
                    body = Color.Hex("#7F848C"), legs = Color.Hex("#6C7077"), head = Color.Hex("#8A8F97"), accent = Color.Hex("#5C6067"),
                });
            case "Fox":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 0.8f, bodyWidth = 0.26f, bodyHeight = 0.28f, legLength = 0.32f, legThickness = 0.07f,
                    neckLength = 0.14f, neckThickness = 0.14f, neckAngle = 35f, headSize = V(0.2f, 0.18f, 0.2f), snoutLength = 0.18f, snoutWidth = 0.08f,
                    tailLength = 0.55f, tailThickness = 0.13f, tailDroop = 20f, earSize = 0.12f,
                    body = Color.Hex("#D8712F"), legs = Color.Hex("#3B2A22"), head = Color.Hex("#DE7B36"), tailTip = Color.Hex("#F3EDE4"),
                });
            case "Bear":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 1.6f, bodyWidth = 0.85f, bodyHeight = 0.8f, legLength = 0.5f, legThickness = 0.24f,
                    neckLength = 0.15f, neckThickness = 0.4f, neckAngle = 15f, headSize = V(0.42f, 0.38f, 0.38f), snoutLength = 0.18f, snoutWidth = 0.2f,
                    tailLength = 0.12f, tailThickness = 0.12f, earSize = 0.13f, pointedEars = false,
                    body = Color.Hex("#6A4A33"), legs = Color.Hex("#5A3E2B"), head = Color.Hex("#725039"), snout = Color.Hex("#2A201A"),
                });
            case "Deer":
            case "Stag":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 1.15f, bodyWidth = 0.34f, bodyHeight = 0.42f, legLength = 0.9f, legThickness = 0.08f,
                    neckLength = 0.5f, neckThickness = 0.15f, neckAngle = 62f, headSize = V(0.2f, 0.2f, 0.28f), snoutLength = 0.14f, snoutWidth = 0.1f,
                    tailLength = 0.14f, tailThickness = 0.08f, tailDroop = -20f, earSize = 0.13f, antlers = true,
                    body = Color.Hex("#B27A4A"), legs = Color.Hex("#9C6A40"), head = Color.Hex("#B8825A"), horn = Color.Hex("#E8DCC0"),
                });
            case "Pony":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 1.05f, bodyWidth = 0.5f, bodyHeight = 0.52f, legLength = 0.48f, legThickness = 0.14f, roundBody = true,
                    neckLength = 0.3f, neckThickness = 0.24f, neckAngle = 58f, headSize = V(0.24f, 0.26f, 0.34f), snoutLength = 0.14f, snoutWidth = 0.18f,
                    tailLength = 0.45f, tailThickness = 0.12f, tailDroop = 55f, earSize = 0.1f, mane = true,
                    body = Color.Hex("#C49A6C"), legs = Color.Hex("#A9825A"), head = Color.Hex("#C9A072"), accent = Color.Hex("#F3E6CF"),
                });
            case "GrayHorse":
            case "BlackHorse":
            case "BrownHorse":
            case "Unicorn":
            case "Pegas":
            case "Zebre":
            {
                var s = new QuadrupedLook
                {
                    bodyLength = 1.6f, bodyWidth = 0.5f, bodyHeight = 0.6f, legLength = 0.95f, legThickness = 0.13f,
                    neckLength = 0.6f, neckThickness = 0.24f, neckAngle = 60f, headSize = V(0.24f, 0.26f, 0.42f), snoutLength = 0.18f, snoutWidth = 0.18f,
                    tailLength = 0.7f, tailThickness = 0.12f, tailDroop = 60f, earSize = 0.11f, mane = true,
                };
                switch (kind)
                {
                    case "GrayHorse": s.body = Color.Hex("#A7A9AE"); s.legs = Color.Hex("#8E9095"); s.head = s.body; s.accent = Color.Hex("#E4E4E6"); break;
                    case "BlackHorse": s.body = Color.Hex("#2F2C30"); s.legs = Color.Hex("#242225"); s.head = Color.Hex("#363238"); s.accent = Color.Hex("#141214"); s.snout = Color.Hex("#5A5258"); break;
                    case "BrownHorse": s.body = Color.Hex("#7D5033"); s.legs = Color.Hex("#5C3A26"); s.head = Color.Hex("#845638"); s.accent = Color.Hex("#2E2018"); break;
                    case "Unicorn": s.body = Color.Hex("#F5F1F8"); s.legs = Color.Hex("#E6E0EE"); s.head = s.body; s.accent = Color.Hex("#F2A7D0"); s.unicornHorn = true; s.horn = Color.Hex("#F5D36B"); break;
                    case "Pegas": s.body = Color.Hex("#EEF2FA"); s.legs = Color.Hex("#DCE2EE"); s.head = s.body; s.accent = Color.Hex("#A9C8F0"); s.wings = true; s.wingSpan = 2.6f; break;
                    case "Zebre": s.body = Color.Hex("#F2F0EA"); s.legs = Color.Hex("#DAD7D0"); s.head = s.body; s.accent = Color.Hex("#262426"); s.stripes = 4; s.bodyLength = 1.45f; break;
                }
                return Quadruped(s);
            }
            case "Cat":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 0.55f, bodyWidth = 0.2f, bodyHeight = 0.22f, legLength = 0.22f, legThickness = 0.06f,
                    neckLength = 0.06f, neckThickness = 0.12f, neckAngle = 45f, headSize = V(0.18f, 0.16f, 0.16f), snoutLength = 0.05f, snoutWidth = 0.08f,
                    tailLength = 0.45f, tailThickness = 0.05f, tailDroop = -40f, earSize = 0.08f,
                    body = Color.Hex("#D9A25F"), legs = Color.Hex("#C8924F"), head = Color.Hex("#DDA866"),
                });
            case "Goat":
            case "Ram":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 0.95f, bodyWidth = 0.42f, bodyHeight = 0.45f, legLength = 0.45f, legThickness = 0.09f, roundBody = kind == "Ram",
                    neckLength = 0.25f, neckThickness = 0.16f, neckAngle = 55f, headSize = V(0.2f, 0.22f, 0.28f), snoutLength = 0.1f, snoutWidth = 0.12f,
                    tailLength = 0.12f, tailThickness = 0.07f, tailDroop = -30f, earSize = 0.1f, horns = true,
                    body = kind == "Ram" ? Color.Hex("#EDE6D6") : Color.Hex("#CFC8BC"), legs = Color.Hex("#8E8478"), head = Color.Hex("#D8D2C6"),
                    horn = kind == "Ram" ? Color.Hex("#8A7A62") : Color.Hex("#D8CDB0"),
                });
            case "Boar":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 1.05f, bodyWidth = 0.5f, bodyHeight = 0.55f, legLength = 0.3f, legThickness = 0.11f,
                    neckLength = 0.05f, neckThickness = 0.3f, neckAngle = 10f, headSize = V(0.3f, 0.3f, 0.3f), snoutLength = 0.22f, snoutWidth = 0.16f,
                    tailLength = 0.15f, tailThickness = 0.04f, earSize = 0.1f, tusks = true, mane = true,
                    body = Color.Hex("#5E4A3C"), legs = Color.Hex("#4A3A30"), head = Color.Hex("#655043"), accent = Color.Hex("#3A2E26"), snout = Color.Hex("#C99A8A"),
                });
            case "Elephant":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 3.0f, bodyWidth = 1.7f, bodyHeight = 1.7f, legLength = 1.3f, legThickness = 0.45f, roundBody = true,
                    neckLength = 0.2f, neckThickness = 0.8f, neckAngle = 20f, headSize = V(0.9f, 0.9f, 0.8f), snoutLength = 1.3f, snoutWidth = 0.22f,
                    tailLength = 0.6f, tailThickness = 0.08f, tailDroop = 70f, earSize = 0.9f, trunk = true, tusks = true,
                    body = Color.Hex("#8D8A8C"), legs = Color.Hex("#7E7B7D"), head = Color.Hex("#939092"), horn = Color.Hex("#F0E8D8"),
                });
            case "Rhinoceros":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 2.4f, bodyWidth = 1.1f, bodyHeight = 1.05f, legLength = 0.6f, legThickness = 0.3f,
                    neckLength = 0.1f, neckThickness = 0.6f, neckAngle = 10f, headSize = V(0.55f, 0.5f, 0.6f), snoutLength = 0.35f, snoutWidth = 0.4f,
                    tailLength = 0.3f, tailThickness = 0.06f, tailDroop = 60f, earSize = 0.14f, hornOnSnout = true,
                    body = Color.Hex("#8A8580"), legs = Color.Hex("#7A7570"), head = Color.Hex("#8F8A85"), horn = Color.Hex("#D6CCB8"),
                });
            case "Hippopotamus":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 2.6f, bodyWidth = 1.3f, bodyHeight = 1.1f, legLength = 0.45f, legThickness = 0.34f, roundBody = true,
                    neckLength = 0.05f, neckThickness = 0.7f, neckAngle = 5f, headSize = V(0.8f, 0.6f, 0.7f), snoutLength = 0.45f, snoutWidth = 0.7f,
                    tailLength = 0.2f, tailThickness = 0.06f, tailDroop = 50f, earSize = 0.1f, pointedEars = false,
                    body = Color.Hex("#8C7A86"), legs = Color.Hex("#7A6A75"), head = Color.Hex("#93818D"), snout = Color.Hex("#C99AA6"),
                });
            case "Crocodile":
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = 2.0f, bodyWidth = 0.6f, bodyHeight = 0.32f, legLength = 0.18f, legThickness = 0.12f,
                    neckLength = 0.05f, neckThickness = 0.3f, neckAngle = 0f, headSize = V(0.38f, 0.22f, 0.4f), snoutLength = 0.6f, snoutWidth = 0.26f,
                    tailLength = 1.6f, tailThickness = 0.22f, tailDroop = 5f, earSize = 0.01f, pointedEars = false,
                    body = Color.Hex("#4F6B3A"), legs = Color.Hex("#445D32"), head = Color.Hex("#56733F"), snout = Color.Hex("#E8E2C8"),
                });
            case "Lion":
            case "Cheetah":
            case "Gepard":
            {
                bool lion = kind == "Lion";
                return Quadruped(new QuadrupedLook
                {
                    bodyLength = lion ? 1.6f : 1.3f, bodyWidth = lion ? 0.55f : 0.36f, bodyHeight = lion ? 0.6f : 0.4f, legLength = lion ? 0.7f : 0.75f, legThickness = lion ? 0.16f : 0.1f,
                    neckLength = 0.2f, neckThickness = lion ? 0.4f : 0.22f, neckAngle = 30f, headSize = lion ? V(0.36f, 0.34f, 0.36f) : V(0.24f, 0.22f, 0.26f),
                    snoutLength = 0.14f, snoutWidth = 0.16f, tailLength = 0.8f, tailThickness = 0.07f, tailDroop = 45f, earSize = 0.1f, pointedEars = false,
                    mane = lion,
                    body = lion ? Color.Hex("#C99A55") : Color.Hex("#D9B062"), legs = lion ? Color.Hex("#B88A48") : Color.Hex("#C8A055"),
                    head = lion ? Color.Hex("#D0A25E") : Color.Hex("#DDB66A"), accent = lion ? Color.Hex("#7A4A26") : Color.Hex("#3A2E22"),
                });
            }
            case "Snake":
            {
                var shape = new CreatureShape { strideLength = 0.6f, shadowRadius = 0.6f };
                var green = Color.Hex("#5E8F3A"); var band = Color.Hex("#C9B456");
                for (int i = 0; i < 7; i++)
                    shape.parts.Add(new CreaturePart(PartKind.Body, PrimitiveShape.Box, V(0.14f, 0.1f, 0.24f), V(0, 0.05f, 0.7f - i * 0.22f), i % 2 == 0 ? green : band));
                shape.parts.Add(new CreaturePart(PartKind.Tail, PrimitiveShape.Cone, V(0.12f, 0.35f, 0.1f), V(0, 0.05f, -0.95f), green, V(-90, 0, 0)));
                shape.parts.Add(new CreaturePart(PartKind.Head, PrimitiveShape.Box, V(0.2f, 0.12f, 0.22f), V(0, 0.07f, 0.9f), green * 1.05f));
                foreach (float x in new[] { -1f, 1f })
                    shape.parts.Add(new CreaturePart(PartKind.Eye, PrimitiveShape.Sphere, V(0.04f, 0.04f, 0.04f), V(x * 0.09f, 0.11f, 0.95f), Color.Hex("#1E1A18")));
                shape.headPivot = V(0, 0.05f, 0.8f);
                return shape;
            }
            case "Owl":
                return Bird(new BirdLook
                {
                    bodyLength = 0.38f, bodyWidth = 0.32f, bodyHeight = 0.42f, headSize = 0.26f, beakLength = 0.06f, legLength = 0.08f,
                    wingSpan = 1.1f, wingChord = 0.3f, tailLength = 0.14f, earTufts = true, bigEyes = true, flapRate = 2.5f,
                    body = Color.Hex("#8C6A48"), wings = Color.Hex("#735638"), head = Color.Hex("#94724F"), beak = Color.Hex("#D9B45A"), eye = Color.Hex("#F2C94C"),
                });
            case "Crow":
                return Bird(new BirdLook
                {
                    bodyLength = 0.42f, bodyWidth = 0.22f, bodyHeight = 0.22f, headSize = 0.16f, beakLength = 0.12f,
                    wingSpan = 0.95f, body = Color.Hex("#2C2C34"), wings = Color.Hex("#22222A"), head = Color.Hex("#2F2F38"), beak = Color.Hex("#3A3A40"), legs = Color.Hex("#2A2A2E"),
                });
            case "Pigeon":
                return Bird(new BirdLook
                {
                    bodyLength = 0.34f, bodyWidth = 0.22f, bodyHeight = 0.22f, headSize = 0.14f, beakLength = 0.05f,
                    wingSpan = 0.75f, flapRate = 5f, body = Color.Hex("#8E97A8"), wings = Color.Hex("#7A8294"), head = Color.Hex("#5E7A84"), beak = Color.Hex("#C9B8A8"), legs = Color.Hex("#D07A6A"),
                });
            case "Eagle":
                return Bird(new BirdLook
                {
                    bodyLength = 0.7f, bodyWidth = 0.34f, bodyHeight = 0.32f, headSize = 0.22f, beakLength = 0.12f, legLength = 0.16f,
                    wingSpan = 2.1f, wingChord = 0.45f, tailLength = 0.28f, flapRate = 1.8f,
                    body = Color.Hex("#5A3E2A"), wings = Color.Hex("#4A3222"), head = Color.Hex("#F2EEE6"), beak = Color.Hex("#E8B23A"), legs = Color.Hex("#E8B23A"),
                });
            case "Man":
                return Humanoid(new HumanoidLook { shirt = Color.Hex("#5C8A4A"), trousers = Color.Hex("#4A4038") });
            case "Women":
                return Humanoid(new HumanoidLook { height = 1.65f, shoulderWidth = 0.4f, shirt = Color.Hex("#C2504A"), trousers = Color.Hex("#E4B899"), dress = true, longHair = true, hair = Color.Hex("#8A5A2E") });
            case "Boy":
                return Humanoid(new HumanoidLook { height = 1.2f, shoulderWidth = 0.32f, girth = 0.2f, shirt = Color.Hex("#4F86C8"), trousers = Color.Hex("#3A4A6A"), hair = Color.Hex("#C89A4A") });
            case "Troll":
                return Humanoid(new HumanoidLook { height = 2.6f, shoulderWidth = 0.95f, girth = 0.55f, skin = Color.Hex("#7E9A6A"), shirt = Color.Hex("#6A5238"), trousers = Color.Hex("#4E3E2E"), hair = Color.Hex("#3A3028") });
            case "PEOPLES":
                return Humanoid(new HumanoidLook());
            default:
                return Quadruped(new QuadrupedLook());
        }
    }
}
