using System.Runtime.CompilerServices;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>A round area levelled to one height (a village square, a meadow), blended into the hills around it.</summary>
public class TerrainFlat
{
    public Vector2 center;
    public float radius = 20f;
    public float height;
    /// <summary>Width of the ring over which the flat blends into the surrounding ground.</summary>
    public float falloff = 20f;
    /// <summary>0 levels completely; higher keeps that share of the hills' own relief.</summary>
    public float keepRelief = 0.15f;
}

/// <summary>A bowl under the water level (a lake).</summary>
public class TerrainBowl
{
    public Vector2 center;
    public float radius = 40f;
    public float depth = 4f;
    /// <summary>Width of the shore that slopes down from the hills to the water.</summary>
    public float shore = 30f;
    /// <summary>How much the shore line wobbles, as a share of the radius.</summary>
    public float wobble = 0.15f;
}

/// <summary>
/// A line across the terrain: a river carved below the water level, or a road levelled along its length.
/// </summary>
public class TerrainPath
{
    public List<Vector2> points = new();
    /// <summary>Full width of the bed or the road.</summary>
    public float width = 8f;
    /// <summary>River: depth of the bed under the water level. Road: ignored.</summary>
    public float depth = 2f;
    /// <summary>Width of the banks on each side over which the ground blends back into the hills.</summary>
    public float bank = 18f;
    /// <summary>A road follows the ground; a river cuts below the water.</summary>
    public bool road;
    /// <summary>River: places where the bed rises to a wadeable ford.</summary>
    public List<Vector2> fords = new();
    /// <summary>Depth of the bed under the water level at a ford's middle.</summary>
    public float fordDepth = 0.45f;
    /// <summary>How far along the river a ford reaches from its middle.</summary>
    public float fordRadius = 8f;
}

/// <summary>
/// Builds the ground of a location at load time from a handful of numbers — noise seed and scale, hills, flats,
/// lakes, rivers and roads — instead of a stored grid of heights, so scene documents stay small and load fast.
/// The result goes to the <see cref="TerrainCollider"/> (and so to the <see cref="TerrainRenderer"/>) of this object.
/// Put it before the collider on the object: the heights are made when it is created, before anything asks.
/// </summary>
public class ProceduralTerrain : Component
{
    public int seed = 1;
    /// <summary>Extent of the ground along X and Z, centred on the object.</summary>
    public Vector2 size = new(600f, 600f);
    public float cellSize = 2f;
    public float baseHeight = 6f;
    /// <summary>Height of the rolling relief (peak to trough) and the size of its features.</summary>
    public float hillHeight = 14f;
    public float hillScale = 90f;
    /// <summary>Height of the few large hills that rise above the rolling ground.</summary>
    public float bigHillHeight = 30f;
    public float bigHillScale = 220f;
    /// <summary>World height of still water (lakes and rivers).</summary>
    public float waterLevel = 2f;
    /// <summary>Dry ground keeps at least this much above the water, so no stray ponds appear.</summary>
    public float dryMargin = 0.8f;
    /// <summary>Distance from the edge at which the ground starts to rise into a rim, and how steeply.</summary>
    public float rimWidth = 45f;
    public float rimHeight = 40f;
    public List<TerrainFlat> flats = new();
    public List<TerrainBowl> lakes = new();
    public List<TerrainPath> rivers = new();
    public List<TerrainPath> roads = new();

    [NotSerialized] public HeightField? field;
    float[]? roadPointHeights;
    int[]? roadPointStart;
    // While a build runs: each road's and river's box grown by its full reach (half width and bank); a point
    // outside it is not touched. Other height queries test every path, as the paths may change between them.
    (Vector2 min, Vector2 max)[]? roadReach, riverReach;

    protected override void OnCreated() => Apply();

    /// <summary>Builds the heights (again) and hands them to the collider of this object.</summary>
    public HeightField Apply()
    {
        field = Build();
        var col = GetComponent<TerrainCollider>() ?? Owner.AddComponent<TerrainCollider>();
        col.heightField = field;
        var r = GetComponent<TerrainRenderer>();
        if (r != null) r.heightField = field;
        return field;
    }

