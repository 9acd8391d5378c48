using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// A flat-shaded triangle soup built by code: every triangle owns its three corners, so one colour per face
/// needs no textures and the backend derives face normals per pixel. Winding: the cross product
/// (b − a) × (c − a) points out of the surface.
/// Vertex colour alpha is a tint weight: 1 means "multiply by the renderer's colour", 0 means "keep this colour".
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Color> Colors = new();
    /// <summary>
    /// Optional triangle list over shared vertices (the ground). A face then takes the colour of its last corner,
    /// so an indexed mesh gives each face's last corner the face's colour.
    /// </summary>
    public List<int>? Indices;
    /// <summary>Optional normal per vertex; from <see cref="FlatFaces"/>, each face's outward normal on its last corner.</summary>
    public List<Vector3>? Normals;

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices != null ? Indices.Count / 3 : Positions.Count / 3;

    /// <summary>Corner k (0..2) of a triangle.</summary>
    public Vector3 Corner(int triangle, int k) => Positions[Indices != null ? Indices[triangle * 3 + k] : triangle * 3 + k];
    /// <summary>The colour a face is drawn with (its last corner's).</summary>
    public Color FaceColor(int triangle) => Colors[Indices != null ? Indices[triangle * 3 + 2] : triangle * 3 + 2];

    /// <summary>A colour that takes the renderer's tint (shade 1 = the tint itself).</summary>
    public static Color Tinted(float shade = 1f) => new(shade, shade, shade, 1f);
    /// <summary>A colour that ignores the renderer's tint.</summary>
    public static Color Fixed(Color c) => new(c.R, c.G, c.B, 0f);

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        Colors.Add(color); Colors.Add(color); Colors.Add(color);
    }

    /// <summary>A quad a-b-c-d in order around its outside face.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    /// <summary>Appends another mesh moved by a transform (row-vector convention, as System.Numerics).</summary>
    public void Append(MeshData other, Matrix4x4 transform, Color? recolor = null)
    {
        if (other.Indices != null || Indices != null) throw new InvalidOperationException("only triangle soups can be appended");
        bool mirrored = transform.GetDeterminant() < 0;
        for (int i = 0; i < other.Positions.Count; i += 3)
        {
            var a = Vector3.Transform(other.Positions[i], transform);
            var b = Vector3.Transform(other.Positions[i + 1], transform);
            var c = Vector3.Transform(other.Positions[i + 2], transform);
            var col = recolor ?? other.Colors[i];
            if (recolor != null && other.Colors[i].A < 0.5f) col = other.Colors[i];
            if (mirrored) AddTriangle(a, c, b, col); else AddTriangle(a, b, c, col);
        }
    }

    public void Append(MeshData other, Vector3 offset, Vector3 scale, Quaternion rotation, Color? recolor = null)
        => Append(other, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset), recolor);

    /// <summary>Outward face normal of triangle i (zero for a degenerate one).</summary>
    public Vector3 FaceNormal(int triangle)
    {
        var a = Corner(triangle, 0);
        var n = Vector3.Cross(Corner(triangle, 1) - a, Corner(triangle, 2) - a);
        return n.Normalized();
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>
    /// The same triangles over shared corners, so each corner is moved and lit once instead of once per face. A face is
    /// drawn in the colour of its last corner, so that corner keeps the face's colour exactly. With
    /// <paramref name="flatColours"/> the other two corners may be any corner at the same place (their colour is never
    /// seen); without it they match in colour too, for meshes whose colour is blended across faces.
    /// </summary>
    public MeshData Indexed(bool flatColours)
    {
        if (Indices != null) return this;
        var m = new MeshData { Indices = new List<int>(Positions.Count) };
        var exact = new Dictionary<(Vector3, Color), int>();
        var at = new Dictionary<Vector3, int>();
        for (int i = 0; i + 2 < Positions.Count; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var p = Positions[i + k];
                var c = Colors[i + k];
                if (!exact.TryGetValue((p, c), out int v) && !(flatColours && k < 2 && at.TryGetValue(p, out v)))
                {
                    v = m.Positions.Count;
                    m.Positions.Add(p);
                    m.Colors.Add(c);
                    exact[(p, c)] = v;
                    at.TryAdd(p, v);
                }
                m.Indices.Add(v);
            }
        return m.VertexCount > ushort.MaxValue + 1 ? this : m;
    }

    /// <summary>
    /// The same faces with each face's colour and outward normal on its last corner (<see cref="Normals"/>), so a face can
    /// be lit once at that corner instead of at every pixel. A face's corners may be rotated (the winding stays) to end
    /// on a corner no other face needs; corners at the same place are otherwise shared. Above 65,536 corners: a soup.
    /// </summary>
    public MeshData FlatFaces()
    {
        int tris = TriangleCount;
        var m = new MeshData { Indices = new List<int>(tris * 3), Normals = new List<Vector3>() };
        // The first vertex at each place (the only one there that may still be free to end a face) and the faces' last
        // corners by what they carry.
        var at = new Dictionary<Vector3, int>();
        var ends = new Dictionary<(Vector3, Color, Vector3), int>();
        var taken = new List<bool>();
        int Add(Vector3 p, Color c, Vector3 n, bool end)
        {
            m.Positions.Add(p); m.Colors.Add(c); m.Normals.Add(n); taken.Add(end);
            at.TryAdd(p, m.Positions.Count - 1);
            return m.Positions.Count - 1;
        }
        Span<Vector3> q = stackalloc Vector3[3];
        for (int t = 0; t < tris; t++)
        {
            q[0] = Corner(t, 0); q[1] = Corner(t, 1); q[2] = Corner(t, 2);
            var col = FaceColor(t);
            var n = Vector3.Cross(q[1] - q[0], q[2] - q[0]).Normalized();
            // Rotation r puts corner (2 + r) % 3 last; prefer an end already carrying this face, then a free vertex.
            int rot = -1, end = -1;
            for (int r = 0; r < 3 && rot < 0; r++)
                if (ends.TryGetValue((q[(2 + r) % 3], col, n), out end)) rot = r;
            for (int r = 0; r < 3 && rot < 0; r++)
            {
                var p = q[(2 + r) % 3];
                if (at.TryGetValue(p, out end) && !taken[end])
                {
                    taken[end] = true; m.Colors[end] = col; m.Normals[end] = n;
                    ends[(p, col, n)] = end;
                    rot = r;
                }
            }
            if (rot < 0)
            {
                rot = 0;
                end = Add(q[2], col, n, true);
                ends[(q[2], col, n)] = end;
            }
            for (int k = 0; k < 2; k++)
            {
                var p = q[(k + rot) % 3];
                m.Indices.Add(at.TryGetValue(p, out int v) ? v : Add(p, col, n, false));
            }
            m.Indices.Add(end);
        }
        if (m.VertexCount <= ushort.MaxValue + 1) return m;
        var soup = new MeshData { Normals = new List<Vector3>(tris * 3) };
        for (int t = 0; t < tris; t++)
        {
            var col = FaceColor(t);
            var n = FaceNormal(t);
            for (int k = 0; k < 3; k++) { soup.Positions.Add(Corner(t, k)); soup.Colors.Add(col); soup.Normals.Add(n); }
        }
        return soup;
    }

    /// <summary>The same triangles with every corner its own vertex (for meshes too big to index with 16 bits).</summary>
    public MeshData Unindexed()
    {
        if (Indices == null) return this;
        var m = new MeshData();
        foreach (int i in Indices) { m.Positions.Add(Positions[i]); m.Colors.Add(Colors[i]); }
        return m;
    }

    /// <summary>Radius of the sphere around the origin that holds every vertex.</summary>
    public float RadiusFromOrigin()
    {
        float r = 0;
        foreach (var p in Positions) r = MathF.Max(r, p.Length());
        return r;
    }

    /// <summary>Multiplies the shade of every face by a small deterministic jitter, for a hand-made look.</summary>
    public MeshData Jitter(int seed, float amount)
    {
        uint s = (uint)seed * 2654435761u + 1;
        for (int i = 0; i < Colors.Count; i += 3)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float k = 1f + ((s & 0xFFFF) / 65535f * 2f - 1f) * amount;
            var c = Colors[i];
            var j = new Color(MathF.Min(c.R * k, 1f), MathF.Min(c.G * k, 1f), MathF.Min(c.B * k, 1f), c.A);
            Colors[i] = j; Colors[i + 1] = j; Colors[i + 2] = j;
        }
        return this;
    }
}

