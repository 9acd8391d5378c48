using System.Numerics;

namespace Herdlands.Engine;

/// <summary>
/// The ground of a location as a grid of heights: <see cref="width"/> × <see cref="depth"/> samples spaced
/// <see cref="cellSize"/> apart, sample (0, 0) at <see cref="origin"/> (in the terrain object's space; origin.Y is
/// added to every height). Sample (x, z) is heights[z * width + x]. Cell (cx, cz) spans samples cx..cx+1 and cz..cz+1
/// and is two triangles split along the diagonal from sample (cx, cz) to sample (cx+1, cz+1); the renderer draws the
/// same triangles, so what is seen is what is hit. A cell marked in <see cref="holes"/> (index cz * (width-1) + cx)
/// has no ground, and neither has anything outside the grid.
/// </summary>
public sealed class HeightField : ICopyable
{
    public int width;
    public int depth;
    public float cellSize = 1f;
    public Vector3 origin;
    public float[] heights = Array.Empty<float>();
    /// <summary>One flag per cell; may be empty (no holes).</summary>
    public bool[] holes = Array.Empty<bool>();

    /// <summary>Bumped by every edit made through the methods below, so drawers can rebuild their mesh.</summary>
    [NotSerialized] public int version;

    public HeightField() { }
    public HeightField(int width, int depth, float cellSize, Vector3 origin = default)
    {
        if (width < 2 || depth < 2) throw new ArgumentOutOfRangeException(nameof(width), "a height field needs at least 2 × 2 samples");
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        this.width = width; this.depth = depth; this.cellSize = cellSize; this.origin = origin;
        heights = new float[width * depth];
        holes = new bool[(width - 1) * (depth - 1)];
    }

    /// <summary>A field filled from a function of the sample's position in field space (x, z relative to nothing but the grid: cx*cellSize + origin).</summary>
    public static HeightField FromFunction(int width, int depth, float cellSize, Vector3 origin, Func<float, float, float> height)
    {
        var f = new HeightField(width, depth, cellSize, origin);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                f.heights[z * width + x] = height(origin.X + x * cellSize, origin.Z + z * cellSize);
        return f;
    }

    /// <summary>Sizes agree and the cell size is positive.</summary>
    public bool IsValid => width >= 2 && depth >= 2 && cellSize > 0 && heights != null && heights.Length == width * depth
                           && (holes == null || holes.Length == 0 || holes.Length == (width - 1) * (depth - 1));

    public int CellsX => width - 1;
    public int CellsZ => depth - 1;
    public float SizeX => (width - 1) * cellSize;
    public float SizeZ => (depth - 1) * cellSize;

    public float GetHeight(int x, int z) => heights[z * width + x];
    public void SetHeight(int x, int z, float h) { heights[z * width + x] = h; version++; }
    public bool IsHole(int cx, int cz) => holes != null && holes.Length != 0 && holes[cz * (width - 1) + cx];
    public void SetHole(int cx, int cz, bool hole)
    {
        if (holes == null || holes.Length != (width - 1) * (depth - 1)) holes = new bool[(width - 1) * (depth - 1)];
        holes[cz * (width - 1) + cx] = hole;
        version++;
    }
    /// <summary>Call after writing <see cref="heights"/> or <see cref="holes"/> directly.</summary>
    public void MarkChanged() => version++;

    /// <summary>Lowest and highest sample, origin.Y included.</summary>
    public (float min, float max) HeightRange()
    {
        if (heights == null || heights.Length == 0) return (origin.Y, origin.Y);
        // Every ground ray asks for this, and a whole map is hundreds of thousands of samples: keep the last answer
        // until an edit (version) or a new array says the heights changed.
        if (!ReferenceEquals(rangeOf, heights) || rangeVersion != version)
        {
            float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
            foreach (var h in heights) { if (h < lo) lo = h; if (h > hi) hi = h; }
            rangeLo = lo; rangeHi = hi; rangeOf = heights; rangeVersion = version;
        }
        return (rangeLo + origin.Y, rangeHi + origin.Y);
    }

    [NotSerialized] float[]? rangeOf;
    [NotSerialized] int rangeVersion;
    [NotSerialized] float rangeLo, rangeHi;

    /// <summary>Height of the surface at (x, z) in field space, clamped to the grid's edge and ignoring holes (for drawing and placement).</summary>
    public float SampleHeight(float x, float z)
    {
        float gx = MathX.Clamp((x - origin.X) / cellSize, 0, width - 1);
        float gz = MathX.Clamp((z - origin.Z) / cellSize, 0, depth - 1);
        int cx = Math.Min((int)gx, width - 2), cz = Math.Min((int)gz, depth - 2);
        return origin.Y + Surface(cx, cz, gx - cx, gz - cz, out _, out _);
    }

