/*
 * Turns a look's measurements and colours into a CreatureShape: a flat list of parts, plus the
 * head pivot and the figures for stride, shadow, flapping and lying dead. Positions and pivots are
 * given in model space, with the ground at Y 0, the head toward +Z and the right side at +X, even
 * for a part that has a parent. Parts refer to each other by list index, so a parent has to be
 * added before its children. Quadruped works outward from the body, and each stage builds on
 * joints worked out earlier; Bird is shorter and shares AddWing with it. Nothing is random, so
 * equal looks give equal shapes.
 */
using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// Four-legged animals and birds: a lofted body with jointed legs, neck, head and tail hung from it, and the
/// features a look names (horns, antlers, a mane, a trunk, tusks, feathered wings, stripes, spots, rosettes).
/// </summary>
public static partial class CreatureModels
{
    /// <summary>
    /// Appends one part and returns its index, which callers pass as the parent of later parts. A
    /// parent of -1 means none. The pivot is the joint in model space and stays at the origin when
    /// left out, even if a parent is given.
    /// </summary>
    static int Add(List<CreaturePart> parts, PartKind kind, PrimitiveShape shape, Vector3 size, Vector3 position, Color color,
        Vector3 rotation = default, int parent = -1, Vector3 pivot = default)
    {
        // Parts may only be appended while a shape is built: inserting or removing one would shift
        // the indices already stored as parents.
        parts.Add(new CreaturePart(kind, shape, size, position, color, rotation) { parent = parent, pivot = pivot });
        return parts.Count - 1;
    }

    /// <summary>The rotation (Euler degrees) that points a part's +Y axis along a direction in the YZ plane.</summary>
    static Vector3 AlongYZ(Vector3 dir) => V(MathF.Atan2(dir.Z, dir.Y) * MathX.Rad2Deg, 0, 0);

