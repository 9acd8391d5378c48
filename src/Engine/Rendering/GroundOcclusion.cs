using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// Tells whether a hill of a height field, drawn chunk by chunk on coarser grids further off, hides a sphere from the
/// eye: every sight line from the eye to the sphere passes under the drawn ground somewhere on the way. It only says
/// "hidden" when that is certain, so what it hides would not have shown a single pixel.
/// </summary>
/// <remarks>
/// A sight line to any point of the sphere, at a fraction s of the way, is no higher than the line to the sphere's top
/// and lies within s × radius (sideways) of the line to its centre. A drawn face is a blend of its corners, which are
/// samples of the field within one grid step (of its chunk's level) of any of its points; so where the lowest field
/// sample over that reach stands above the line to the top, every sight line is under the ground there. Lines start
/// above the ground (the eye must stand clear of it, beyond the near clip) and the ground has no holes, so each one
/// crossed the drawn surface before: the sphere is behind it. Lowest samples come from a pyramid of minima.
/// </remarks>
public sealed class GroundOcclusion
{
    readonly HeightField field;
    readonly int chunkCells, chunksX, chunksZ;
    // Level l holds the lowest sample of each 2^l × 2^l block of the field's samples.
    readonly float[][] lowest;
    // And the highest: a sight line above all the ground it passes over is not hidden, found with a few lookups.
    readonly float[][] highest;
    readonly int[] levelWidth;
    /// <summary>Per chunk (row by row, as the ground is cut), this frame's grid step it was drawn with; 0 when not drawn.</summary>
    public readonly int[] ChunkStep;
    /// <summary>Where the field is placed in the world.</summary>
    public Vector3 Offset;
    /// <summary>False when the field has holes: a sight line could pass under the ground through one.</summary>
    public bool Usable { get; }

    Vector3 eye;
    float reach;
    bool eyeClear;

    /// <summary>Samples checked along each sight line; more find more hidden spheres, never a wrong one.</summary>
    public const int Samples = 16;

    public GroundOcclusion(HeightField field, int chunkCells)
    {
        this.field = field;
        this.chunkCells = Math.Max(1, chunkCells);
        chunksX = (field.CellsX + this.chunkCells - 1) / this.chunkCells;
        chunksZ = (field.CellsZ + this.chunkCells - 1) / this.chunkCells;
        ChunkStep = new int[chunksX * chunksZ];
        Usable = field.IsValid && (field.holes == null || Array.IndexOf(field.holes, true) < 0);
        var levels = new List<float[]> { field.heights };
        var tops = new List<float[]> { field.heights };
        var widths = new List<int> { field.width };
        int w = field.width, d = field.depth;
        while (Usable && (w > 1 || d > 1))
        {
            int nw = (w + 1) / 2, nd = (d + 1) / 2;
            float[] prev = levels[^1], prevTop = tops[^1];
            float[] next = new float[nw * nd], nextTop = new float[nw * nd];
            for (int z = 0; z < nd; z++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = 2 * x, z0 = 2 * z, x1 = Math.Min(x0 + 1, w - 1), z1 = Math.Min(z0 + 1, d - 1);
                    int a = z0 * w + x0, b = z0 * w + x1, c = z1 * w + x0, e = z1 * w + x1;
                    next[z * nw + x] = MathF.Min(MathF.Min(prev[a], prev[b]), MathF.Min(prev[c], prev[e]));
                    nextTop[z * nw + x] = MathF.Max(MathF.Max(prevTop[a], prevTop[b]), MathF.Max(prevTop[c], prevTop[e]));
                }
            levels.Add(next); tops.Add(nextTop); widths.Add(nw);
            w = nw; d = nd;
        }
        lowest = levels.ToArray();
        highest = tops.ToArray();
        levelWidth = widths.ToArray();
    }

    /// <summary>The highest field sample in the rectangle of world points (x0, z0)–(x1, z1), or +infinity off the field.</summary>
    float HighestIn(float x0, float z0, float x1, float z1)
    {
        var hf = field;
        float cell = hf.cellSize;
        int ax = (int)MathF.Floor((x0 - Offset.X - hf.origin.X) / cell), bx = (int)MathF.Ceiling((x1 - Offset.X - hf.origin.X) / cell);
        int az = (int)MathF.Floor((z0 - Offset.Z - hf.origin.Z) / cell), bz = (int)MathF.Ceiling((z1 - Offset.Z - hf.origin.Z) / cell);
        if (ax < 0 || az < 0 || bx >= hf.width || bz >= hf.depth) return float.PositiveInfinity;
        int span = Math.Max(bx - ax, bz - az) + 1, l = 0;
        while ((1 << l) < span && l < highest.Length - 1) l++;
        var t = highest[l];
        int w = levelWidth[l];
        float top = float.NegativeInfinity;
        for (int z = az >> l; z <= bz >> l; z++)
            for (int x = ax >> l; x <= bx >> l; x++) top = MathF.Max(top, t[z * w + x]);
        return top + Offset.Y;
    }

