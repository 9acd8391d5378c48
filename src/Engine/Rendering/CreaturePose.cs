using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>What the animation reads each frame.</summary>
public struct CreatureAnimInput
{
    public bool walking, attacking, eating, flying, diedNow;
    /// <summary>A new hit landed this frame (the flinch).</summary>
    public bool hit;
    public float speed;
    /// <summary>Heading in degrees; its change gives the turn the head follows.</summary>
    public float yaw;
}

/// <summary>Running animation state of one model.</summary>
public sealed class CreaturePoseState
{
    public float walkPhase, walkBlend, eatBlend, attackTime = -1, attackBlend, flapPhase, flyBlend, time;
    public bool dead;
    public float deadBlend;
    /// <summary>Gait, eased: 0 walk, 1 trot, 2 gallop.</summary>
    public float gait;
    /// <summary>Turning speed in degrees per second, eased; NaN heading before the first frame.</summary>
    public float turnRate, lastYaw = float.NaN;
    public float flinchTime = -1, flinch, lastFlash;
    /// <summary>Lean to the ground under the feet, degrees (set from the terrain).</summary>
    public float groundPitch, groundRoll;
}

/// <summary>
/// The animation maths, free of any drawing so it can be checked headless. A model's parts form a small skeleton
/// (each part may hang from an earlier one and turn about its joint); the pose turns each joint from the gait, the
/// head's aim, breathing, wing beats and the rest, and every part carries its parents' motion.
/// </summary>
public static class CreaturePose
{
    public const float WalkSwingDegrees = 30f;
    public const float EatHeadDegrees = 50f;
    public const float AttackSeconds = 0.5f;
    public const float FlinchSeconds = 0.35f;

    // Per gait (walk, trot, gallop): when in the cycle each leg swings (front-left, front-right, hind-left,
    // hind-right), how far the leg swings and how much the knee folds, and how much longer the stride is.
    static readonly float[][] LegOffsets = { new[] { 0.25f, 0.75f, 0f, 0.5f }, new[] { 0f, 0.5f, 0.5f, 0f }, new[] { 0.5f, 0.6f, 0f, 0.1f } };
    static readonly float[] Swing = { 18f, 26f, 38f }, Fold = { 32f, 55f, 68f }, StrideScale = { 1f, 1.35f, 1.9f };

    static float Approach(float v, float target, float rate, float dt) => MathX.MoveTowards(v, target, rate * dt);

    /// <summary>The gait for a speed given in walking strides per second: 0 walk, 1 trot, 2 gallop.</summary>
    public static float GaitFor(float stridesPerSecond)
    {
        if (stridesPerSecond < 1.1f) return 0f;
        if (stridesPerSecond < 1.5f) return (stridesPerSecond - 1.1f) / 0.4f;
        if (stridesPerSecond < 2.3f) return 1f;
        if (stridesPerSecond < 2.8f) return 1f + (stridesPerSecond - 2.3f) / 0.5f;
        return 2f;
    }

    static float StrideScaleAt(float gait)
    {
        int g = Math.Clamp((int)gait, 0, 1);
        return MathX.LerpUnclamped(StrideScale[g], StrideScale[g + 1], MathX.Clamp01(gait - g));
    }

