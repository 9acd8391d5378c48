using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// The unit shapes creature parts are made of: lofted bodies and heads, tapered limbs, flat feathers, stripe bands and
/// spots. Each is centred on the origin with size 1 along every axis, so a part's size gives its proportions, and each
/// carries its own shading in the vertex colours: a belly lighter than the back, a darker muzzle, dark hooves.
/// </summary>
public static class CreatureMeshes
{
    /// <summary>Cross-sections of the body from rump (z = −0.5) to chest (z = 0.5): half width, height above and depth below the spine line.</summary>
    static readonly (float z, float w, float top, float bottom)[] TorsoRings =
    {
        (-0.5f, 0.26f, 0.24f, 0.2f), (-0.36f, 0.46f, 0.47f, 0.38f), (-0.1f, 0.44f, 0.43f, 0.34f),
        (0.16f, 0.45f, 0.44f, 0.45f), (0.37f, 0.47f, 0.46f, 0.54f), (0.5f, 0.3f, 0.3f, 0.32f),
    };

    /// <summary>Cross-sections of a head from the back of the skull to the nose: the muzzle narrows and drops.</summary>
    static readonly (float z, float w, float top, float bottom, float y)[] HeadRings =
    {
        (-0.5f, 0.3f, 0.3f, 0.28f, 0f), (-0.26f, 0.5f, 0.5f, 0.44f, 0f), (0.04f, 0.42f, 0.38f, 0.42f, -0.04f),
        (0.32f, 0.3f, 0.22f, 0.34f, -0.12f), (0.5f, 0.25f, 0.16f, 0.24f, -0.15f),
    };

    const int TorsoSides = 8, HeadSides = 6;

    // Shades carried in the vertex colour; alpha is the share of the part's own colour (see MeshData).
    static readonly Color Back = MeshData.Tinted(0.93f);
    static readonly Color Side = MeshData.Tinted(1f);
    static readonly Color Belly = new(1f, 0.97f, 0.92f, 0.68f);
    static readonly Color Muzzle = new(0.32f, 0.28f, 0.26f, 0.55f);
    static readonly Color Hoof = new(0.2f, 0.18f, 0.17f, 0.22f);
    static readonly Color Under = new(1f, 1f, 1f, 0.8f);

    /// <summary>Half width, top and bottom of the unit body at z (−0.5..0.5), between the lofted rings.</summary>
    public static (float w, float top, float bottom) TorsoSection(float z)
    {
        var r = TorsoRings;
        if (z <= r[0].z) return (r[0].w, r[0].top, r[0].bottom);
        for (int i = 1; i < r.Length; i++)
            if (z <= r[i].z)
            {
                float t = (z - r[i - 1].z) / (r[i].z - r[i - 1].z);
                return (MathX.LerpUnclamped(r[i - 1].w, r[i].w, t), MathX.LerpUnclamped(r[i - 1].top, r[i].top, t), MathX.LerpUnclamped(r[i - 1].bottom, r[i].bottom, t));
            }
        var l = r[^1];
        return (l.w, l.top, l.bottom);
    }

    /// <summary>A point on the unit body's surface at z and an angle around the spine (0 = right side, 90 = the back).</summary>
    public static Vector3 TorsoSurface(float z, float degrees)
    {
        var (w, top, bottom) = TorsoSection(z);
        float a = degrees * MathX.Deg2Rad, s = MathF.Sin(a);
        return new Vector3(MathF.Cos(a) * w, s * (s > 0 ? top : bottom), z);
    }

    static Vector3 Ring(float w, float top, float bottom, float y, float z, float angle)
    {
        float s = MathF.Sin(angle);
        return new Vector3(MathF.Cos(angle) * w, y + s * (s > 0 ? top : bottom), z);
    }