    /// <summary>
    /// The part of a number above its floor, so negative input wraps upward too: -0.25 gives 0.75.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Builds a four-legged shape. With legLength 0.8 and bodyHeight 0.5 the body's centre is at
    /// 0.99, the hips at 0.86 and the knees at about 0.40, so the hips sit inside the body's
    /// outline and the leg tops are hidden.
    /// </summary>
    public static CreatureShape Quadruped(QuadrupedLook s)
    {
        var shape = new CreatureShape();
        var parts = shape.parts;
        float bw = s.bodyWidth, bh = s.bodyHeight, bl = s.bodyLength;
        float bodyY = s.legLength + bh * 0.38f;
        float halfL = bl * 0.5f;
        var bodySize = V(bw * (s.roundBody ? 1.12f : 1.04f), bh * (s.roundBody ? 1.1f : 1.04f), bl * 1.04f);
        var bodyPos = V(0, bodyY, 0);
        int body = Add(parts, PartKind.Body, PrimitiveShape.Torso, bodySize, bodyPos, s.body);
        // Scales a point of the unit torso by the same bodySize as the body part, so markings
        // follow a round or slim build. The lift pushes the point 1% out from the body's centre,
        // which keeps flat markings from sinking into the coat.
        Vector3 OnBody(float z, float degrees, float lift = 1.01f) => bodyPos + CreatureMeshes.TorsoSurface(z, degrees) * bodySize * lift;

        // Coat patterns laid on the body: bands round it, or spots on the back and flanks.
        int stripes = s.stripes > 0 ? s.stripes : s.Has("stripes") ? 4 : 0;
        // A look's stripe count is doubled here: the default of 4 lays 8 bands, spaced evenly from
        // z -0.42 at the rear to 0.40 at the front.
        for (int i = 0; i < stripes * 2; i++)
        {
            float z = -0.42f + 0.82f * i / MathF.Max(1, stripes * 2 - 1);
            // The section gives a half width, and heights above and below the axis. Their sum is
            // the band's height and half their difference moves its centre: top 0.5 and bottom 0.4
            // give height 0.9, centred 0.05 up.
            var (w, top, bottom) = CreatureMeshes.TorsoSection(z);
            Add(parts, PartKind.Pattern, PrimitiveShape.Band, V(w * 2f * bodySize.X * 1.05f, (top + bottom) * bodySize.Y * 1.05f, bl * 0.055f),
                bodyPos + V(0, (top - bottom) * 0.5f * bodySize.Y, z * bodySize.Z), s.PatternColor, parent: body);
        }
        // Solid spots (a cheetah), or rosettes: a dark ring round a patch of the coat (a leopard).
        bool rosettes = s.Has("rosettes");
        // Rosettes win when a look names both: 14 pairs of patches instead of 18 single spots.
        if (s.Has("spots") || rosettes)
            for (int i = 0; i < (rosettes ? 14 : 18); i++)
            {
                // Multiplying the index by a fraction and keeping the remainder scatters the spots
                // without a random source. For i = 0 this gives z -0.31 and 48 degrees. The angle
                // stays between 18 and 162, where 90 is the top of the back, so the belly is left
                // bare.
                float z = -0.42f + 0.84f * Frac(i * 0.618f + 0.13f), around = 18f + 144f * Frac(i * 0.377f + 0.21f);
                float size = MathF.Min(bw, bh) * (rosettes ? 0.2f + 0.06f * Frac(i * 0.71f) : 0.13f + 0.06f * Frac(i * 0.71f));
                Add(parts, PartKind.Pattern, PrimitiveShape.Spot, V(size, 0.01f, size * 1.2f), OnBody(z, around), s.PatternColor, V(0, 0, around - 90f), body);
                // The inner patch is 55% of the dark one and lifted further, 1.018 against 1.01,
                // so it lies on top and leaves a ring showing.
                if (rosettes)
                    Add(parts, PartKind.Pattern, PrimitiveShape.Spot, V(size * 0.55f, 0.01f, size * 0.66f), OnBody(z, around, 1.018f), s.body * 0.92f, V(0, 0, around - 90f), body);
            }

        // Legs: thigh and shin, jointed at hip and knee; front-left, front-right, hind-left, hind-right.
        float hipY = s.legLength + bh * 0.12f;
        float kneeY = hipY * 0.47f;
        float lt = s.legThickness;
        // Legs stand just inside the flanks, but never nearer the middle than 0.6 of their
        // thickness, so the shins of a narrow body stay apart: width 0.2 and thickness 0.1 give
        // 0.06, not 0.035.
        float lx = MathF.Max(bw * 0.5f - lt * 0.65f, lt * 0.6f);
        var shinShape = s.Has("hooves") ? PrimitiveShape.Shin : PrimitiveShape.Limb;
        foreach (var (x, z, hind) in new[] { (-lx, halfL * 0.7f, false), (lx, halfL * 0.7f, false), (-lx, -halfL * 0.68f, true), (lx, -halfL * 0.68f, true) })
        {
            float thick = hind ? 1.65f : 1.35f;
            // The thigh is 15% longer than the gap from hip to knee, so it overlaps body and shin
            // and no gap opens when the joints bend.
            int thigh = Add(parts, PartKind.Leg, PrimitiveShape.Limb, V(lt * thick, (hipY - kneeY) * 1.15f, lt * thick * 1.15f),
                V(x, (hipY + kneeY) * 0.5f, z), s.legs, parent: -1, pivot: V(x, hipY, z));
            Add(parts, PartKind.Shin, shinShape, V(lt, kneeY * 1.04f, lt * 1.05f), V(x, kneeY * 0.5f, z), s.legs, parent: thigh, pivot: V(x, kneeY, z));
        }

        // Neck rising forward from the chest, thick at the base.
        float a = s.neckAngle * MathX.Deg2Rad;
        // The neck angle is measured from level: 0 points straight ahead, 90 straight up. The
        // vector after this one is square to it and points out of the nape, where the mane goes.
        var dir = V(0, MathF.Sin(a), MathF.Cos(a));
        var up = V(0, MathF.Cos(a), -MathF.Sin(a));
        float nt = s.neckThickness;
        var neckBase = V(0, bodyY + bh * 0.2f, halfL * 0.8f);
        shape.headPivot = neckBase;
        int neck = -1;
        // A very short neck gets no part and the index stays -1, so the head then has no parent.
        // The head joint still moves on by the neck's length.
        if (s.neckLength > 0.06f)
            neck = Add(parts, PartKind.Neck, PrimitiveShape.Limb, V(nt * 1.15f, s.neckLength + nt * 0.8f, nt * 1.3f), neckBase + dir * (s.neckLength * 0.45f),
                s.body, AlongYZ(-dir), -1, neckBase);
        var joint = neckBase + dir * s.neckLength;

        // Head: skull and muzzle in one lofted piece, nose down on long necks.
        float hx = s.headSize.X, hy = s.headSize.Y, hz = s.headSize.Z;
        // With a trunk, snoutLength is the length of the trunk, so the muzzle itself keeps a fixed
        // short length.
        float snout = s.trunk ? 0.1f : s.snoutLength;
        float hl = hz + snout;
        // Necks up to 25 degrees carry the head level; above that the nose drops by 0.6 of the
        // excess, so 65 degrees gives 24.
        float pitch = MathF.Max(0f, s.neckAngle - 25f) * 0.6f;
        var qh = MathX.Euler(pitch, 0, 0);
        // Sets the head so that the back of the skull reaches 0.3 of its depth behind the joint
        // and overlaps the neck.
        var headC = joint + qh.Rotate(V(0, hy * 0.08f, hl * 0.5f - hz * 0.3f));
        // Takes an offset in the head's own frame to model space. Features placed through it stay
        // on the face at any pitch, but their rotation must add the pitch separately.
        Vector3 H(float x, float y, float z) => headC + qh.Rotate(V(x, y, z));
        int head = Add(parts, PartKind.Head, PrimitiveShape.Head, V(hx, hy, hl), headC, s.head, V(pitch, 0, 0), neck, joint);
        float cz = -hl * 0.5f + hz * 0.45f; // middle of the skull

        if (s.mane)
        {
            if (s.Has("ruff"))
                // A ruff round the neck behind the face, so the face shows in front of it.
                Add(parts, PartKind.Mane, PrimitiveShape.Sphere, V(nt * 1.75f + hx * 0.6f, nt * 1.75f + hy * 0.5f, nt * 1.15f), joint - dir * (nt * 0.38f) + up * (nt * 0.12f), s.accent, default, neck >= 0 ? neck : head);
            else if (neck >= 0)
            {
                // The crest hangs on the neck and the forelock after it on the head, so each moves
                // with what it grows from.
                Add(parts, PartKind.Mane, PrimitiveShape.Limb, V(nt * 0.42f, s.neckLength + nt * 0.7f, nt * 0.8f), neckBase + dir * (s.neckLength * 0.5f) + up * (nt * 0.62f),
                    s.accent, AlongYZ(dir), neck);
                Add(parts, PartKind.Mane, PrimitiveShape.Feather, V(hz * 0.5f, 0.01f, hx * 0.45f), H(0, hy * 0.5f, cz + hz * 0.3f), s.accent, V(pitch - 20f, 90f, 0), head);
            }
            else
                Add(parts, PartKind.Mane, PrimitiveShape.Limb, V(nt * 0.4f, hy * 1.2f, nt * 0.6f), neckBase + V(0, nt * 0.5f, -nt * 0.2f), s.accent, default, head);
        }

        foreach (float x in new[] { -1f, 1f })
            Add(parts, PartKind.Eye, PrimitiveShape.Sphere, V(hx * 0.15f, hx * 0.15f, hx * 0.11f), H(x * hx * 0.43f, hy * 0.14f, cz + hz * 0.22f), s.eye, default, head);

        // Ears, turning about their base.
        float ear = s.earSize;
        foreach (float x in new[] { -1f, 1f })
        {
            if (s.trunk)
            {
                var at = H(x * (hx * 0.5f + ear * 0.3f), 0, cz - hz * 0.05f);
                // The pivot is moved back in from the ear's centre to the side of the skull, so
                // the big ear flaps from its root. This branch ignores the smallest-size test and
                // pointedEars.
                Add(parts, PartKind.Ears, PrimitiveShape.Feather, V(ear * 0.9f, 0.01f, ear * 1.1f), at, s.head * 0.92f, V(90f, x * 25f, 0), head, at - V(x * ear * 0.3f, 0, 0));
            }
            else if (ear > 0.02f)
            {
                var baseP = H(x * hx * 0.3f, hy * 0.42f, cz - hz * 0.2f);
                if (s.pointedEars)
                    Add(parts, PartKind.Ears, PrimitiveShape.Cone, V(ear * 0.7f, ear * 1.3f, ear * 0.4f), baseP + qh.Rotate(V(x * ear * 0.12f, ear * 0.55f, 0)), s.head * 0.9f, V(pitch - 8f, 0, -x * 14f), head, baseP);
                else
                    Add(parts, PartKind.Ears, PrimitiveShape.Sphere, V(ear, ear, ear * 0.45f), baseP + qh.Rotate(V(x * ear * 0.1f, ear * 0.3f, 0)), s.head * 0.85f, default, head, baseP);
            }
        }

        if (s.horns)
            foreach (float x in new[] { -1f, 1f })
            {
                var baseP = H(x * hx * 0.25f, hy * 0.45f, cz - hz * 0.05f);
                if (s.Has("curledHorns"))
                {
                    // A ram's horn: back from the brow, then curling down and forward beside the face.
                    Add(parts, PartKind.Horns, PrimitiveShape.Limb, V(hx * 0.42f, hy * 0.9f, hx * 0.42f), baseP + V(x * hx * 0.2f, hy * 0.05f, -hy * 0.35f), s.horn, V(110f, 0, x * 25f), head);
                    Add(parts, PartKind.Horns, PrimitiveShape.Cone, V(hx * 0.32f, hy * 0.8f, hx * 0.32f), baseP + V(x * hx * 0.45f, -hy * 0.35f, -hy * 0.3f), s.horn, V(200f, 0, x * 15f), head);
                }
                else
                    Add(parts, PartKind.Horns, PrimitiveShape.Cone, V(0.06f, hy * 1.2f, 0.07f), baseP + V(x * hy * 0.12f, hy * 0.5f, -hy * 0.25f), s.horn, V(-30f, 0, -x * 16f), head);
            }
        if (s.unicornHorn)
        {
            float len = hy * 1.8f;
            var q = MathX.Euler(pitch - 55f, 0, 0);
            // The same rotation turns the horn and its half-length offset, which keeps the base on
            // the brow whatever the pitch.
            Add(parts, PartKind.Horns, PrimitiveShape.Cone, V(0.075f, len, 0.075f), H(0, hy * 0.45f, cz + hz * 0.2f) + q.Rotate(V(0, len * 0.5f, 0)), s.horn, V(pitch - 55f, 0, 0), head);
        }
        if (s.hornOnSnout)
        {
            Add(parts, PartKind.Horns, PrimitiveShape.Cone, V(s.snoutWidth * 0.55f, hy * 1.0f, s.snoutWidth * 0.6f), H(0, hy * 0.55f, hl * 0.3f), s.horn, V(pitch - 15f, 0, 0), head);
            Add(parts, PartKind.Horns, PrimitiveShape.Cone, V(s.snoutWidth * 0.35f, hy * 0.5f, s.snoutWidth * 0.4f), H(0, hy * 0.4f, hl * 0.08f), s.horn, V(pitch - 10f, 0, 0), head);
        }
        if (s.tusks)
        {
            // An elephant's tusks reach forward and down from under the trunk, spreading a little; a boar's curve up
            // out of its jaw.
            float len = s.trunk ? hy * 1.1f : hy * 0.5f;
            foreach (float x in new[] { -1f, 1f })
            {
                // Angles count from straight up toward the front: with a level head, 112 points a
                // trunked animal's tusks 22 degrees below level, and 65 points the others 25
                // above.
                var rot = s.trunk ? V(pitch + 112f, 0, x * -12f) : V(pitch + 65f, 0, 0);
                var tip = MathX.Euler(rot).Rotate(Vector3.UnitY);
                var root = s.trunk ? H(x * hx * 0.3f, -hy * 0.34f, hl * 0.36f) : H(x * hx * 0.3f, -hy * 0.3f, hl * 0.42f) + V(0, -len * 0.36f, -len * 0.05f);
                Add(parts, PartKind.Horns, PrimitiveShape.Cone, V(len * 0.12f, len, len * 0.12f), root + tip * (len * 0.5f), s.horn, rot, head);
            }
        }
        if (s.antlers)
            foreach (float x in new[] { -1f, 1f })
            {
                var baseP = H(x * hx * 0.28f, hy * 0.45f, cz - hz * 0.12f);
                float h = hy * 2.3f;
                // The head's pitch is left out here, so only the base of the antlers follows the
                // head's tilt, not their lean.
                var beamRot = V(-22f, 0, -x * 32f);
                var beamDir = MathX.Euler(beamRot).Rotate(Vector3.UnitY);
                Add(parts, PartKind.Antlers, PrimitiveShape.Limb, V(0.05f, h, 0.05f), baseP + beamDir * (h * 0.5f), s.horn, beamRot, head);
                for (int t = 0; t < 3; t++)
                {
                    // Tines leave the beam at 35, 65 and 95% of its length and get shorter: 0.42,
                    // 0.36 and 0.30 of it.
                    float along = 0.35f + t * 0.3f;
                    float len = h * (0.42f - t * 0.06f);
                    var tineRot = V(28f - t * 10f, 0, -x * (8f + t * 12f));
                    var tineDir = MathX.Euler(tineRot).Rotate(Vector3.UnitY);
                    Add(parts, PartKind.Antlers, PrimitiveShape.Cone, V(0.035f, len, 0.035f), baseP + beamDir * (h * along) + tineDir * (len * 0.5f), s.horn, tineRot, head);
                }
            }
        if (s.trunk)
        {
            // A trunk of three segments hanging from the face, each swinging a little after the one above.
            float seg = s.snoutLength / 3f;
            var start = H(0, -hy * 0.1f, hl * 0.45f);
            int prev = head;
            for (int k = 0; k < 3; k++)
            {
                float w = s.snoutWidth * (1.5f - 0.3f * k);
                var top = start + V(0, -seg * k, seg * 0.12f * k);
                // Each segment becomes the parent of the next and pivots at its own top, so a
                // swing adds up down the trunk.
                prev = Add(parts, PartKind.Snout, PrimitiveShape.Limb, V(w, seg * 1.15f, w), top + V(0, -seg * 0.5f, seg * 0.06f), s.head * 0.95f, V(-8f, 0, 0), prev, top);
            }
        }

        // Tail from the rump in segments, each hanging from the one before, drooping more toward the tip.
        if (s.tailLength > 0.01f)
        {
            var root = V(0, bodyY + bh * 0.26f, -halfL * 0.97f);
            int count = s.tailLength > 0.3f ? 3 : 1;
            float seg = s.tailLength / count;
            int prev = -1;
            var at = root;
            var hair = s.mane && !s.Has("ruff") ? s.accent : s.body;
            for (int k = 0; k < count; k++)
            {
                // Only a tail that already droops more than 20 degrees bends further: 40 gives 40,
                // 52 and 64, while 10 stays straight.
                float droop = (s.tailDroop + (s.tailDroop > 20f ? k * 12f : 0f)) * MathX.Deg2Rad;
                var d = V(0, -MathF.Sin(droop), -MathF.Cos(droop));
                // A tail of mane hair widens toward the end (1, 1.45, 1.9); others thin out (1,
                // 0.88, 0.76).
                float widen = s.mane && !s.Has("ruff") ? 1f + 0.45f * k : 1f - 0.12f * k;
                bool last = k == count - 1;
                // A tip colour with zero alpha counts as not set.
                var color = last && s.tailTip.A > 0 ? s.tailTip : hair;
                prev = Add(parts, PartKind.Tail, PrimitiveShape.Limb, V(s.tailThickness * widen, seg * 1.12f, s.tailThickness * widen), at + d * (seg * 0.5f), color, AlongYZ(-d), prev, at);
                // The end of this segment is the next one's pivot, and after the loop it is where
                // the tuft sits.
                at += d * seg;
            }
            if (s.Has("tuft"))
                Add(parts, PartKind.Tail, PrimitiveShape.Sphere, V(s.tailThickness * 2.6f, s.tailThickness * 2.6f, s.tailThickness * 3f), at, s.accent, default, prev, at);
        }
        if (s.wings)
            foreach (float x in new[] { -1f, 1f })
                AddWing(parts, x, V(x * bw * 0.42f, bodyY + bh * 0.42f, halfL * 0.25f), s.wingSpan * 0.5f, bl * 0.42f, s.PatternColorOr(s.body * 1.02f));

        shape.strideLength = s.legLength * 2.4f;
        shape.shadowRadius = MathF.Max(bl, bw * 2f) * 0.6f;
        // A winged animal does not roll onto its side when dead.
        shape.deadRoll = s.wings ? 0f : 90f;
        shape.flapRate = 2f;
        return shape;
    }