    public static void Advance(CreaturePoseState s, in CreatureAnimInput input, float dt, float strideLength, float flapRate)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        s.time += dt;
        if (!float.IsNaN(input.yaw))
        {
            if (!float.IsNaN(s.lastYaw) && dt > 0)
            {
                float rate = MathX.Clamp(MathX.DeltaAngle(s.lastYaw, input.yaw) / dt, -360f, 360f);
                s.turnRate = MathX.LerpUnclamped(s.turnRate, rate, MathX.Clamp01(dt * 6f));
            }
            s.lastYaw = input.yaw;
        }
        if (input.hit && !s.dead) s.flinchTime = 0;
        else if (s.flinchTime >= 0)
        {
            s.flinchTime += dt;
            if (s.flinchTime > FlinchSeconds) s.flinchTime = -1;
        }
        // A sharp jerk, then an easy return.
        s.flinch = s.flinchTime < 0 ? 0f : s.flinchTime < 0.06f ? s.flinchTime / 0.06f : 1f - Ease((s.flinchTime - 0.06f) / (FlinchSeconds - 0.06f));
        if (input.diedNow) s.dead = true;
        if (s.dead)
        {
            s.deadBlend = Approach(s.deadBlend, 1f, 1.8f, dt);
            s.walkBlend = Approach(s.walkBlend, 0f, 6f, dt);
            s.eatBlend = Approach(s.eatBlend, 0f, 4f, dt);
            s.attackBlend = 0; s.attackTime = -1;
            s.flyBlend = Approach(s.flyBlend, 0f, 4f, dt);
            s.turnRate = Approach(s.turnRate, 0f, 400f, dt);
            return;
        }
        bool walking = input.walking && !input.eating;
        s.walkBlend = Approach(s.walkBlend, walking ? 1f : 0f, 5f, dt);
        float stride = MathF.Max(strideLength, 0.1f);
        float speed = MathF.Max(input.speed, 0.6f);
        s.gait = Approach(s.gait, walking ? GaitFor(speed / stride) : 0f, 2.5f, dt);
        if (walking || s.walkBlend > 0)
        {
            s.walkPhase += dt * speed / (stride * StrideScaleAt(s.gait)) * MathF.Tau;
            if (s.walkPhase > 1000f * MathF.Tau) s.walkPhase -= 1000f * MathF.Tau;
        }
        s.eatBlend = Approach(s.eatBlend, input.eating ? 1f : 0f, 4f, dt);
        if (input.attacking)
        {
            if (s.attackTime < 0) s.attackTime = 0;
            else s.attackTime += dt;
            if (s.attackTime > AttackSeconds) s.attackTime -= AttackSeconds; // held: lunge again
        }
        else if (s.attackTime >= 0)
        {
            s.attackTime += dt; // finish the lunge in progress
            if (s.attackTime > AttackSeconds) s.attackTime = -1;
        }
        s.attackBlend = s.attackTime < 0 ? 0f : MathF.Sin(MathF.PI * s.attackTime / AttackSeconds);
        s.flyBlend = Approach(s.flyBlend, input.flying ? 1f : 0f, 3f, dt);
        float beat = input.flying ? flapRate : 0.6f;
        s.flapPhase += dt * beat * MathF.Tau;
        if (s.flapPhase > 1000f * MathF.Tau) s.flapPhase -= 1000f * MathF.Tau;
    }

    static float Ease(float t) { t = MathX.Clamp01(t); return t * t * (3f - 2f * t); }

    /// <summary>Leg swing in degrees for a leg at a model position; diagonal pairs move together, left and right opposite.</summary>
    public static float LegSwing(Vector3 legPosition, float bodyCenterZ, float walkPhase, float walkBlend, bool quadruped)
    {
        float side = legPosition.X < 0 ? 0f : MathF.PI;
        float front = quadruped && legPosition.Z < bodyCenterZ ? MathF.PI : 0f;
        return MathF.Sin(walkPhase + side + front) * WalkSwingDegrees * walkBlend;
    }

    /// <summary>A turn about a pivot: (v − pivot)·R + pivot, built directly instead of as three matrices.</summary>
    static Matrix4x4 About(Vector3 pivot, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.Translation = pivot - Vector3.Transform(pivot, q);
        return m;
    }

    static bool Jointed(CreaturePart p) => p.parent >= 0 || p.pivot != Vector3.Zero;

    [ThreadStatic] static Matrix4x4[]? scratch;
    [ThreadStatic] static float[]? lift;

    /// <summary>Writes one model-space matrix per part.</summary>
    public static void Evaluate(CreatureModel model, CreaturePoseState s, Matrix4x4[] output)
    {
        var parts = model.parts;
        int n = parts.Count;
        if (scratch == null || scratch.Length < n) { scratch = new Matrix4x4[Math.Max(n, 32)]; lift = new float[scratch.Length]; }
        var anim = scratch; var knee = lift!;

        int legs = 0; bool hasWings = false; float bodyZ = 0, bodyCount = 0, bodyHalfWidth = 0.2f, legLength = 0.5f;
        Vector3 bodyCentre = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = parts[i];
            if (p == null) continue;
            if (p.kind == PartKind.Leg) { legs++; legLength = Jointed(p) ? p.pivot.Y : p.size.Y; }
            else if (p.kind == PartKind.Wing) hasWings = true;
            else if (p.kind == PartKind.Body)
            {
                bodyZ += p.position.Z; bodyCount++; bodyCentre += p.position;
                bodyHalfWidth = MathF.Max(bodyHalfWidth, p.size.X * (p.shape == PrimitiveShape.Torso ? 0.47f : 0.5f));
            }
        }
        if (bodyCount > 0) { bodyZ /= bodyCount; bodyCentre /= bodyCount; }
        bool quadruped = legs >= 4;
        bool hopper = legs == 2 && hasWings;

        float wb = s.walkBlend, dead = Ease(s.deadBlend), fly = s.flyBlend, alive = 1f - dead;
        float g = MathX.Clamp(s.gait, 0f, 2f);
        float walkW = MathX.Clamp01(1f - g), gallopW = MathX.Clamp01(g - 1f), trotW = 1f - walkW - gallopW;
        float th = s.walkPhase, L = MathF.Max(legLength, 0.1f);
        float ground = 1f - fly;

        // Whole body: the gait's bounce and rock, a lunge into an attack, the recoil of a flinch, a slow breath at rest,
        // a lean into turns, hops for birds on the ground.
        float bob = MathF.Abs(MathF.Sin(th)) * (0.03f * walkW + 0.06f * trotW + 0.1f * gallopW) * L * wb * ground;
        float rock = MathF.Sin(th) * 7f * gallopW * wb * ground;
        float hop = hopper ? MathF.Abs(MathF.Sin(th * 0.5f)) * 0.1f * wb * ground : 0f;
        if (hopper) bob = 0;
        float breath = MathF.Sin(s.time * 2.2f) * 0.01f * (1f - wb);
        float lunge = s.attackBlend * 0.27f * MathF.Max(L, 0.4f);
        float recoil = -s.flinch * 0.1f * MathF.Max(L, 0.4f);
        float flyBob = MathF.Sin(s.flapPhase) * 0.05f * fly;
        float lean = -MathX.Clamp(s.turnRate * 0.04f, -9f, 9f) * wb * alive;
        var bodyMove = About(bodyCentre, MathX.Euler(rock - s.flinch * 7f, 0, lean))
                     * Matrix4x4.CreateTranslation(0, bob + breath + flyBob + hop, lunge + recoil);

        // Head and neck: down to eat, a nod with the gait (stretched out at the gallop), a dip into the attack, a jerk
        // up when hit, turned toward where the animal is turning.
        float nod = MathF.Sin(th * 2f) * (4f * walkW + 2f * trotW) + (MathF.Sin(th) * 7f + 10f) * gallopW;
        float headPitch = s.eatBlend * EatHeadDegrees + MathF.Sin(s.eatBlend > 0.5f ? s.time * 9f : 0f) * 4f * s.eatBlend
                        + nod * wb * ground + s.attackBlend * 14f - dead * 10f - s.flinch * 16f;
        float headYaw = MathX.Clamp(s.turnRate * 0.12f, -28f, 28f) * alive;
        var headRot = About(model.headPivot, MathX.Euler(headPitch, headYaw, 0));

        // Death: roll onto the side about the ground line under the body, lifted so the flank rests on the ground.
        Matrix4x4 deadM = Matrix4x4.Identity;
        if (dead > 0 && model.deadRoll != 0)
            deadM = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 0, model.deadRoll * dead)) * Matrix4x4.CreateTranslation(0, bodyHalfWidth * dead, 0);
        // The lean of the ground under the feet.
        var tilt = s.groundPitch != 0 || s.groundRoll != 0
            ? Matrix4x4.CreateFromQuaternion(MathX.Euler(s.groundPitch * ground, 0, s.groundRoll * ground)) : Matrix4x4.Identity;
        var after = deadM * tilt;
        bool still = after.IsIdentity;
        model.RefreshRest();

        for (int i = 0; i < n; i++)
        {
            var p = parts[i];
            if (p == null) { output[i] = Matrix4x4.CreateScale(0f); anim[i] = Matrix4x4.Identity; continue; }
            var rot = model.RestTurn(i);
            ref readonly var basis = ref model.RestBasis(i);
            bool jointed = Jointed(p);
            Matrix4x4 local = Matrix4x4.Identity;
            knee[i] = 0;
            switch (p.kind)
            {
                case PartKind.Leg when jointed && quadruped:
                {
                    int leg = (p.position.Z > bodyZ ? 0 : 2) + (p.position.X < 0 ? 0 : 1);
                    bool front = leg < 2;
                    float swing = 0, fold = 0;
                    for (int k = 0; k < 3; k++)
                    {
                        float w = k == 0 ? walkW : k == 1 ? trotW : gallopW;
                        if (w <= 0) continue;
                        float a = th + MathF.Tau * LegOffsets[k][leg];
                        swing += MathF.Sin(a) * Swing[k] * w;
                        fold += MathF.Max(0f, MathF.Cos(a)) * Fold[k] * w;
                    }
                    swing *= wb; fold *= wb;
                    // Folded under in flight; relaxed and a little spread when dead.
                    float tuck = fly * (front ? -35f : 40f);
                    knee[i] = (fold * ground + fly * (front ? 95f : -70f)) * alive + dead * (front ? 25f : -25f);
                    float angle = (-swing * ground + tuck) * alive + dead * (front ? -20f : 20f);
                    local = About(p.pivot, MathX.Euler(angle, 0, 0));
                    break;
                }
                case PartKind.Leg:
                {
                    var hip = jointed ? p.pivot : p.position + rot.Rotate(new Vector3(0, p.size.Y * 0.5f, 0));
                    float swing = hopper ? 0f : LegSwing(p.position, bodyZ, s.walkPhase, wb, quadruped);
                    // Tucked in flight, stiff and slightly spread when dead.
                    swing = swing * (1f - fly) + 55f * fly;
                    float spread = dead * (p.position.Z > bodyZ ? -20f : 20f);
                    local = About(hip, MathX.Euler(swing * (1f - dead) + spread, 0, 0));
                    // Two legs: the knee folds while the leg swings through, most as it passes under the body.
                    if (jointed && !hopper)
                    {
                        float through = MathF.Cos(s.walkPhase + (p.position.X < 0 ? 0f : MathF.PI));
                        knee[i] = MathF.Max(0f, through) * 38f * wb * (1f - fly) * alive;
                    }
                    break;
                }
                case PartKind.Shin when jointed:
                {
                    float bend = p.parent >= 0 && p.parent < i ? knee[p.parent] : 0f;
                    local = About(p.pivot, MathX.Euler(bend, 0, 0));
                    break;
                }
                case PartKind.Arm when p.parent >= 0 && p.parent < i && parts[p.parent]?.kind == PartKind.Arm:
                {
                    // A forearm bends at the elbow, more as its arm swings forward and when striking; a hand only
                    // follows its forearm.
                    if (p.shape != PrimitiveShape.Limb) break;
                    bool grandchild = parts[p.parent]!.parent >= 0;
                    if (grandchild) break;
                    float fwd = MathF.Max(0f, MathF.Sin(s.walkPhase + (p.position.X < 0 ? MathF.PI : 0f)));
                    float elbow = -(10f + 22f * fwd * wb + 45f * s.attackBlend) * alive;
                    local = About(p.pivot, MathX.Euler(elbow, 0, 0));
                    break;
                }
                case PartKind.Arm:
                {
                    var shoulder = jointed ? p.pivot : p.position + rot.Rotate(new Vector3(0, p.size.Y * 0.5f, 0));
                    // Arms swing against the leg of their side; raised in an attack.
                    float swing = -LegSwing(p.position, bodyZ, s.walkPhase, wb, false) * 0.8f - 70f * s.attackBlend;
                    local = About(shoulder, MathX.Euler(swing * (1f - dead), 0, 0));
                    break;
                }
                case PartKind.Wing:
                {
                    float side = p.position.X < 0 ? -1f : 1f;
                    float beat = MathF.Sin(s.flapPhase);
                    // A glide every few beats: wings held out, still.
                    bool gliding = MathF.Sin(s.flapPhase * 0.2f) > 0.55f;
                    if (jointed && p.parent >= 0)
                    {
                        // Feathers trail the beat at the wrist and fan out in the air.
                        float lag = -MathF.Cos(s.flapPhase) * 16f * fly * (gliding ? 0.2f : 1f);
                        local = About(p.pivot, MathX.Euler(0, 0, side * lag));
                        break;
                    }
                    var root = jointed ? p.pivot : new Vector3(p.position.X - side * p.size.X * 0.5f, p.position.Y, p.position.Z);
                    float up = beat * 42f * (gliding ? 0.2f : 1f) * fly + 8f * fly;
                    if (jointed)
                    {
                        // On the ground the wing folds back along the flank, with a slight shrug now and then; a
                        // four-legged flier holds its folded wings raised over its back, a bird against its sides.
                        float rest = (1f - fly) * alive;
                        float foldBack = side * 82f * rest;
                        float held = quadruped ? 28f : -22f;
                        float roll = side * (up + held * rest + MathF.Sin(s.flapPhase) * 2f * rest);
                        local = About(root, MathX.Euler(0, foldBack, roll));
                    }
                    else
                    {
                        float folded = -25f * (1f - fly) * (1f - dead) + MathF.Sin(s.flapPhase) * 3f * (1f - fly);
                        local = About(root, MathX.Euler(0, 0, side * (up + folded)));
                    }
                    break;
                }
                case PartKind.Tail:
                {
                    var root = jointed ? p.pivot : p.position + rot.Rotate(new Vector3(0, 0, p.size.Z * 0.5f));
                    int depth = 0;
                    for (int q = p.parent; q >= 0 && q < i && depth < 8; q = parts[q]?.parent ?? -1) if (parts[q]?.kind == PartKind.Tail) depth++; else break;
                    // A sway running down the tail, trailing behind in turns, lifted at the gallop.
                    float sway = MathF.Sin(s.time * (2.5f + 4f * wb) - depth * 0.9f) * (10f + 8f * wb) * alive * (jointed ? 0.7f : 1f);
                    float trail = -MathX.Clamp(s.turnRate * 0.06f, -18f, 18f) * alive;
                    float pitch = -6f * s.attackBlend - 14f * gallopW * wb * (depth == 0 ? 1f : 0.3f) + s.flinch * 10f;
                    local = About(root, MathX.Euler(pitch, sway + trail, 0));
                    break;
                }
                case PartKind.Neck when jointed:
                    local = About(p.pivot, MathX.Euler(headPitch * 0.7f, headYaw * 0.5f, 0));
                    break;
                case PartKind.Head when jointed:
                    local = About(p.pivot, MathX.Euler(headPitch * (p.parent >= 0 ? 0.3f : 1f), headYaw * (p.parent >= 0 ? 0.5f : 1f), 0));
                    break;
                case PartKind.Snout when jointed && p.shape == PrimitiveShape.Limb:
                {
                    // A trunk: a slow curl and swing, reaching down to eat.
                    int depth = 0;
                    for (int q = p.parent; q >= 0 && q < i && depth < 8; q = parts[q]?.parent ?? -1) if (parts[q]?.kind == PartKind.Snout) depth++; else break;
                    local = About(p.pivot, MathX.Euler((MathF.Sin(s.time * 1.3f - depth) * 7f - s.attackBlend * 25f) * alive, MathF.Sin(s.time * 0.9f - depth) * 6f * alive, 0));
                    break;
                }
                case PartKind.Ears when jointed:
                {
                    // A flick now and then; pinned back when hit or attacking.
                    float flick = MathF.Max(0f, MathF.Sin(s.time * 0.8f + p.position.X * 9f) - 0.9f) * 60f;
                    local = About(p.pivot, MathX.Euler(-(s.flinch + s.attackBlend) * 30f * alive, 0, (p.position.X < 0 ? 1f : -1f) * flick * alive));
                    break;
                }
                case PartKind.Body when p.shape == PrimitiveShape.Torso:
                {
                    float b = MathF.Sin(s.time * 2.2f + 0.8f) * 0.014f * (1f - wb) * alive;
                    local = Matrix4x4.CreateTranslation(-p.position) * Matrix4x4.CreateScale(1f + b * 0.7f, 1f + b, 1f) * Matrix4x4.CreateTranslation(p.position);
                    break;
                }
                case PartKind.Neck:
                case PartKind.Head:
                case PartKind.Snout:
                case PartKind.Ears:
                case PartKind.Horns:
                case PartKind.Antlers:
                case PartKind.Mane:
                case PartKind.Eye:
                    if (p.parent < 0) local = headRot;
                    break;
            }
            if (legs == 0 && !hasWings && p.kind is PartKind.Body or PartKind.Tail)
            {
                // Legless bodies slither: a sideways wave running down the body.
                float wave = MathF.Sin(s.walkPhase * 1.5f - p.position.Z * 2.2f) * 0.12f * (0.3f + wb);
                local *= Matrix4x4.CreateTranslation(wave * (1f - dead), 0, 0);
            }
            anim[i] = p.parent >= 0 && p.parent < i ? local * anim[p.parent] : local * bodyMove;
            output[i] = still ? basis * anim[i] : basis * anim[i] * after;
        }
    }
}