    /// <summary>Forgets which chunks were drawn (call before the ground's chunks of a frame are listed).</summary>
    public void ClearChunks() => Array.Clear(ChunkStep);

    /// <summary>The chunk at this column and row of the cut was drawn with this grid step.</summary>
    public void SetChunk(int cellX, int cellZ, int step)
    {
        int i = cellZ / chunkCells * chunksX + cellX / chunkCells;
        if ((uint)i < (uint)ChunkStep.Length) ChunkStep[i] = step;
    }

    /// <summary>
    /// The eye for the coming tests, the near clip distance, the widest angle of a sight line off the view's axis
    /// (its cosine) and how far the ground is drawn. Tests answer "not hidden" unless the eye stands clear above it.
    /// </summary>
    public void BeginFrame(Vector3 eyePosition, float nearClip, float cornerCosine, float groundReach)
    {
        eye = eyePosition;
        reach = groundReach;
        // A sight line meets the ground no nearer than this, so never inside the near clip.
        float clear = MathF.Max(1f, 1.5f * nearClip / MathF.Max(cornerCosine, 0.05f));
        eyeClear = Usable && HighestNear(eye, clear, out float top) && eye.Y - top >= clear;
    }

    /// <summary>True when the drawn ground certainly hides every point of the sphere from the eye.</summary>
    public bool Hides(Vector3 centre, float radius)
    {
        if (!eyeClear) return false;
        var to = centre - eye;
        float dist = to.Length();
        // Checked up to a metre short of the sphere, so the ground stands clearly nearer than what it hides.
        float last = 1f - (radius + 1f) / MathF.Max(dist, 1e-3f);
        float first = 2f / MathF.Max(dist, 1e-3f);
        if (last <= first) return false;
        float topRise = centre.Y + radius - eye.Y;
        // The sight line to the top is straight, so at its lowest at one end of the stretch checked; where all the ground
        // under that stretch is lower still, nothing on it can hide the sphere.
        float lowLine = eye.Y + MathF.Min(first, last) * topRise;
        lowLine = MathF.Min(lowLine, eye.Y + MathF.Max(first, last) * topRise);
        float ax = eye.X + first * to.X, az = eye.Z + first * to.Z, bx = eye.X + last * to.X, bz = eye.Z + last * to.Z;
        if (HighestIn(MathF.Min(ax, bx) - radius, MathF.Min(az, bz) - radius, MathF.Max(ax, bx) + radius, MathF.Max(az, bz) + radius) <= lowLine + 0.05f)
            return false;
        for (int k = 0; k < Samples; k++)
        {
            float s = first + (last - first) * (k + 0.5f) / Samples;
            // The ground that hides a point must be drawn: nearer than its reach.
            if (s * (dist + radius) > reach) break;
            float lineY = eye.Y + s * topRise;
            float x = eye.X + s * to.X, z = eye.Z + s * to.Z;
            if (!Above(x, z, lineY + 0.05f)) continue;
            if (LowestUnder(x, z, s * radius, lineY) > lineY + 0.05f) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether one corner that the faces over a point are sure to include (its chunk's grid corner below and before
    /// it) stands above this height: where it does not, the lowest over any square around the point does not either.
    /// </summary>
    bool Above(float x, float z, float height)
    {
        var hf = field;
        float cell = hf.cellSize;
        int cx = (int)MathF.Floor((x - Offset.X - hf.origin.X) / cell), cz = (int)MathF.Floor((z - Offset.Z - hf.origin.Z) / cell);
        if (cx < 0 || cz < 0 || cx >= hf.CellsX || cz >= hf.CellsZ) return false;
        int st = ChunkStep[cz / chunkCells * chunksX + cx / chunkCells];
        if (st <= 0) return false;
        if (chunkCells % st != 0) return true;
        return hf.heights[cz / st * st * hf.width + cx / st * st] + Offset.Y > height;
    }

    /// <summary>
    /// A height no drawn face over the square (centre, half size) goes below; minus infinity where the square leaves the
    /// field or reaches a chunk not drawn. Stops early (returning something at most <paramref name="enough"/>) once
    /// the answer cannot beat it.
    /// </summary>
    float LowestUnder(float x, float z, float half, float enough)
    {
        var hf = field;
        float cell = hf.cellSize;
        float gx = (x - Offset.X - hf.origin.X) / cell, gz = (z - Offset.Z - hf.origin.Z) / cell, q = half / cell;
        int c0x = (int)MathF.Floor(gx - q), c1x = (int)MathF.Floor(gx + q), c0z = (int)MathF.Floor(gz - q), c1z = (int)MathF.Floor(gz + q);
        if (c0x < 0 || c0z < 0 || c1x >= hf.CellsX || c1z >= hf.CellsZ) return float.NegativeInfinity;
        int most = 0, least = int.MaxValue;
        for (int jz = c0z / chunkCells; jz <= c1z / chunkCells; jz++)
            for (int jx = c0x / chunkCells; jx <= c1x / chunkCells; jx++)
            {
                int st = ChunkStep[jz * chunksX + jx];
                if (st <= 0) return float.NegativeInfinity;
                most = Math.Max(most, st); least = Math.Min(least, st);
            }
        if (chunkCells % most == 0)
        {
            // The coarse grids nest and start on every chunk's corner: the faces over the square have their corners on
            // the finest step's grid within the coarsest step's cells around the square (the field's last row and
            // column close the grid where it does not reach them).
            int ax = c0x / most * most, bx = Math.Min(c1x / most * most + most, hf.CellsX);
            int az = c0z / most * most, bz = Math.Min(c1z / most * most + most, hf.CellsZ);
            float low = float.PositiveInfinity;
            for (int gz2 = az; ; gz2 = Math.Min(gz2 + least, bz))
            {
                int row = gz2 * hf.width;
                for (int gx2 = ax; ; gx2 = Math.Min(gx2 + least, bx))
                {
                    low = MathF.Min(low, hf.heights[row + gx2]);
                    if (low + Offset.Y <= enough) return low + Offset.Y;
                    if (gx2 == bx) break;
                }
                if (gz2 == bz) break;
            }
            return low + Offset.Y;
        }
        int x0 = Math.Max(c0x - most + 1, 0), z0 = Math.Max(c0z - most + 1, 0);
        int x1 = Math.Min(c1x + most, hf.width - 1), z1 = Math.Min(c1z + most, hf.depth - 1);
        int span = Math.Max(x1 - x0, z1 - z0) + 1;
        int l = 0;
        while ((1 << l) < span && l < lowest.Length - 1) l++;
        var a = lowest[l];
        int w = levelWidth[l];
        float min = float.PositiveInfinity;
        for (int bz = z0 >> l; bz <= z1 >> l; bz++)
            for (int bx = x0 >> l; bx <= x1 >> l; bx++)
            {
                min = MathF.Min(min, a[bz * w + bx]);
                if (min + Offset.Y <= enough) return min + Offset.Y;
            }
        return min + Offset.Y;
    }

    /// <summary>The highest field sample within this distance (sideways) of a point, false off the field.</summary>
    bool HighestNear(Vector3 p, float distance, out float top)
    {
        var hf = field;
        top = float.NegativeInfinity;
        float cell = hf.cellSize;
        float gx = (p.X - Offset.X - hf.origin.X) / cell, gz = (p.Z - Offset.Z - hf.origin.Z) / cell, q = distance / cell;
        if (gx - q < 0 || gz - q < 0 || gx + q > hf.CellsX || gz + q > hf.CellsZ) return false;
        int c0x = (int)MathF.Floor(gx - q), c1x = (int)MathF.Floor(gx + q), c0z = (int)MathF.Floor(gz - q), c1z = (int)MathF.Floor(gz + q);
        int step = 1;
        for (int jz = c0z / chunkCells; jz <= Math.Min(c1z, hf.CellsZ - 1) / chunkCells; jz++)
            for (int jx = c0x / chunkCells; jx <= Math.Min(c1x, hf.CellsX - 1) / chunkCells; jx++)
                step = Math.Max(step, ChunkStep[jz * chunksX + jx]);
        int x0 = Math.Max(c0x - step + 1, 0), z0 = Math.Max(c0z - step + 1, 0);
        int x1 = Math.Min(c1x + step, hf.width - 1), z1 = Math.Min(c1z + step, hf.depth - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                top = MathF.Max(top, hf.heights[z * hf.width + x]);
        top += Offset.Y;
        return true;
    }
}