    /// <summary>
    /// A feathered wing on one side (x −1 left, +1 right): the inner wing from the shoulder and four long flight
    /// feathers fanned from the wrist, each a separate flat facet.
    /// </summary>
    static void AddWing(List<CreaturePart> parts, float x, Vector3 shoulder, float span, float chord, Color color)
    {
        // The span is that of one wing, so callers pass half the look's wingSpan. The inner part
        // takes 42%, and the longest feather brings the whole to about the full span.
        float inner = span * 0.42f;
        var right = V(x, 0, 0);
        int arm = Add(parts, PartKind.Wing, PrimitiveShape.Feather, V(inner, 0.01f, chord), shoulder + right * (inner * 0.5f) + V(0, 0, -chord * 0.05f), color, default, -1, shoulder);
        var wrist = shoulder + right * inner;
        for (int k = 0; k < 4; k++)
        {
            float back = 4f + k * 13f;
            float len = span * (0.62f - k * 0.06f);
            // Feathers lie along X and sweep back 4, 17, 30 and 43 degrees. On the left, 180 minus
            // the sweep mirrors them: 17 becomes 163.
            float yaw = x > 0 ? back : 180f - back;
            var along = MathX.Euler(0, yaw, 0).Rotate(Vector3.UnitX);
            var shade = color * (k % 2 == 0 ? 0.9f : 0.97f);
            // Each feather sits 0.004 above the last, so the overlapping flat facets do not share
            // a plane.
            Add(parts, PartKind.Wing, PrimitiveShape.Feather, V(len, 0.01f, chord * 0.36f), wrist + along * (len * 0.46f) + V(0, 0.004f * k, -chord * 0.1f * k), shade, V(0, yaw, 0), arm, wrist);
        }
    }

