using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// Draws a <see cref="HeightField"/> (placed at <see cref="FieldOffset"/>) as faceted ground coloured by height, slope and the
/// location palette: sand by the water, grass on the flats, moss, earth and rock on steeper ground.
/// </summary>
public sealed class TerrainRenderer : Component
{
    /// <summary>The heights to draw; when empty, the first height field found on this object's other components.</summary>
    public HeightField? heightField;
    /// <summary>Palette name; empty uses the scene environment's.</summary>
    public string palette = "";
    /// <summary>Water level for the sand band and the seabed (world height); NaN finds the lowest water surface in the scene.</summary>
    public float waterLevel = float.NaN;
    /// <summary>Cells per side of one drawn chunk (chunks are culled separately).</summary>
    public int chunkCells = 32;
    /// <summary>Shade jitter per face, for the hand-made look.</summary>
    public float faceJitter = 0.05f;

    bool looked;

    /// <summary>The height field drawn: the field set here, or one held by another component of the object.</summary>
    public HeightField? Field
    {
        get
        {
            if (heightField != null) return heightField;
            if (looked) return null;
            looked = true;
            foreach (var c in Owner.Components)
            {
                if (c == this) continue;
                foreach (var f in c.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
                    if (f.FieldType == typeof(HeightField) && f.GetValue(c) is HeightField hf) { heightField = hf; return hf; }
            }
            return null;
        }
    }

    /// <summary>
    /// Where the field's space sits in the world: the object's position plus the centre of a terrain collider on the same
    /// object holding the same field. Like the collider, the ground is moved with the object but never turned or scaled,
    /// so what is drawn is what is walked on.
    /// </summary>
    public Vector3 FieldOffset
    {
        get
        {
            var p = Transform.Position;
            var col = GetComponent<TerrainCollider>();
            if (col != null && ReferenceEquals(col.heightField, Field)) p += col.center;
            return p;
        }
    }

    /// <summary>Height of the ground under a world point; false off the terrain or over a hole.</summary>
    public bool TryGetGroundHeight(Vector3 world, out float height)
    {
        height = 0;
        var hf = Field;
        if (hf == null) return false;
        var off = FieldOffset;
        if (!hf.TryGetHeight(world.X - off.X, world.Z - off.Z, out float h)) return false;
        height = h + off.Y;
        return true;
    }

    /// <summary>Ground height under a world point over every terrain of the runtime (the highest), or false.</summary>
    public static bool SampleGround(Runtime rt, Vector3 world, out float height)
    {
        height = float.NegativeInfinity;
        bool any = false;
        var list = RenderRegistry.Of(rt).Terrains;
        for (int i = 0; i < list.Count; i++)
            if (list[i].TryGetGroundHeight(world, out float h) && h > height) { height = h; any = true; }
        if (!any) height = 0;
        return any;
    }

    protected override void OnEnabled() { var r = RenderRegistry.Of(Runtime.CurrentOrThrow); r.Terrains.Add(this); r.StaticVersion++; }
    protected override void OnDisabled() { var r = RenderRegistry.Of(Runtime.CurrentOrThrow); r.Terrains.Remove(this); r.StaticVersion++; }
}

/// <summary>Small deterministic value noise for colour variation.</summary>
public static class Noise
{
    static float Hash(int x, int z)
    {
        uint h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Smooth noise in 0..1 with features about one unit apart.</summary>
    // Ground is built from these at load, hundreds of thousands of calls before tiered compilation would get to them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float z)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3 - 2 * fx); fz = fz * fz * (3 - 2 * fz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float x, float z, int octaves = 3)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++) { sum += Value(x, z) * amp; norm += amp; x *= 2.03f; z *= 2.03f; amp *= 0.5f; }
        return sum / norm;
    }

    /// <summary>Per-cell random number in 0..1.</summary>
    public static float Cell(int x, int z) => Hash(x, z);
}

/// <summary>Builds the drawn ground from a height field, one chunk at a time; the triangles are those the physics uses.</summary>
public static class TerrainMesh
{
    /// <summary>Colour of one ground face from its height above the water, its upward normal component and its place.</summary>
    public static Color FaceColor(BiomePalette p, float height, float normalY, float x, float z, float waterLevel, float peakHeight, float jitter, int cellX, int cellZ)
    {
        float rel = float.IsNaN(waterLevel) ? 100f : height - waterLevel;
        Color c;
        float n = Noise.Fractal(x * 0.035f, z * 0.035f);
        var grass = Color.Lerp(p.grass, p.grassAlt, MathX.Clamp01((n - 0.35f) * 3f));
        if (rel < -0.25f) c = Color.Lerp(p.sand, p.seabed, MathX.Clamp01((-rel - 0.25f) / 1.5f));
        else if (rel < 0.7f && normalY > 0.75f) c = Color.Lerp(p.sand, grass, MathX.Clamp01((rel - 0.35f) / 0.35f));
        else if (normalY > 0.9f) c = grass;
        else if (normalY > 0.78f) c = Color.Lerp(p.moss, grass, (normalY - 0.78f) / 0.12f);
        else if (normalY > 0.62f) c = Color.Lerp(p.earth, p.moss, (normalY - 0.62f) / 0.16f);
        else c = Color.Lerp(p.rock, p.earth, MathX.Clamp01((normalY - 0.45f) / 0.17f));
        if (peakHeight > 0 && height > peakHeight) c = Color.Lerp(c, p.peak, MathX.Clamp01((height - peakHeight) / 4f) * 0.8f);
        float k = 1f + (Noise.Cell(cellX, cellZ) * 2f - 1f) * jitter;
        return new Color(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k), 0f);
    }