    /// <summary>The height field in this object's space, centred on it.</summary>
    public HeightField Build()
    {
        int w = Math.Max(2, (int)MathF.Round(size.X / cellSize) + 1);
        int d = Math.Max(2, (int)MathF.Round(size.Y / cellSize) + 1);
        var origin = new Vector3(-(w - 1) * cellSize * 0.5f, 0, -(d - 1) * cellSize * 0.5f);
        PrepareRoads();
        var f = new HeightField(w, d, cellSize, origin);
        roadReach = Reaches(roads);
        riverReach = Reaches(rivers);
        try
        {
            System.Threading.Tasks.Parallel.For(0, d, z =>
            {
                for (int x = 0; x < w; x++)
                    f.heights[z * w + x] = HeightAt(origin.X + x * cellSize, origin.Z + z * cellSize);
            });
        }
        finally { roadReach = riverReach = null; }
        f.MarkChanged();
        return f;
    }

    static float Smooth(float t) { t = MathX.Clamp01(t); return t * t * (3f - 2f * t); }

    float NoiseOffsetX => (seed * 37 % 1000) * 1.7f;
    float NoiseOffsetZ => (seed * 91 % 1000) * 1.3f;

    /// <summary>The rolling hills before flats, water and roads are cut in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float HillsAt(float x, float z)
    {
        float ox = NoiseOffsetX, oz = NoiseOffsetZ;
        float h = baseHeight + (Noise.Fractal(x / hillScale + ox, z / hillScale + oz, 4) - 0.5f) * 2f * hillHeight;
        float big = Noise.Fractal(x / bigHillScale + ox * 0.5f + 11f, z / bigHillScale + oz * 0.5f + 7f, 2);
        h += MathF.Max(0f, big - 0.48f) / 0.52f * bigHillHeight;
        return h;
    }

