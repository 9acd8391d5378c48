/*
 * Answers shape questions about colliders: nearest points, pairwise contact, sphere overlap and
 * ray hits. Collide picks a pair test by shape kind, and the other public queries switch on the
 * kind themselves. Spheres and capsules share code as a segment with a radius, boxes are handled
 * in their own axes, and height fields are sampled or handed to HeightField. Nothing is stored
 * between calls; the tests read the world-space values held on the colliders, so those must be up
 * to date first. Normals from Collide point from b to a, and the helpers rely on that when
 * arguments are swapped.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Herdlands.Engine;

/// <summary>Shape tests on colliders' cached world shapes: closest points, overlaps with separation and normal, ray hits.</summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.0003 units counts as
    /// a single point.
    /// </summary>
    const float Eps = 1e-7f;

    /// <summary>
    /// Round shapes go through the same segment code, which needs a sphere's pa and pb to be the
    /// same point.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsRound(Collider c) => c.kind is ColliderShapeKind.Sphere or ColliderShapeKind.Capsule;

    /// <summary>
    /// Projects p on the line through a and b, then clamps the fraction to 0..1 so the result stays
    /// between the ends. A segment of almost no length gives a, which avoids dividing by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < Eps) return a;
        float t = MathX.Clamp(Vector3.Dot(p - a, ab) / l2, 0, 1);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments; returns the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments that have shrunk to points are handled first, because the general case divides
        // by both squared lengths.
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return (c1 - c2).LengthSquared(); }
        if (a <= Eps) { s = 0; t = MathX.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0; s = MathX.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // For parallel segments denom is near zero and many pairs are equally close, so s
                // starts at 0 and the next line finds the matching t.
                s = denom > Eps ? MathX.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer fits it, so s is solved
                // again for that fixed end point and clamped in turn.
                if (t < 0) { t = 0; s = MathX.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = MathX.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// The conjugate undoes the rotation only while boxRot has unit length. Lengths are kept, so
    /// distances measured in box space hold in the world.
    /// </summary>
    static Vector3 ToBox(Collider b, Vector3 p) => Quaternion.Conjugate(b.boxRot).Rotate(p - b.boxCenter);
    static Vector3 FromBox(Collider b, Vector3 l) => b.boxCenter + b.boxRot.Rotate(l);
    static Vector3 FromBoxDir(Collider b, Vector3 l) => b.boxRot.Rotate(l);

    /// <summary>Signed distance of a local point to a box of half size h (negative inside).</summary>
    static float BoxSigned(Vector3 p, Vector3 h)
    {
        // Each part of q is how far p lies past a face pair. With h = (1, 1, 1), p = (2, 0, 0)
        // gives outside 1 and inside 0, so 1; p = (0.5, 0, 0) gives outside 0 and inside -0.5, so
        // -0.5.
        var q = Vector3.Abs(p) - h;
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0);
        return outside + inside;
    }

    /// <summary>
    /// A point inside or on the shape comes back unchanged, so callers cannot read a depth from the
    /// result.
    /// </summary>
    public static Vector3 ClosestPoint(Collider c, Vector3 p)
    {
        switch (c.kind)
        {
            case ColliderShapeKind.Sphere:
            case ColliderShapeKind.Capsule:
            {
                var q = ClosestOnSegment(c.pa, c.pb, p);
                var d = p - q;
                float len = d.Length();
                // The length test also guards the division: a point on the axis has len 0 and
                // returns here before d / len is worked out.
                return len <= c.radius_ ? p : q + d / len * c.radius_;
            }
            case ColliderShapeKind.Box:
            {
                var l = ToBox(c, p);
                var cl = Vector3.Clamp(l, -c.boxHalf, c.boxHalf);
                // Returning p itself, not the converted copy, keeps rounding from the two
                // rotations out of the answer for inside points.
                return cl == l ? p : FromBox(c, cl);
            }
            default:
            {
                var t = (TerrainCollider)c;
                if (!t.TryGetHeight(p.X, p.Z, out float h)) return p;
                // Terrain counts as solid below its surface. A point above it is dropped straight
                // down, which on a slope is not the nearest surface point.
                return p.Y <= h ? p : new Vector3(p.X, h, p.Z);
            }
        }
    }

    /// <summary>
    /// Separation of two shapes (distance between surfaces, negative when overlapping), the unit normal pointing from
    /// b towards a, and a point of the touch (on one of the two surfaces). False when they are farther apart than margin (or cannot be compared).
    /// </summary>
    public static bool Collide(Collider a, Collider b, float margin, out Vector3 normal, out float separation, out Vector3 point)
    {
        bool ok;
        // Terrain is tested first, so the later branches see only round shapes and boxes. Two
        // terrains also land here, and VsTerrain finds no samples for them and returns false.
        if (b.kind == ColliderShapeKind.HeightField) ok = VsTerrain(a, (TerrainCollider)b, out normal, out separation, out point);
        else if (a.kind == ColliderShapeKind.HeightField) { ok = VsTerrain(b, (TerrainCollider)a, out normal, out separation, out point); normal = -normal; }
        else if (IsRound(a) && IsRound(b)) ok = RoundRound(a, b, out normal, out separation, out point);
        else if (IsRound(a)) ok = RoundBox(a, b, out normal, out separation, out point);
        else if (IsRound(b))
        {
            // RoundBox wants the round shape first, so the arguments are swapped and its normal
            // runs from a to b; negating it restores the b to a rule.
            ok = RoundBox(b, a, out normal, out separation, out point);
            normal = -normal;
        }
        else ok = BoxBox(a, b, out normal, out separation, out point);
        // The out values are filled in even when the pair is rejected for exceeding margin, so use
        // them only after a true result.
        return ok && separation <= margin;
    }

    static bool RoundRound(Collider a, Collider b, out Vector3 normal, out float sep, out Vector3 point)
    {
        float d2 = SegmentSegment(a.pa, a.pb, b.pa, b.pb, out var ca, out var cb);
        float d = MathF.Sqrt(d2);
        if (d > 1e-6f) normal = (ca - cb) / d;
        else
        {
            // Centres coincide: part them sideways to the axis, or upwards.
            var axis = b.pb - b.pa;
            var side = Vector3.Cross(axis, Vector3.UnitY);
            // The cross product vanishes when b is a sphere or stands upright, and normalizing it
            // would then give NaN; straight up is used instead.
            normal = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitY;
        }
        // Two spheres of radius 1 with centres 1.5 apart give 1.5 - 1 - 1 = -0.5, an overlap of
        // half a unit.
        sep = d - a.radius_ - b.radius_;
        point = cb + normal * b.radius_;
        return true;
    }

    /// <summary>A sphere or capsule a against a box b.</summary>
    static bool RoundBox(Collider a, Collider b, out Vector3 normal, out float sep, out Vector3 point)
    {
        // Working in box space turns the box into plain limits of -h..h on each axis.
        Vector3 la = ToBox(b, a.pa), lb = ToBox(b, a.pb), h = b.boxHalf;
        Vector3 q;
        if ((la - lb).LengthSquared() < Eps) q = la;
        else
        {
            // The signed distance to a box is convex along a segment: a ternary search finds its lowest point.
            float lo = 0, hi = 1;
            // Each pass keeps two thirds of the range, so 28 passes narrow it to about 0.00001 of
            // the segment's length.
            for (int i = 0; i < 28; i++)
            {
                float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
                if (BoxSigned(Vector3.Lerp(la, lb, m1), h) <= BoxSigned(Vector3.Lerp(la, lb, m2), h)) hi = m2; else lo = m1;
            }
            q = Vector3.Lerp(la, lb, (lo + hi) * 0.5f);
        }
        // If clamping changes q, the axis point is outside the box and c is the nearest box point.
        // If not, q is inside and a face must be chosen.
        var c = Vector3.Clamp(q, -h, h);
        Vector3 nLocal, pLocal;
        float dist;
        if (c != q)
        {
            var d = q - c;
            dist = d.Length();
            nLocal = dist > 1e-7f ? d / dist : Vector3.UnitY;
            pLocal = c;
        }
        else
        {
            // Inside: leave through the nearest face.
            float dx = h.X - MathF.Abs(q.X), dy = h.Y - MathF.Abs(q.Y), dz = h.Z - MathF.Abs(q.Z);
            // With h = (1, 2, 3) and q = (0.8, 0, 0) the depths are 0.2, 2 and 3, so the normal is
            // +X, dist is -0.2 and the touch lies at (1, 0, 0). A radius of 0.5 then makes sep
            // -0.7.
            if (dx <= dy && dx <= dz) { nLocal = new Vector3(q.X >= 0 ? 1 : -1, 0, 0); dist = -dx; pLocal = new Vector3(MathF.CopySign(h.X, nLocal.X), q.Y, q.Z); }
            else if (dy <= dz) { nLocal = new Vector3(0, q.Y >= 0 ? 1 : -1, 0); dist = -dy; pLocal = new Vector3(q.X, MathF.CopySign(h.Y, nLocal.Y), q.Z); }
            else { nLocal = new Vector3(0, 0, q.Z >= 0 ? 1 : -1); dist = -dz; pLocal = new Vector3(q.X, q.Y, MathF.CopySign(h.Z, nLocal.Z)); }
        }
        normal = FromBoxDir(b, nLocal);
        sep = dist - a.radius_;
        point = FromBox(b, pLocal);
        return true;
    }

    /// <summary>
    /// Separating axis test: projects both boxes on the three face axes of each and the nine cross
    /// products of their edges, and keeps the axis with the largest gap. When all gaps are
    /// negative, that is the axis of least overlap, the shortest way to part the boxes.
    /// </summary>
    static bool BoxBox(Collider a, Collider b, out Vector3 normal, out float sep, out Vector3 point)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = a.boxRot.Rotate(Vector3.UnitX); ax[1] = a.boxRot.Rotate(Vector3.UnitY); ax[2] = a.boxRot.Rotate(Vector3.UnitZ);
        bx[0] = b.boxRot.Rotate(Vector3.UnitX); bx[1] = b.boxRot.Rotate(Vector3.UnitY); bx[2] = b.boxRot.Rotate(Vector3.UnitZ);
        var t = a.boxCenter - b.boxCenter;
        float best = float.NegativeInfinity; // largest gap (or least negative overlap)
        Vector3 bestAxis = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 L = i < 3 ? ax[i] : i < 6 ? bx[i - 3] : Vector3.Cross(ax[(i - 6) / 3], bx[(i - 6) % 3]);
            float l2 = L.LengthSquared();
            // Parallel edges give a cross product of nearly zero length, which has no usable
            // direction; the face axes already cover that case.
            if (l2 < 1e-6f) continue;
            L /= MathF.Sqrt(l2);
            // ra and rb are the half lengths of the boxes' shadows on L. Two axis-aligned cubes of
            // half size 0.5 with centres 0.9 apart along X have a gap of 0.9 - 0.5 - 0.5 = -0.1
            // there.
            float ra = a.boxHalf.X * MathF.Abs(Vector3.Dot(L, ax[0])) + a.boxHalf.Y * MathF.Abs(Vector3.Dot(L, ax[1])) + a.boxHalf.Z * MathF.Abs(Vector3.Dot(L, ax[2]));
            float rb = b.boxHalf.X * MathF.Abs(Vector3.Dot(L, bx[0])) + b.boxHalf.Y * MathF.Abs(Vector3.Dot(L, bx[1])) + b.boxHalf.Z * MathF.Abs(Vector3.Dot(L, bx[2]));
            float dist = Vector3.Dot(t, L);
            // t runs from b to a, so flipping L when dist is negative keeps the normal pointing
            // towards a.
            float gap = MathF.Abs(dist) - ra - rb;
            // Face axes win ties over edge axes, for steadier normals.
            if (gap > best + (i >= 6 ? 1e-4f : 0)) { best = gap; bestAxis = dist >= 0 ? L : -L; }
        }
        normal = bestAxis;
        sep = best;
        point = ClosestPoint(b, a.boxCenter);
        return true;
    }

    /// <summary>A shape a against the ground; separation is measured along the ground normal under the deepest sample.</summary>
    static bool VsTerrain(Collider a, TerrainCollider t, out Vector3 normal, out float sep, out Vector3 point)
    {
        // These values stand when no sample finds ground; the false result then tells Collide to
        // ignore them.
        normal = Vector3.UnitY; sep = float.PositiveInfinity; point = default;
        bool any = false;
        if (IsRound(a))
        {
            float cellSize = t.heightField?.cellSize ?? 1f;
            var axis = a.pb - a.pa;
            // The limit is 0.05 squared, so a capsule counts as upright while its ends are less
            // than 5% of a cell apart sideways.
            if (a.kind == ColliderShapeKind.Capsule && axis.X * axis.X + axis.Z * axis.Z < 0.0025f * cellSize * cellSize)
            {
                // Standing upright: only the lower end can reach the ground.
                Sample(t, axis.Y >= 0 ? a.pa : a.pb, a.radius_, ref any, ref sep, ref normal, ref point);
                return any;
            }
            Sample(t, a.pa, a.radius_, ref any, ref sep, ref normal, ref point);
            if (a.kind == ColliderShapeKind.Capsule)
            {
                Sample(t, a.pb, a.radius_, ref any, ref sep, ref normal, ref point);
                float len = (a.pb - a.pa).Length();
                float cell = t.heightField?.cellSize ?? 1f;
                // Adds about one inner sample per cell of length, at most 8, so that a rise
                // between the ends is noticed. A length of 3.5 over cells of 1 gives 3 samples, at
                // 1/4, 2/4 and 3/4.
                int extra = Math.Min(8, (int)(len / cell));
                for (int i = 1; i <= extra; i++) Sample(t, Vector3.Lerp(a.pa, a.pb, i / (float)(extra + 1)), a.radius_, ref any, ref sep, ref normal, ref point);
            }
        }
        else if (a.kind == ColliderShapeKind.Box)
        {
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the sign on X, Y and Z, which visits all eight
                // corners; i = 5 is (+X, -Y, +Z).
                var l = new Vector3((i & 1) != 0 ? a.boxHalf.X : -a.boxHalf.X, (i & 2) != 0 ? a.boxHalf.Y : -a.boxHalf.Y, (i & 4) != 0 ? a.boxHalf.Z : -a.boxHalf.Z);
                Sample(t, FromBox(a, l), 0, ref any, ref sep, ref normal, ref point);
            }
        }
        return any;
    }

    /// <summary>
    /// Tests one point of radius r and keeps it only if it is the first with ground or lies deeper
    /// than the best so far. On a tie the earlier sample stays, so the order of calls matters.
    /// </summary>
    static void Sample(TerrainCollider t, Vector3 p, float r, ref bool any, ref float sep, ref Vector3 normal, ref Vector3 point)
    {
        if (!t.GroundAt(p.X, p.Z, out float h, out var n)) return;
        // Multiplying the height difference by n.Y turns it into the distance to the sloping
        // plane: 1 unit above a 45° slope is about 0.71 from it.
        float planeDist = (p.Y - h) * n.Y;
        float s = planeDist - r;
        if (!any || s < sep)
        {
            any = true; sep = s; normal = n;
            point = p - n * planeDist;
        }
    }

    /// <summary>Whether a world sphere touches the collider.</summary>
    public static bool SphereOverlaps(Collider c, Vector3 center, float r)
    {
        switch (c.kind)
        {
            case ColliderShapeKind.Sphere:
            case ColliderShapeKind.Capsule:
            {
                var q = ClosestOnSegment(c.pa, c.pb, center);
                // Comparing squares avoids a square root, and touching exactly counts as an
                // overlap.
                float rr = r + c.radius_;
                return (q - center).LengthSquared() <= rr * rr;
            }
            case ColliderShapeKind.Box:
            {
                var l = ToBox(c, center);
                var cl = Vector3.Clamp(l, -c.boxHalf, c.boxHalf);
                return (cl - l).LengthSquared() <= r * r;
            }
            default:
                return SphereTerrain((TerrainCollider)c, center, r);
        }
    }

    static bool SphereTerrain(TerrainCollider t, Vector3 c, float r)
    {
        var f = t.heightField;
        if (f == null || !f.IsValid) return false;
        // A centre below the ground gives a negative distance and so counts as touching at any
        // depth.
        if (t.TryGetHeightAndNormal(c.X, c.Z, out float h, out var n) && (c.Y - h) * n.Y <= r) return true;
        if (!t.worldBounds.Intersects(new Bounds(c, new Vector3(2 * r)))) return false;
        // Otherwise the sphere may still reach a nearby rise: test the grid points under it.
        var off = t.fieldOffset + f.origin;
        // Rounds outwards and then clips to the grid. With cells of 1, no offset, c.X = 2.3 and r
        // = 0.5, columns 1 to 3 are tested. A sphere beside the grid can leave x1 below x0, and
        // the loops then do nothing.
        int x0 = Math.Max(0, (int)MathF.Floor((c.X - r - off.X) / f.cellSize)), x1 = Math.Min(f.width - 1, (int)MathF.Ceiling((c.X + r - off.X) / f.cellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((c.Z - r - off.Z) / f.cellSize)), z1 = Math.Min(f.depth - 1, (int)MathF.Ceiling((c.Z + r - off.Z) / f.cellSize));
        // Limits the work for a huge sphere; the product is taken as long so that it cannot
        // overflow int.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 65536) return false;
        float r2 = r * r;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector3(off.X + x * f.cellSize, off.Y + f.heights[z * f.width + x], off.Z + z * f.cellSize);
                if ((p - c).LengthSquared() <= r2 && !VertexAllHoles(f, x, z)) return true;
            }
        return false;
    }

    /// <summary>
    /// A grid point belongs to up to four cells and counts as ground if at least one of them is not
    /// a hole. Cells beyond the edge are skipped, so a corner point depends on its single cell.
    /// </summary>
    static bool VertexAllHoles(HeightField f, int x, int z)
    {
        for (int dz = -1; dz <= 0; dz++)
            for (int dx = -1; dx <= 0; dx++)
            {
                int cx = x + dx, cz = z + dz;
                if (cx < 0 || cz < 0 || cx >= f.width - 1 || cz >= f.depth - 1) continue;
                if (!f.IsHole(cx, cz)) return false;
            }
        return true;
    }

    /// <summary>Ray (unit direction) against one collider; a ray starting inside a solid shape does not hit it.</summary>
    public static bool Raycast(Collider c, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.UnitY;
        switch (c.kind)
        {
            case ColliderShapeKind.Sphere:
            {
                var oc = o - c.pa;
                float b = Vector3.Dot(oc, d), cc = oc.LengthSquared() - c.radius_ * c.radius_;
                // A start inside or on the sphere is no hit. Beyond this point both roots have the
                // same sign, so a negative t means the sphere is behind the ray.
                if (cc <= 0) return false;
                float disc = b * b - cc;
                if (disc < 0) return false;
                // The nearer root, valid only for a unit d. From 5 units away, straight at a
                // sphere of radius 1: b = -5, cc = 24, disc = 1 and t = 5 - 1 = 4.
                t = -b - MathF.Sqrt(disc);
                if (t < 0 || t > maxT) return false;
                normal = Vector3.Normalize(o + d * t - c.pa);
                return true;
            }
            case ColliderShapeKind.Capsule:
                return RayCapsule(c.pa, c.pb, c.radius_, o, d, maxT, out t, out normal);
            case ColliderShapeKind.Box:
            {
                var lo = ToBox(c, o);
                var ld = Quaternion.Conjugate(c.boxRot).Rotate(d);
                var h = c.boxHalf;
                if (MathF.Abs(lo.X) < h.X && MathF.Abs(lo.Y) < h.Y && MathF.Abs(lo.Z) < h.Z) return false;
                // The ray is inside the box where its spans between the three face pairs overlap.
                // Starting from 0..maxT also rejects boxes behind the ray or out of range.
                float tMin = 0, tMax = maxT;
                int axis = -1; float sign = 0;
                for (int a = 0; a < 3; a++)
                {
                    float oa = lo[a], da = ld[a], ha = h[a];
                    // A ray parallel to this face pair never crosses it, so it misses unless it
                    // already runs between the two; skipping on avoids dividing by zero.
                    if (MathF.Abs(da) < 1e-12f) { if (oa < -ha || oa > ha) return false; continue; }
                    float inv = 1f / da;
                    float t1 = (-ha - oa) * inv, t2 = (ha - oa) * inv;
                    float s = -1;
                    // Moving towards +axis the ray enters by the negative face, hence sign -1;
                    // moving the other way the two crossings swap and it enters by the positive
                    // face.
                    if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
                    if (t1 > tMin) { tMin = t1; axis = a; sign = s; }
                    if (t2 < tMax) tMax = t2;
                    if (tMin > tMax) return false;
                }
                if (axis < 0) { // origin on the surface: the face it touches
                    axis = 1; sign = lo.Y >= 0 ? 1 : -1;
                }
                t = tMin;
                var nl = Vector3.Zero; nl[axis] = sign;
                normal = FromBoxDir(c, nl);
                return true;
            }
            default:
            {
                var tc = (TerrainCollider)c;
                var f = tc.heightField;
                if (f == null) return false;
                // Only the offset is removed here, as the field applies its own origin. A shift
                // alone changes neither distance nor normal, so both are returned as they are.
                return f.Raycast(o - tc.fieldOffset, d, maxT, out t, out normal);
            }
        }
    }

    /// <summary>
    /// Takes the nearest entry among the cylinder side and the two end spheres. d must be of unit
    /// length, and a start inside or on the capsule is no hit.
    /// </summary>
    static bool RayCapsule(Vector3 pa, Vector3 pb, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.UnitY;
        var q0 = ClosestOnSegment(pa, pb, o);
        if ((o - q0).LengthSquared() <= r * r) return false;
        Vector3 ba = pb - pa, oa = o - pa;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        float a = baba - bard * bard;
        float best = float.PositiveInfinity;
        // a is near zero when the ray runs along the axis or the capsule has no length; the side
        // cannot then give the first hit, and only the caps are tried.
        if (a > 1e-9f)
        {
            float b = baba * rdoa - baoa * bard, c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (h >= 0)
            {
                float tt = (-b - MathF.Sqrt(h)) / a;
                // y is the hit's position along the axis scaled by its length, so 0..baba is the
                // stretch between the ends; hits outside it belong to the caps.
                float y = baoa + tt * bard;
                if (tt >= 0 && y > 0 && y < baba) best = tt;
            }
        }
        // The end caps.
        Cap(pa, ref best); Cap(pb, ref best);
        if (!(best <= maxT)) return false;
        t = best;
        var p = o + d * t;
        // The nearest axis point gives the right normal for both side and caps, so there is no
        // need to remember which was hit.
        normal = Vector3.Normalize(p - ClosestOnSegment(pa, pb, p));
        return true;

        // Tests the whole end sphere. Its half inside the cylinder does no harm, because a ray
        // from outside enters the capsule before reaching it and the smaller distance wins.
        void Cap(Vector3 c, ref float bestT)
        {
            var oc = o - c;
            float b = Vector3.Dot(oc, d), cc = oc.LengthSquared() - r * r;
            float disc = b * b - cc;
            if (disc < 0) return;
            float tt = -b - MathF.Sqrt(disc);
            if (tt >= 0 && tt < bestT) bestT = tt;
        }
    }
}