    /// <summary>
    /// One chunk of cells [cx0, cx0+cells) × [cz0, cz0+cells), sampling every <paramref name="stride"/> samples (1 = full detail),
    /// as shared vertices and a triangle list: both faces of a cell end on the cell's first corner, which carries the
    /// cell's colour. A skirt hangs from the chunk's edges so neighbours at another detail level leave no gaps.
    /// </summary>
    public static MeshData BuildChunk(HeightField hf, int cx0, int cz0, int cells, int stride, BiomePalette palette, float waterLevel, float jitter = 0.05f, float skirt = 1.5f)
    {
        var m = new MeshData { Indices = new List<int>() };
        if (!hf.IsValid) return m;
        stride = Math.Max(1, stride);
        int cx1 = Math.Min(cx0 + cells, hf.CellsX), cz1 = Math.Min(cz0 + cells, hf.CellsZ);
        if (cx1 <= cx0 || cz1 <= cz0) return m;
        var (lo, hi) = hf.HeightRange();
        float peak = lo + (hi - lo) * 0.82f;
        int nx = (cx1 - cx0 + stride - 1) / stride, nz = (cz1 - cz0 + stride - 1) / stride;
        int SX(int i) => Math.Min(cx0 + i * stride, cx1);
        int SZ(int j) => Math.Min(cz0 + j * stride, cz1);
        Vector3 P(int x, int z) => new(hf.origin.X + x * hf.cellSize, hf.origin.Y + hf.heights[z * hf.width + x], hf.origin.Z + z * hf.cellSize);

        // Grid vertices; vertex (i, j) is coloured for the cell whose first corner it is.
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                var p = P(SX(i), SZ(j));
                m.Positions.Add(p);
                var col = new Color(0, 0, 0, 0);
                if (i < nx && j < nz)
                {
                    var p10 = P(SX(i + 1), SZ(j)); var p11 = P(SX(i + 1), SZ(j + 1)); var p01 = P(SX(i), SZ(j + 1));
                    var nA = Vector3.Cross(p11 - p, p10 - p).Normalized();
                    var nB = Vector3.Cross(p01 - p, p11 - p).Normalized();
                    var n = (nA + nB).Normalized();
                    var c = (p + p10 + p11 + p01) * 0.25f;
                    col = FaceColor(palette, c.Y, n.Y, c.X, c.Z, waterLevel, peak, jitter, SX(i), SZ(j));
                }
                m.Colors.Add(col);
            }
        var idx = m.Indices;
        int W = nx + 1;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                if (AnyHole(hf, SX(i), SZ(j), SX(i + 1), SZ(j + 1))) continue;
                int v00 = j * W + i, v10 = v00 + 1, v01 = v00 + W, v11 = v01 + 1;
                // Same split as the collider; each face ends on v00 so both take the cell's colour.
                idx.Add(v11); idx.Add(v10); idx.Add(v00);
                idx.Add(v01); idx.Add(v11); idx.Add(v00);
            }
        if (skirt > 0)
        {
            // Deep enough to cover what this edge cuts off and what a coarser neighbour's edge may cut off (the gap
            // between two edges is at most the sum); hidden under the ground, a deep skirt costs nothing more.
            skirt += EdgeError(hf, cx0, cz0, cx1, cz1, stride) + EdgeError(hf, cx0, cz0, cx1, cz1, Math.Max(stride * 2, 8));
            var rock = new Color(palette.earth.R * 0.8f, palette.earth.G * 0.8f, palette.earth.B * 0.8f, 0f);
            var down = new Vector3(0, -skirt, 0);
            // A crack between chunks is only seen from the lower side, through the higher chunk's edge, so each skirt
            // faces out of its chunk; the inner side would never be seen and only cost triangles.
            void Edge(Vector3 a, Vector3 b, bool outwardFirst)
            {
                int s0 = m.Positions.Count;
                m.Positions.Add(a); m.Positions.Add(b); m.Positions.Add(b + down); m.Positions.Add(a + down);
                for (int k = 0; k < 4; k++) m.Colors.Add(rock);
                if (outwardFirst) { idx.Add(s0); idx.Add(s0 + 1); idx.Add(s0 + 2); idx.Add(s0); idx.Add(s0 + 2); idx.Add(s0 + 3); }
                else { idx.Add(s0 + 2); idx.Add(s0 + 1); idx.Add(s0); idx.Add(s0 + 3); idx.Add(s0 + 2); idx.Add(s0); }
            }
            for (int i = 0; i < nx; i++)
            {
                Edge(P(SX(i), cz0), P(SX(i + 1), cz0), true);
                Edge(P(SX(i), cz1), P(SX(i + 1), cz1), false);
            }
            for (int j = 0; j < nz; j++)
            {
                Edge(P(cx0, SZ(j)), P(cx0, SZ(j + 1)), false);
                Edge(P(cx1, SZ(j)), P(cx1, SZ(j + 1)), true);
            }
        }
        return m;
    }

    /// <summary>
    /// How far the chunk's edges drawn every <paramref name="stride"/> samples stray, at most, from the full-detail edges.
    /// </summary>
    public static float EdgeError(HeightField hf, int cx0, int cz0, int cx1, int cz1, int stride)
    {
        if (stride <= 1) return 0f;
        float worst = 0f;
        float H(int x, int z) => hf.heights[z * hf.width + x];
        void Line(int x0, int z0, int dx, int dz, int length)
        {
            for (int s0 = 0; s0 < length; s0 += stride)
            {
                int s1 = Math.Min(s0 + stride, length);
                float a = H(x0 + dx * s0, z0 + dz * s0), b = H(x0 + dx * s1, z0 + dz * s1);
                for (int k = s0 + 1; k < s1; k++)
                {
                    float lerp = a + (b - a) * (k - s0) / (s1 - s0);
                    worst = MathF.Max(worst, MathF.Abs(H(x0 + dx * k, z0 + dz * k) - lerp));
                }
            }
        }
        Line(cx0, cz0, 1, 0, cx1 - cx0); Line(cx0, cz1, 1, 0, cx1 - cx0);
        Line(cx0, cz0, 0, 1, cz1 - cz0); Line(cx1, cz0, 0, 1, cz1 - cz0);
        return worst;
    }

    static bool AnyHole(HeightField hf, int cx, int cz, int x1, int z1)
    {
        if (hf.holes == null || hf.holes.Length == 0) return false;
        for (int z = cz; z < z1; z++)
            for (int x = cx; x < x1; x++)
                if (hf.IsHole(x, z)) return true;
        return false;
    }

    /// <summary>
    /// The water surface as a grid in the water object's space (level y = 0), coloured from the rim to the deep colour by
    /// the depth under each corner; cells well under the ground are left out so they cost nothing to draw. Corners are
    /// shared between cells (an indexed mesh), so each is moved by the waves and lit once, not six times.
    /// groundDepth(x, z) gives the water depth at a local point (positive under water), or NaN when unknown.
    /// </summary>
    public static MeshData BuildWater(Vector2 size, float cellSize, Color deep, Color rim, float rimDepth, Func<float, float, float>? groundDepth)
    {
        var m = new MeshData { Indices = new List<int>() };
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize)), nz = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        float sx = size.X / nx, sz = size.Y / nz;
        float x0 = -size.X * 0.5f, z0 = -size.Y * 0.5f;
        int W = nx + 1;
        var depth = new float[W * (nz + 1)];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                float d = groundDepth?.Invoke(x0 + x * sx, z0 + z * sz) ?? float.NaN;
                depth[z * W + x] = float.IsNaN(d) ? rimDepth * 4f : d;
            }
        var vertexOf = new int[depth.Length];
        Array.Fill(vertexOf, -1);
        int V(int x, int z)
        {
            int k = z * W + x;
            if (vertexOf[k] >= 0) return vertexOf[k];
            float t = MathX.Clamp01(depth[k] / MathF.Max(rimDepth, 0.01f));
            var c = Color.Lerp(rim, deep, t);
            vertexOf[k] = m.Positions.Count;
            m.Positions.Add(new Vector3(x0 + x * sx, 0, z0 + z * sz));
            m.Colors.Add(new Color(c.R, c.G, c.B, 0.55f + 0.45f * t));
            return vertexOf[k];
        }
        var idx = m.Indices;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                float d00 = depth[z * W + x], d10 = depth[z * W + x + 1], d01 = depth[(z + 1) * W + x], d11 = depth[(z + 1) * W + x + 1];
                if (MathF.Max(MathF.Max(d00, d10), MathF.Max(d01, d11)) < -0.3f) continue; // dry land all round
                int a = V(x, z), b = V(x, z + 1), c = V(x + 1, z + 1), d = V(x + 1, z);
                idx.Add(a); idx.Add(b); idx.Add(c);
                idx.Add(a); idx.Add(c); idx.Add(d);
            }
        return m.VertexCount > ushort.MaxValue + 1 ? m.Unindexed() : m;
    }
}