    /// <summary>Height of the ground at a point in this object's space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float HeightAt(float x, float z)
    {
        float h = BeforeRoads(x, z);
        h = ApplyRoads(x, z, h);
        return ApplyWater(x, z, h) + Rim(x, z);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float BeforeRoads(float x, float z)
    {
        float h = HillsAt(x, z);
        foreach (var fl in flats)
        {
            float dist = Vector2.Distance(new Vector2(x, z), fl.center);
            float t = Smooth(1f - (dist - fl.radius) / MathF.Max(fl.falloff, 0.01f));
            if (t <= 0) continue;
            float relief = (h - baseHeight) * fl.keepRelief;
            h = MathX.LerpUnclamped(h, fl.height + relief, t);
        }
        return MathF.Max(h, waterLevel + dryMargin);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float Rim(float x, float z)
    {
        float ex = size.X * 0.5f - MathF.Abs(x), ez = size.Y * 0.5f - MathF.Abs(z);
        float e = MathF.Min(ex, ez);
        if (e >= rimWidth || rimWidth <= 0) return 0f;
        float t = 1f - e / rimWidth;
        return t * t * rimHeight;
    }

    static (Vector2, Vector2)[] Reaches(List<TerrainPath> paths)
    {
        var boxes = new (Vector2, Vector2)[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            var r = paths[i];
            var min = new Vector2(float.PositiveInfinity); var max = new Vector2(float.NegativeInfinity);
            foreach (var q in r.points) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
            // A metre more than the reach, so rounding in the distance can never put a skipped point inside it.
            float reach = r.width * 0.5f + MathF.Max(r.bank, 0.01f) + 1f;
            boxes[i] = (min - new Vector2(reach), max + new Vector2(reach));
        }
        return boxes;
    }

    static bool Outside((Vector2 min, Vector2 max)[]? boxes, int i, Vector2 p)
        => boxes != null && i < boxes.Length && (p.X < boxes[i].min.X || p.Y < boxes[i].min.Y || p.X > boxes[i].max.X || p.Y > boxes[i].max.Y);

    void PrepareRoads()
    {
        int n = 0;
        foreach (var r in roads) n += r.points.Count;
        roadPointHeights = new float[n];
        roadPointStart = new int[roads.Count];
        int k = 0;
        for (int i = 0; i < roads.Count; i++)
        {
            roadPointStart[i] = k;
            foreach (var p in roads[i].points) roadPointHeights[k++] = BeforeRoads(p.X, p.Y);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float ApplyRoads(float x, float z, float h)
    {
        if (roads.Count == 0) return h;
        if (roadPointHeights == null || roadPointStart == null || roadPointStart.Length != roads.Count) PrepareRoads();
        var p = new Vector2(x, z);
        var reach = roadReach;
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            // Beyond the bank the road leaves the height as it is.
            if (Outside(reach, i, p)) continue;
            float dist = DistanceToPath(r.points, p, out int seg, out float t);
            if (seg < 0) continue;
            float half = r.width * 0.5f;
            float k = Smooth(1f - (dist - half) / MathF.Max(r.bank, 0.01f));
            if (k <= 0) continue;
            int s = roadPointStart![i] + seg;
            float roadH = MathX.LerpUnclamped(roadPointHeights![s], roadPointHeights[s + 1], t);
            h = MathX.LerpUnclamped(h, roadH, k);
        }
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float ApplyWater(float x, float z, float h)
    {
        var p = new Vector2(x, z);
        var reach = riverReach;
        for (int ri = 0; ri < rivers.Count; ri++)
        {
            var r = rivers[ri];
            // Beyond the banks a river leaves the height as it is.
            if (Outside(reach, ri, p)) continue;
            float dist = DistanceToPath(r.points, p, out int seg, out _);
            if (seg < 0) continue;
            float half = r.width * 0.5f;
            if (dist < half)
            {
                float q = dist / half;
                float depth = r.depth, under = 0.2f;
                var fords = r.fords;
                if (fords != null)
                    for (int f = 0; f < fords.Count; f++)
                    {
                        float t = Smooth(1f - Vector2.Distance(p, fords[f]) / MathF.Max(r.fordRadius, 0.01f));
                        if (t <= 0f) continue;
                        depth = MathX.LerpUnclamped(depth, r.fordDepth, t);
                        under *= 1f - t;
                    }
                h = MathF.Min(h, waterLevel - depth * (1f - q * q) - under);
            }
            else
            {
                // Banks: from just above the water up into the hills.
                float k = Smooth(1f - (dist - half) / MathF.Max(r.bank, 0.01f));
                float bankH = waterLevel + 0.35f + (dist - half) * 0.12f;
                h = MathF.Min(h, MathX.LerpUnclamped(h, bankH, k));
            }
        }
        foreach (var l in lakes)
        {
            var dv = p - l.center;
            float ang = MathF.Atan2(dv.Y, dv.X);
            float wob = 1f + (Noise.Value(MathF.Cos(ang) * 2.1f + 3f, MathF.Sin(ang) * 2.1f + 5f) - 0.5f) * 2f * l.wobble;
            float rr = l.radius * wob;
            float dist = dv.Length();
            if (dist < rr)
            {
                float q = dist / rr;
                h = MathF.Min(h, waterLevel - 0.25f - l.depth * (1f - q * q));
            }
            else
            {
                float k = Smooth(1f - (dist - rr) / MathF.Max(l.shore, 0.01f));
                float shoreH = waterLevel + 0.3f + (dist - rr) * 0.1f;
                h = MathF.Min(h, MathX.LerpUnclamped(h, shoreH, k));
            }
        }
        return h;
    }

    /// <summary>Distance from a point to a polyline, the segment it is nearest to and the place along it (0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float DistanceToPath(List<Vector2> pts, Vector2 p, out int segment, out float along)
    {
        segment = -1; along = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-6f ? MathX.Clamp01(Vector2.Dot(p - a, ab) / len2) : 0f;
            float dd = Vector2.DistanceSquared(p, a + ab * t);
            if (dd < best) { best = dd; segment = i; along = t; }
        }
        return segment < 0 ? float.PositiveInfinity : MathF.Sqrt(best);
    }

    /// <summary>True where a point lies in open water (under the water level).</summary>
    public bool IsWater(float x, float z) => HeightAt(x, z) < waterLevel - 0.05f;
}