    /// <summary>Height of the ground at (x, z) in field space; false over a hole or outside the grid.</summary>
    public bool TryGetHeight(float x, float z, out float height)
    {
        if (!Locate(x, z, out int cx, out int cz, out float fx, out float fz)) { height = 0; return false; }
        height = origin.Y + Surface(cx, cz, fx, fz, out _, out _);
        return true;
    }

    /// <summary>Height and upward surface normal at (x, z); false over a hole or outside the grid.</summary>
    public bool TryGetHeightAndNormal(float x, float z, out float height, out Vector3 normal)
    {
        if (!Locate(x, z, out int cx, out int cz, out float fx, out float fz)) { height = 0; normal = Vector3.UnitY; return false; }
        height = origin.Y + Surface(cx, cz, fx, fz, out float sx, out float sz);
        normal = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
        return true;
    }

    /// <summary>Starts loading the samples of the cell under (x, z) (field space), for a lookup a little later.</summary>
    internal void PrefetchAt(float x, float z)
    {
        var hs = heights;
        if (hs == null || width < 2 || !(cellSize > 0)) return;
        float gx = (x - origin.X) / cellSize, gz = (z - origin.Z) / cellSize;
        if (!(gx >= 0 && gz >= 0 && gx <= width - 1 && gz <= depth - 1)) return;
        int i = Math.Min((int)gz, depth - 2) * width + Math.Min((int)gx, width - 2);
        if (i + width + 1 >= hs.Length) return;
        Prefetch.Element(ref hs[i]);
        Prefetch.Element(ref hs[i + width]);
    }

    /// <summary>The cell under (x, z) and the fractions inside it; false outside the grid or over a hole.</summary>
    internal bool Locate(float x, float z, out int cx, out int cz, out float fx, out float fz)
    {
        cx = cz = 0; fx = fz = 0;
        if (!IsValid) return false;
        float gx = (x - origin.X) / cellSize, gz = (z - origin.Z) / cellSize;
        if (!(gx >= 0 && gz >= 0 && gx <= width - 1 && gz <= depth - 1)) return false;
        cx = Math.Min((int)gx, width - 2); cz = Math.Min((int)gz, depth - 2);
        fx = gx - cx; fz = gz - cz;
        return !IsHole(cx, cz);
    }

