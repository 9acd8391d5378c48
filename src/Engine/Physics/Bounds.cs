/*
 * Stores a world-space box as centre and half-size, so overlap and containment tests only compare
 * centre distances with half-sizes on each axis. Corners and full size are computed from those two
 * fields on each read, and their setters write back to them. Corner edits and growth go through
 * SetMinMax, which does not reorder its arguments: callers must keep min at or below max, since a
 * negative half-size makes Contains false for every point. As a mutable struct, a changed copy
 * leaves the source box as it was.
 */
using System.Numerics;

namespace Herdlands.Engine;

/// <summary>An axis-aligned box in world space: centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new() { center = (min + max) * 0.5f, extents = (max - min) * 0.5f };

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Moves one corner and keeps the opposite one, so both centre and half-size change: on an axis
    /// spanning -1 to 1, setting min to -3 gives centre -1 and half-size 2.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max) { center = (min + max) * 0.5f; extents = (max - min) * 0.5f; }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 d = Vector3.Abs(center - other.center), e = extents + other.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }
    /// <summary>True when the point is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 d = Vector3.Abs(point - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }
    /// <summary>Grows the box to include the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));
    public void Encapsulate(Bounds other) { var a = min; var b = max; SetMinMax(Vector3.Min(a, other.min), Vector3.Max(b, other.max)); }
    /// <summary>Grows the box by amount in every direction (the size grows by twice the amount).</summary>
    public void Expand(float amount) => extents += new Vector3(amount);
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Entry distance of a ray into the box (0 when the origin is inside), or false.</summary>
    public readonly bool IntersectRay(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0;
        // Starting tMin at 0 gives distance 0 from inside and rejects boxes wholly behind the
        // origin.
        float tMin = 0, tMax = float.PositiveInfinity;
        Vector3 lo = min, hi = max;
        for (int a = 0; a < 3; a++)
        {
            float o = origin[a], d = direction[a];
            // A ray parallel to this slab never crosses its faces, so only the origin's position
            // decides; dividing could give 0 times infinity, a NaN.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo[a] || o > hi[a]) return false;
                continue;
            }
            // Distances count in lengths of direction: from x = 0 to a box starting at x = 2,
            // direction (2, 0, 0) gives 1.
            float inv = 1f / d;
            float t1 = (lo[a] - o) * inv, t2 = (hi[a] - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>
    /// Exact, without tolerance; Collider.RefreshShape compares world boxes this way to detect a
    /// change.
    /// </summary>
    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Fmt(center)}, size {Fmt(size)})";
    internal static string Fmt(Vector3 v) => FormattableString.Invariant($"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