/// <summary>The primitive shapes of shape renderers and creature parts.</summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Cone, Plane, Torso, Limb, Shin, Head, Feather, Band, Spot }

/// <summary>Unit primitives centred on the origin: size 1 along every axis (a diameter for round shapes).</summary>
public static class Primitives
{
    static readonly MeshData?[] cache = new MeshData?[Count];

    /// <summary>How many primitive shapes there are.</summary>
    public const int Count = (int)PrimitiveShape.Spot + 1;

    /// <summary>The shared unit mesh of a shape (tinted white). Do not modify it.</summary>
    public static MeshData Get(PrimitiveShape shape)
    {
        lock (cache)
            return cache[Math.Clamp((int)shape, 0, Count - 1)] ??= Build(shape);
    }

    public static MeshData Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(8),
        PrimitiveShape.Capsule => Capsule(8),
        PrimitiveShape.Cone => Cone(8),
        PrimitiveShape.Torso => CreatureMeshes.Torso(),
        PrimitiveShape.Limb => CreatureMeshes.Limb(),
        PrimitiveShape.Shin => CreatureMeshes.Shin(),
        PrimitiveShape.Head => CreatureMeshes.Head(),
        PrimitiveShape.Feather => CreatureMeshes.Feather(),
        PrimitiveShape.Band => CreatureMeshes.Band(),
        PrimitiveShape.Spot => CreatureMeshes.Spot(),
        _ => Plane(),
    };

    public static MeshData Box(Color? color = null)
    {
        var m = new MeshData();
        AddBox(m, Vector3.Zero, Vector3.One, color ?? MeshData.Tinted());
        return m;
    }

    /// <summary>An axis-aligned box; the top and sides get slightly different shades so edges read.</summary>
    public static void AddBox(MeshData m, Vector3 center, Vector3 size, Color c)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        m.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), c);      // top (+Y)
        m.AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), c);  // bottom
        m.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), c);      // +Z
        m.AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), c);  // -Z
        m.AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), c);      // +X
        m.AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), c);  // -X
    }

    /// <summary>A low-poly ball: an icosahedron split once (80 faces), radius 0.5.</summary>
    public static MeshData Sphere(Color? color = null, int subdivisions = 1)
    {
        var m = new MeshData();
        AddSphere(m, Vector3.Zero, Vector3.One, color ?? MeshData.Tinted(), subdivisions);
        return m;
    }

    public static void AddSphere(MeshData m, Vector3 center, Vector3 size, Color c, int subdivisions = 1)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mid.TryGetValue(key, out int idx)) return idx;
                v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                mid[key] = v.Count - 1;
                return v.Count - 1;
            }
            var nf = new List<(int, int, int)>(f.Count * 4);
            foreach (var (a, b, cc) in f)
            {
                int ab = Mid(a, b), bc = Mid(b, cc), ca = Mid(cc, a);
                nf.Add((a, ab, ca)); nf.Add((b, bc, ab)); nf.Add((cc, ca, bc)); nf.Add((ab, bc, ca));
            }
            f = nf;
        }
        var half = size * 0.5f;
        foreach (var (a, b, cc) in f)
        {
            var pa = center + v[a] * half; var pb = center + v[b] * half; var pc = center + v[cc] * half;
            // The icosahedron table winds clockwise seen from outside; flip to our outward rule.
            if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), (pa + pb + pc) / 3f - center) < 0) m.AddTriangle(pa, pc, pb, c);
            else m.AddTriangle(pa, pb, pc, c);
        }
    }

    /// <summary>A prism along Y from −0.5 to 0.5 with the given number of sides, radius 0.5.</summary>
    public static MeshData Cylinder(int sides, Color? color = null)
    {
        var m = new MeshData();
        AddFrustum(m, new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 0.5f, sides, color ?? MeshData.Tinted());
        return m;
    }

    public static MeshData Cone(int sides, Color? color = null)
    {
        var m = new MeshData();
        AddFrustum(m, new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 0f, sides, color ?? MeshData.Tinted());
        return m;
    }

    /// <summary>A capsule 1 tall and 1 wide: a short prism with two faceted domes.</summary>
    public static MeshData Capsule(int sides, Color? color = null)
    {
        var m = new MeshData();
        var c = color ?? MeshData.Tinted();
        const float r = 0.5f, half = 0.5f - r * 0.6f;
        AddFrustum(m, new Vector3(0, -half, 0), new Vector3(0, half, 0), r, r, sides, c, capBottom: false, capTop: false);
        AddDome(m, new Vector3(0, half, 0), r, r * 0.6f, sides, c, up: true);
        AddDome(m, new Vector3(0, -half, 0), r, r * 0.6f, sides, c, up: false);
        return m;
    }

    /// <summary>A ring-faceted dome on a circle of radius r, rising h.</summary>
    static void AddDome(MeshData m, Vector3 baseCenter, float r, float h, int sides, Color c, bool up)
    {
        float dir = up ? 1 : -1;
        var midC = baseCenter + new Vector3(0, h * 0.6f * dir, 0);
        float midR = r * 0.8f;
        AddFrustum(m, baseCenter, midC, r, midR, sides, c, capBottom: false, capTop: false, flip: !up);
        AddFrustum(m, midC, baseCenter + new Vector3(0, h * dir, 0), midR, 0f, sides, c, capBottom: false, capTop: false, flip: !up);
    }

    /// <summary>A truncated cone between two centres on the Y axis (radius 0 makes a point).</summary>
    public static void AddFrustum(MeshData m, Vector3 bottom, Vector3 top, float rBottom, float rTop, int sides, Color c,
        bool capBottom = true, bool capTop = true, bool flip = false)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = bottom + d0 * rBottom; var b1 = bottom + d1 * rBottom;
            var t0 = top + d0 * rTop; var t1 = top + d1 * rTop;
            void Tri(Vector3 a, Vector3 b, Vector3 cc) { if (flip) m.AddTriangle(a, cc, b, c); else m.AddTriangle(a, b, cc, c); }
            // Outward order for a side running counter-clockwise seen from above in (x, z): b0, t0, t1.
            if (rTop > 0) { Tri(b0, t1, b1); Tri(b0, t0, t1); }
            else Tri(b0, t0, b1);
            if (rBottom <= 0) continue;
            if (capBottom) Tri(bottom, b0, b1);
            if (capTop && rTop > 0) Tri(top, t1, t0);
        }
    }

    /// <summary>A 1×1 square in the XZ plane facing up.</summary>
    public static MeshData Plane(Color? color = null)
    {
        var m = new MeshData();
        m.AddQuad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), color ?? MeshData.Tinted());
        return m;
    }

    /// <summary>A flat disc facing up, centre alpha <paramref name="centerAlpha"/> fading to 0 at the rim (blob shadows).</summary>
    public static MeshData Disc(int sides, float centerAlpha)
    {
        var m = new MeshData();
        var centre = new Color(0, 0, 0, centerAlpha);
        var mid = new Color(0, 0, 0, centerAlpha * 0.75f);
        var rim = new Color(0, 0, 0, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 0.5f;
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 0.5f;
            // Inner fan at 60 % radius, outer ring fading out.
            m.Positions.Add(Vector3.Zero); m.Positions.Add(d1 * 0.6f); m.Positions.Add(d0 * 0.6f);
            m.Colors.Add(centre); m.Colors.Add(mid); m.Colors.Add(mid);
            m.Positions.Add(d0 * 0.6f); m.Positions.Add(d1 * 0.6f); m.Positions.Add(d1);
            m.Colors.Add(mid); m.Colors.Add(mid); m.Colors.Add(rim);
            m.Positions.Add(d0 * 0.6f); m.Positions.Add(d1); m.Positions.Add(d0);
            m.Colors.Add(mid); m.Colors.Add(rim); m.Colors.Add(rim);
        }
        return m;
    }
}