    /// <summary>Height (without origin.Y) inside cell (cx, cz) at fractions (fx, fz), with the slopes dh/dx and dh/dz in world units.</summary>
    internal float Surface(int cx, int cz, float fx, float fz, out float slopeX, out float slopeZ)
    {
        int i = cz * width + cx;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + width], h11 = heights[i + width + 1];
        if (fx >= fz)
        {
            // Triangle (0,0) (1,0) (1,1).
            slopeX = (h10 - h00) / cellSize; slopeZ = (h11 - h10) / cellSize;
            return h00 + fx * (h10 - h00) + fz * (h11 - h10);
        }
        // Triangle (0,0) (1,1) (0,1).
        slopeX = (h11 - h01) / cellSize; slopeZ = (h01 - h00) / cellSize;
        return h00 + fz * (h01 - h00) + fx * (h11 - h01);
    }

    /// <summary>
    /// First place where a ray from above meets the ground (field space), within maxDistance; the exact surface of the
    /// cell triangles. A ray that starts below the ground only hits where it comes back down through it.
    /// </summary>
    public bool Raycast(Vector3 origin_, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = Vector3.UnitY;
        if (!IsValid) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        Vector3 d = direction / len;
        if (float.IsNaN(maxDistance) || maxDistance < 0) return false;
        var (hmin, hmax) = HeightRange();
        var box = Bounds.FromMinMax(new Vector3(origin.X, hmin - 1e-3f, origin.Z), new Vector3(origin.X + SizeX, hmax + 1e-3f, origin.Z + SizeZ));
        float tEnter = 0, tExit = maxDistance;
        if (!ClipToBox(box, origin_, d, ref tEnter, ref tExit)) return false;

        float horiz = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (horiz < 1e-7f)
        {
            // Straight up or down: one cell.
            var p = origin_ + d * tEnter;
            if (!Locate(p.X, p.Z, out int cx, out int cz, out float fx, out float fz)) return false;
            float h = this.origin.Y + Surface(cx, cz, fx, fz, out float sx, out float sz);
            if (d.Y >= 0) return false; // going up never comes down through the ground
            float t = (origin_.Y - h) / -d.Y;
            if (t < 0 || t > maxDistance) return false;
            distance = t; normal = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
            return true;
        }

        // Walk the cells under the ray's track, in order, with a 2D grid traversal.
        float gx0 = (origin_.X + d.X * tEnter - this.origin.X) / cellSize, gz0 = (origin_.Z + d.Z * tEnter - this.origin.Z) / cellSize;
        int ix = MathX.Clamp((int)MathF.Floor(gx0), 0, width - 2), iz = MathX.Clamp((int)MathF.Floor(gz0), 0, depth - 2);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(d.X) > 1e-12f ? cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(d.Z) > 1e-12f ? cellSize / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tMaxX = MathF.Abs(d.X) > 1e-12f ? ((this.origin.X + (ix + (stepX > 0 ? 1 : 0)) * cellSize) - origin_.X) / d.X : float.PositiveInfinity;
        float tMaxZ = MathF.Abs(d.Z) > 1e-12f ? ((this.origin.Z + (iz + (stepZ > 0 ? 1 : 0)) * cellSize) - origin_.Z) / d.Z : float.PositiveInfinity;
        float t0 = tEnter;
        int guard = (width + depth) * 2 + 4;
        while (guard-- > 0 && t0 <= tExit)
        {
            float t1 = MathF.Min(MathF.Min(tMaxX, tMaxZ), tExit);
            if (!IsHole(ix, iz) && CellHit(ix, iz, origin_, d, t0, t1, out float th, out Vector3 n))
            {
                distance = th; normal = n;
                return true;
            }
            if (t1 >= tExit) break;
            if (tMaxX < tMaxZ) { ix += stepX; t0 = tMaxX; tMaxX += tDeltaX; }
            else { iz += stepZ; t0 = tMaxZ; tMaxZ += tDeltaZ; }
            if (ix < 0 || iz < 0 || ix > width - 2 || iz > depth - 2) break;
        }
        return false;
    }

    /// <summary>The first downward crossing of the ray through the ground of one cell between t0 and t1.</summary>
    bool CellHit(int cx, int cz, Vector3 o, Vector3 d, float t0, float t1, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.UnitY;
        if (t1 < t0) return false;
        // Where the track crosses the diagonal fx = fz, the height function changes triangle.
        float ox = (o.X - origin.X) / cellSize - cx, oz = (o.Z - origin.Z) / cellSize - cz;
        float dx = d.X / cellSize, dz = d.Z / cellSize;
        float tMid = float.NaN;
        float den = dx - dz;
        if (MathF.Abs(den) > 1e-12f)
        {
            float td = (oz - ox) / den;
            if (td > t0 && td < t1) tMid = td;
        }
        if (!float.IsNaN(tMid))
        {
            if (Piece(t0, tMid, out t, out normal)) return true;
            return Piece(tMid, t1, out t, out normal);
        }
        return Piece(t0, t1, out t, out normal);

        bool Piece(float a, float b, out float th, out Vector3 n)
        {
            th = 0; n = Vector3.UnitY;
            float fa = Gap(a, out _, out _), fb = Gap(b, out float sx, out float sz);
            // Triangle of this piece decided at its middle, so the slopes belong to it.
            Gap((a + b) * 0.5f, out sx, out sz);
            if (fa >= 0 && fb <= 0 && fa - fb > 0)
            {
                th = a + (b - a) * (fa / (fa - fb));
                n = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
                return true;
            }
            if (fa == 0 && fb == 0 && d.Y < 0) { th = a; Gap(a, out sx, out sz); n = Vector3.Normalize(new Vector3(-sx, 1f, -sz)); return true; }
            return false;
        }
        float Gap(float tt, out float sx, out float sz)
        {
            float fx = MathX.Clamp(ox + dx * tt, 0, 1), fz = MathX.Clamp(oz + dz * tt, 0, 1);
            return o.Y + d.Y * tt - (origin.Y + Surface(cx, cz, fx, fz, out sx, out sz));
        }
    }

    internal static bool ClipToBox(Bounds box, Vector3 o, Vector3 d, ref float tMin, ref float tMax)
    {
        Vector3 lo = box.min, hi = box.max;
        for (int a = 0; a < 3; a++)
        {
            float oa = o[a], da = d[a];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo[a] || oa > hi[a]) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (lo[a] - oa) * inv, t2 = (hi[a] - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        return true;
    }

    public object CopyFor(CopyContext ctx) => new HeightField
    {
        width = width, depth = depth, cellSize = cellSize, origin = origin,
        heights = (float[])heights.Clone(), holes = holes == null ? Array.Empty<bool>() : (bool[])holes.Clone(),
    };
}