    /// <summary>Rings joined into a closed loft along +Z; faces get their shade from where they face.</summary>
    static MeshData Loft((float z, float w, float top, float bottom, float y)[] rings, int sides, float offset, Func<int, float, Color> shade)
    {
        var m = new MeshData();
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            var a = rings[r]; var b = rings[r + 1];
            for (int k = 0; k < sides; k++)
            {
                float a0 = offset + k * MathF.Tau / sides, a1 = offset + (k + 1) * MathF.Tau / sides;
                var p00 = Ring(a.w, a.top, a.bottom, a.y, a.z, a0); var p01 = Ring(a.w, a.top, a.bottom, a.y, a.z, a1);
                var p10 = Ring(b.w, b.top, b.bottom, b.y, b.z, a0); var p11 = Ring(b.w, b.top, b.bottom, b.y, b.z, a1);
                var c = shade(r, MathF.Sin((a0 + a1) * 0.5f));
                m.AddQuad(p00, p10, p11, p01, c);
            }
        }
        // End caps as fans.
        var first = rings[0]; var last = rings[^1];
        var c0 = new Vector3(0, first.y, first.z); var c1 = new Vector3(0, last.y, last.z);
        for (int k = 0; k < sides; k++)
        {
            float a0 = offset + k * MathF.Tau / sides, a1 = offset + (k + 1) * MathF.Tau / sides;
            m.AddTriangle(c0, Ring(first.w, first.top, first.bottom, first.y, first.z, a0), Ring(first.w, first.top, first.bottom, first.y, first.z, a1), shade(-1, MathF.Sin((a0 + a1) * 0.5f)));
            m.AddTriangle(c1, Ring(last.w, last.top, last.bottom, last.y, last.z, a1), Ring(last.w, last.top, last.bottom, last.y, last.z, a0), shade(rings.Length, MathF.Sin((a0 + a1) * 0.5f)));
        }
        return Outward(m);
    }

    /// <summary>Flips any triangle that faces into the shape (the loft is built without caring about winding).</summary>
    static MeshData Outward(MeshData m)
    {
        var c = Vector3.Zero;
        foreach (var p in m.Positions) c += p;
        c /= Math.Max(1, m.Positions.Count);
        for (int i = 0; i + 2 < m.Positions.Count; i += 3)
        {
            var a = m.Positions[i]; var b = m.Positions[i + 1]; var d = m.Positions[i + 2];
            var n = Vector3.Cross(b - a, d - a);
            var mid = (a + b + d) / 3f;
            var outDir = new Vector3(mid.X - c.X, mid.Y - c.Y, 0);
            // Caps face along the axis; side faces face away from it.
            if (MathF.Abs(n.Z) > 0.9f * n.Length()) outDir = new Vector3(0, 0, mid.Z - c.Z);
            if (Vector3.Dot(n, outDir) < 0) { m.Positions[i + 1] = d; m.Positions[i + 2] = b; }
        }
        return m;
    }

    /// <summary>A body: chest deeper than the belly, narrowing to the rump, the belly lighter than the back.</summary>
    public static MeshData Torso()
    {
        var rings = TorsoRings.Select(r => (r.z, r.w, r.top, r.bottom, 0f)).ToArray();
        return Loft(rings, TorsoSides, MathF.PI / TorsoSides, (_, s) => TorsoShade(s));
    }

    // ---- the forms a part is drawn in ----
    // Forms 0 .. Primitives.Count − 1 are the primitives themselves; then each primitive's coarse form (where it has
    // one), then the eye bead, the small cone and the plain icosahedron.

    public const int CoarseForms = Primitives.Count;
    public const int BeadForm = 2 * Primitives.Count, SmallConeForm = BeadForm + 1, LowSphereForm = BeadForm + 2;
    public const int FormCount = LowSphereForm + 1;

    /// <summary>
    /// The form a part is drawn in, or −1 when it is left out: eyes are beads, and left out once the creature is
    /// small on screen (<paramref name="coarse"/>); small balls and small points take fewer faces; a small creature's
    /// lofted parts take their coarse forms; a tiny one (<paramref name="tiny"/>) leaves out its spots and the parts
    /// smaller than <paramref name="smallestSeen"/> (model units).
    /// </summary>
    public static int Form(CreaturePart part, bool coarse, bool tiny, float smallestSeen = 0f)
    {
        var shape = part.shape;
        // Too small to cover a pixel or two from here (an ear, a hoof's tip seen from afar).
        if (tiny && MathF.Max(part.size.X, MathF.Max(part.size.Y, part.size.Z)) < smallestSeen) return -1;
        int i = Math.Clamp((int)shape, 0, Primitives.Count - 1);
        bool small = part.size.X + part.size.Y + part.size.Z < 0.45f;
        if (part.kind == PartKind.Eye) return coarse ? -1 : shape == PrimitiveShape.Sphere ? BeadForm : i;
        if (tiny && shape == PrimitiveShape.Spot) return -1;
        // Balls up to a person's head: the plain icosahedron's twenty faces are plenty in this style.
        if (shape == PrimitiveShape.Sphere) return coarse || part.size.X + part.size.Y + part.size.Z < 0.7f ? LowSphereForm : i;
        if (coarse && Coarse(shape) != null) return CoarseForms + i;
        if (shape == PrimitiveShape.Cone && small) return SmallConeForm;
        return i;
    }

    /// <summary>The unit mesh of a form (null for a primitive without a coarse form).</summary>
    public static MeshData? FormMesh(int form) => form switch
    {
        < 0 or >= FormCount => null,
        < CoarseForms => Primitives.Get((PrimitiveShape)form),
        < BeadForm => Coarse((PrimitiveShape)(form - CoarseForms)),
        BeadForm => bead ??= Bead(),
        SmallConeForm => smallCone ??= SmallCone(),
        _ => lowSphere ??= Primitives.Sphere(subdivisions: 0),
    };

    static MeshData? bead, smallCone, lowSphere;

    /// <summary>
    /// The cheaper form of a shape for a creature small on screen (fewer sides and rings, the same outline and
    /// shading), or null when the shape has none. Built once.
    /// </summary>
    public static MeshData? Coarse(PrimitiveShape shape)
    {
        int i = (int)shape;
        if (i < 0 || i >= coarse.Length) return null;
        lock (coarse)
        {
            if (!coarseBuilt[i])
            {
                coarse[i] = shape switch
                {
                    PrimitiveShape.Torso => TorsoCoarse(),
                    PrimitiveShape.Head => HeadCoarse(),
                    PrimitiveShape.Limb => LimbCoarse(),
                    PrimitiveShape.Shin => ShinCoarse(),
                    PrimitiveShape.Band => BandCoarse(),
                    PrimitiveShape.Cone => ConeCoarse(),
                    _ => null,
                };
                coarseBuilt[i] = true;
            }
            return coarse[i];
        }
    }

    static readonly MeshData?[] coarse = new MeshData?[Primitives.Count];
    static readonly bool[] coarseBuilt = new bool[Primitives.Count];
    const int CoarseTorsoSides = 6;

    static Color TorsoShade(float s) => s < -0.5f ? Belly : s > 0.5f ? Back : Side;

    // The middle ring of the body and of the head changes the outline least; the sides drop to six and four.
    static MeshData TorsoCoarse()
    {
        var rings = TorsoRings.Where((_, i) => i != 2).Select(r => (r.z, r.w, r.top, r.bottom, 0f)).ToArray();
        return Loft(rings, CoarseTorsoSides, 0f, (_, s) => TorsoShade(s));
    }

    static MeshData HeadCoarse()
    {
        var rings = HeadRings.Where((_, i) => i != 2).ToArray();
        // Corners top, bottom and at the sides keep the head's full height and width.
        return Loft(rings, 4, 0f, (r, s) => r >= rings.Length - 2 ? Muzzle : s < -0.5f ? Belly : Side);
    }

    // Four-sided limbs without their end caps: from a distance the ends are hidden in the body, the next segment
    // or the ground.
    static MeshData LimbCoarse()
    {
        var m = new MeshData();
        Primitives.AddFrustum(m, new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.36f, 0.5f, 4, Side, capBottom: false, capTop: false);
        return m;
    }

    static MeshData ShinCoarse()
    {
        var m = new MeshData();
        Primitives.AddFrustum(m, new Vector3(0, -0.32f, 0), new Vector3(0, 0.5f, 0), 0.34f, 0.46f, 4, Side, capBottom: false, capTop: false);
        Primitives.AddFrustum(m, new Vector3(0, -0.5f, 0), new Vector3(0, -0.32f, 0), 0.46f, 0.36f, 4, Hoof, capBottom: false, capTop: false);
        return m;
    }

    static MeshData BandCoarse() => BandOf(CoarseTorsoSides, 0f);

    // Ears, horns, tines and beaks: a four-sided point.
    static MeshData ConeCoarse() => Primitives.Cone(4);

    /// <summary>An eye: a small octahedron (eight faces) with radius 0.5, all an eye needs at any distance it is seen from.</summary>
    public static MeshData Bead()
    {
        var m = new MeshData();
        var tips = new[] { new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(-0.5f, 0, 0), new Vector3(0, 0, -0.5f) };
        var top = new Vector3(0, 0.5f, 0); var bottom = new Vector3(0, -0.5f, 0);
        for (int k = 0; k < 4; k++)
        {
            var a = tips[k]; var b = tips[(k + 1) % 4];
            m.AddTriangle(top, b, a, Side);
            m.AddTriangle(bottom, a, b, Side);
        }
        return Outward(m);
    }

    /// <summary>A small point (an ear, a tine, a little horn): five sides instead of eight.</summary>
    public static MeshData SmallCone() => Primitives.Cone(5);

    /// <summary>A head along +Z: skull behind, a narrower, lower muzzle ahead with a dark nose and a lighter jaw.</summary>
    public static MeshData Head()
    {
        return Loft(HeadRings, HeadSides, 0f, (r, s) => r >= HeadRings.Length - 2 ? Muzzle : s < -0.5f ? Belly : Side);
    }

    /// <summary>A limb segment along Y, wide at the top (0.5) and narrower at the bottom, six-sided, open at the top.</summary>
    public static MeshData Limb()
    {
        var m = new MeshData();
        Primitives.AddFrustum(m, new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.36f, 0.5f, 6, Side, capBottom: true, capTop: false);
        return m;
    }

    /// <summary>A lower leg along Y ending in a dark hoof (open underneath: the sole stands on the ground).</summary>
    public static MeshData Shin()
    {
        var m = new MeshData();
        Primitives.AddFrustum(m, new Vector3(0, -0.32f, 0), new Vector3(0, 0.5f, 0), 0.34f, 0.46f, 6, Side, capBottom: false, capTop: false);
        Primitives.AddFrustum(m, new Vector3(0, -0.5f, 0), new Vector3(0, -0.32f, 0), 0.46f, 0.36f, 6, Hoof, capBottom: false, capTop: false);
        return m;
    }

    /// <summary>One flat feather (or ear, or fin) in the XZ plane, pointed at both ends, seen from both sides.</summary>
    public static MeshData Feather()
    {
        var m = new MeshData();
        var a = new Vector3(-0.5f, 0, 0); var b = new Vector3(0.5f, 0, 0);
        var f = new Vector3(0.05f, 0, 0.5f); var k = new Vector3(0.05f, 0, -0.5f);
        // Top faces up, the underside lighter.
        m.AddTriangle(a, f, b, Side); m.AddTriangle(a, b, k, Side);
        m.AddTriangle(a, b, f, Under); m.AddTriangle(a, k, b, Under);
        return m;
    }

    /// <summary>An open eight-sided ring along Z that matches the body's facets (a stripe round the body).</summary>
    public static MeshData Band() => BandOf(TorsoSides, MathF.PI / TorsoSides);

    static MeshData BandOf(int sides, float offset)
    {
        var m = new MeshData();
        for (int k = 0; k < sides; k++)
        {
            float a0 = offset + k * MathF.Tau / sides, a1 = a0 + MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0) * 0.5f, MathF.Sin(a0) * 0.5f, 0);
            var d1 = new Vector3(MathF.Cos(a1) * 0.5f, MathF.Sin(a1) * 0.5f, 0);
            var z0 = new Vector3(0, 0, -0.5f); var z1 = new Vector3(0, 0, 0.5f);
            m.AddQuad(d0 + z0, d1 + z0, d1 + z1, d0 + z1, Side);
        }
        return Outward(m);
    }

    /// <summary>A flat hexagonal spot facing +Y, for a coat's pattern laid on the body.</summary>
    public static MeshData Spot()
    {
        var m = new MeshData();
        for (int k = 0; k < 6; k++)
        {
            float a0 = k * MathF.Tau / 6, a1 = (k + 1) * MathF.Tau / 6;
            // Counter-clockwise seen from above is outward-up for the (b − a) × (c − a) rule with +Y out.
            m.AddTriangle(Vector3.Zero, new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f), new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f), Side);
        }
        return m;
    }
}