    /// <summary>
    /// Builds a bird. Unlike on a quadruped, the head, beak, eyes and ear tufts have no parent; the
    /// shape's headPivot gives their common joint.
    /// </summary>
    public static CreatureShape Bird(BirdLook s)
    {
        var shape = new CreatureShape { flapRate = s.flapRate, deadRoll = 0f };
        var parts = shape.parts;
        float bodyY = s.legLength + s.bodyHeight * 0.5f;
        int body = Add(parts, PartKind.Body, PrimitiveShape.Torso, V(s.bodyWidth * 1.05f, s.bodyHeight * 1.05f, s.bodyLength * 1.05f), V(0, bodyY, 0), s.body, V(-14, 0, 0));
        // A lighter breast.
        Add(parts, PartKind.Pattern, PrimitiveShape.Spot, V(s.bodyWidth * 0.62f, 0.01f, s.bodyLength * 0.42f), V(0, bodyY - s.bodyHeight * 0.12f, s.bodyLength * 0.4f),
            Color.Lerp(s.body, s.head, 0.5f) * 1.12f, V(80, 0, 0), body);
        var headC = V(0, bodyY + s.bodyHeight * 0.45f, s.bodyLength * 0.38f);
        shape.headPivot = V(0, bodyY + s.bodyHeight * 0.2f, s.bodyLength * 0.25f);
        Add(parts, PartKind.Head, PrimitiveShape.Sphere, V(s.headSize, s.headSize, s.headSize * 1.05f), headC, s.head);
        // 90 degrees points the beak straight ahead; a hooked one dips 15 more.
        Add(parts, PartKind.Snout, PrimitiveShape.Cone, V(s.headSize * 0.3f, s.beakLength, s.headSize * 0.3f),
            headC + V(0, -s.headSize * 0.08f, s.headSize * 0.5f + s.beakLength * 0.4f), s.beak, V(s.Has("hookedBeak") ? 105 : 90, 0, 0));
        // Big eyes are twice the size and sit closer together and further forward, so they face
        // ahead.
        float eye = s.bigEyes ? 0.32f : 0.16f;
        foreach (float x in new[] { -1f, 1f })
        {
            Add(parts, PartKind.Eye, PrimitiveShape.Sphere, V(s.headSize * eye, s.headSize * eye, s.headSize * eye * 0.6f),
                headC + V(x * s.headSize * (s.bigEyes ? 0.22f : 0.42f), s.headSize * 0.1f, s.headSize * (s.bigEyes ? 0.42f : 0.25f)), s.eye);
            if (s.earTufts)
                Add(parts, PartKind.Ears, PrimitiveShape.Cone, V(s.headSize * 0.2f, s.headSize * 0.35f, s.headSize * 0.15f),
                    headC + V(x * s.headSize * 0.3f, s.headSize * 0.52f, 0), s.wings, V(0, 0, -x * 15f));
            AddWing(parts, x, V(x * s.bodyWidth * 0.4f, bodyY + s.bodyHeight * 0.22f, s.bodyLength * 0.12f), s.wingSpan * 0.5f, s.wingChord, s.wings);
            // The hip is 0.04 above the leg's length, inside the body, and the leg runs from there
            // to the ground.
            var hip = V(x * s.bodyWidth * 0.2f, s.legLength + 0.04f, 0);
            Add(parts, PartKind.Leg, PrimitiveShape.Limb, V(0.035f, s.legLength + 0.04f, 0.035f), V(hip.X, hip.Y * 0.5f, 0), s.legs, default, -1, hip);
        }
        // A fan of tail feathers.
        var root = V(0, bodyY + s.bodyHeight * 0.05f, -s.bodyLength * 0.4f);
        for (int k = -1; k <= 1; k++)
        {
            // A yaw of 90 points straight back, so the three feathers fan out at 74, 90 and 106
            // degrees.
            float yaw = 90f + k * 16f;
            var along = MathX.Euler(-12f, yaw, 0).Rotate(Vector3.UnitX);
            Add(parts, PartKind.Tail, PrimitiveShape.Feather, V(s.tailLength * 1.1f, 0.01f, s.bodyWidth * 0.38f), root + along * (s.tailLength * 0.5f) + V(0, 0.003f * k, 0),
                s.wings * (k == 0 ? 1f : 0.92f), V(-12f, yaw, 0), -1, root);
        }
        // The stride is fixed, whatever the leg length.
        shape.strideLength = 0.35f;
        shape.shadowRadius = MathF.Max(s.bodyLength, s.wingSpan * 0.5f) * 0.7f;
        return shape;
    }
}
