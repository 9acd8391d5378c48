using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>What a part of a creature is; it decides how the part moves.</summary>
public enum PartKind { Body, Neck, Head, Snout, Ears, Horns, Antlers, Mane, Tail, Leg, Wing, Eye, Arm }

/// <summary>One faceted shape of a creature model, placed in the model's space (+Z is the front, y = 0 the ground).</summary>
public sealed class CreaturePart
{
    public PartKind kind;
    public PrimitiveShape shape = PrimitiveShape.Box;
    public Vector3 size = Vector3.One;
    public Vector3 position;
    /// <summary>Euler degrees.</summary>
    public Vector3 rotation;
    public Color color = Color.White;

    public CreaturePart() { }
    public CreaturePart(PartKind kind, PrimitiveShape shape, Vector3 size, Vector3 position, Color color, Vector3 rotation = default)
    {
        this.kind = kind; this.shape = shape; this.size = size; this.position = position; this.color = color; this.rotation = rotation;
    }
}

/// <summary>A creature's look as plain data: parts plus the few numbers the animation needs.</summary>
public sealed class CreatureShape
{
    public List<CreaturePart> parts = new();
    /// <summary>Where the neck meets the body: the head, neck, snout, ears, horns, antlers and mane turn about it.</summary>
    public Vector3 headPivot;
    /// <summary>Roll when dead: 90 lies on the side. Fliers use 0, because the game turns their carcass on its back itself.</summary>
    public float deadRoll = 90f;
    /// <summary>Wing beats per second in flight.</summary>
    public float flapRate = 3f;
    /// <summary>Distance covered by one full walk cycle.</summary>
    public float strideLength = 1.5f;
    /// <summary>Shadow radius that fits the model.</summary>
    public float shadowRadius = 0.8f;
}

/// <summary>
/// A creature drawn from simple parts and animated from the Animator on the object (or its parents or children):
/// "isWalking" with "speed" drives the walk cycle, "isAttack" lunges, "isEat" lowers the head, the "Dead" trigger
/// lays it down for good; wings beat while <see cref="flying"/> (or, with <see cref="autoFlight"/>, while well above the ground).
/// </summary>
public sealed class CreatureModel : CachedRenderer
{
    public List<CreaturePart> parts = new();
    public Vector3 headPivot;
    public float deadRoll = 90f;
    public float flapRate = 3f;
    public float strideLength = 1.5f;
    /// <summary>Uniform size of the whole model (young animals are smaller).</summary>
    public float scale = 1f;
    /// <summary>Set by the game while the creature flies.</summary>
    public bool flying;
    /// <summary>Lets the renderer treat a winged model more than a little above the ground as flying.</summary>
    public bool autoFlight = true;
    /// <summary>Brief red flash strength 0..1 (hits); fades by itself.</summary>
    [NotSerialized] public float hitFlash;
    /// <summary>1 drawn, 0 faded out of the way (a creature between the camera and what it films).</summary>
    [NotSerialized] public float opacity = 1f;

    [NotSerialized] public readonly CreaturePoseState State = new();
    Matrix4x4[] poses = Array.Empty<Matrix4x4>();
    Animator? animator;
    bool animatorLooked;

    protected override bool HasAnimatedLocal => false;
    protected override Matrix4x4 LocalMatrix() => Matrix4x4.CreateScale(scale);

    /// <summary>Takes the look of a ready-made shape (parts are copied).</summary>
    public CreatureModel Use(CreatureShape shape)
    {
        parts = new List<CreaturePart>(shape.parts.Count);
        foreach (var p in shape.parts) parts.Add(new CreaturePart(p.kind, p.shape, p.size, p.position, p.color, p.rotation));
        headPivot = shape.headPivot; deadRoll = shape.deadRoll; flapRate = shape.flapRate; strideLength = shape.strideLength;
        var shadow = GetComponent<BlobShadow>();
        if (shadow != null) shadow.radius = shape.shadowRadius;
        return this;
    }

    public bool HasWings
    {
        get { if (parts == null) return false; for (int i = 0; i < parts.Count; i++) if (parts[i]?.kind == PartKind.Wing) return true; return false; }
    }

    /// <summary>The animator that drives this model, looked up once.</summary>
    public Animator? Animator
    {
        get
        {
            if (!animatorLooked || (animator != null && !animator.IsLive))
            {
                animatorLooked = true;
                animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>() ?? GetComponentInChildren<Animator>();
            }
            return animator;
        }
        set { animator = value; animatorLooked = true; }
    }

    /// <summary>Part matrices from the last <see cref="UpdatePose"/>, in model space (row-vector convention, before <see cref="CachedRenderer.WorldMatrix"/>).</summary>
    public ReadOnlySpan<Matrix4x4> PartMatrices => poses.AsSpan(0, Math.Min(poses.Length, parts.Count));

    /// <summary>Advances the animation by dt seconds from the animator's parameters. heightAboveGround feeds automatic flight.</summary>
    public void Advance(float dt, float heightAboveGround = 0f)
    {
        var a = Animator;
        var input = new CreatureAnimInput();
        if (a != null && a.IsLive)
        {
            dt *= a.speed;
            input.walking = a.GetBool("isWalking");
            input.attacking = a.GetBool("isAttack");
            input.eating = a.GetBool("isEat");
            input.speed = a.GetFloat("speed");
            if (a.ConsumeTrigger("Dead")) input.diedNow = true;
        }
        input.flying = flying || (autoFlight && heightAboveGround > 0.8f && HasWings);
        CreaturePose.Advance(State, input, dt, strideLength, flapRate);
        if (hitFlash > 0) hitFlash = MathF.Max(0, hitFlash - dt * 4f);
    }

    /// <summary>Fills <see cref="PartMatrices"/> for the current animation state.</summary>
    public void UpdatePose()
    {
        parts ??= new List<CreaturePart>();
        if (poses.Length < parts.Count) poses = new Matrix4x4[Math.Max(parts.Count, 8)];
        CreaturePose.Evaluate(this, State, poses);
    }

    /// <summary>Brings a carcass back to its feet (pooled creatures reused after death).</summary>
    public void Revive() { State.dead = false; State.deadBlend = 0; }

    public float BoundingRadius
    {
        get
        {
            float r = 0.5f;
            if (parts != null)
                foreach (var p in parts) if (p != null) r = MathF.Max(r, p.position.Length() + p.size.Length() * 0.5f);
            var s = Transform.LossyScale;
            return r * scale * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    protected override void OnEnabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Creatures.Add(this);
    protected override void OnDisabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Creatures.Remove(this);
}

/// <summary>What the animation reads each frame.</summary>
public struct CreatureAnimInput
{
    public bool walking, attacking, eating, flying, diedNow;
    public float speed;
}

/// <summary>Running animation state of one model.</summary>
public sealed class CreaturePoseState
{
    public float walkPhase, walkBlend, eatBlend, attackTime = -1, attackBlend, flapPhase, flyBlend, time;
    public bool dead;
    public float deadBlend;
}

/// <summary>The animation maths, free of any drawing so it can be checked headless.</summary>
public static class CreaturePose
{
    public const float WalkSwingDegrees = 30f;
    public const float EatHeadDegrees = 50f;
    public const float AttackSeconds = 0.5f;

    static float Approach(float v, float target, float rate, float dt) => MathX.MoveTowards(v, target, rate * dt);

    public static void Advance(CreaturePoseState s, in CreatureAnimInput input, float dt, float strideLength, float flapRate)
    {
        if (dt < 0) dt = 0;
        s.time += dt;
        if (input.diedNow) s.dead = true;
        if (s.dead)
        {
            s.deadBlend = Approach(s.deadBlend, 1f, 1.8f, dt);
            s.walkBlend = Approach(s.walkBlend, 0f, 6f, dt);
            s.eatBlend = Approach(s.eatBlend, 0f, 4f, dt);
            s.attackBlend = 0; s.attackTime = -1;
            s.flyBlend = Approach(s.flyBlend, 0f, 4f, dt);
            return;
        }
        bool walking = input.walking && !input.eating;
        s.walkBlend = Approach(s.walkBlend, walking ? 1f : 0f, 5f, dt);
        if (walking || s.walkBlend > 0)
        {
            float speed = MathF.Max(input.speed, 0.6f);
            s.walkPhase += dt * speed / MathF.Max(strideLength, 0.1f) * MathF.Tau;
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

    static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>Leg swing in degrees for a leg at a model position; diagonal pairs move together, left and right opposite.</summary>
    public static float LegSwing(Vector3 legPosition, float bodyCenterZ, float walkPhase, float walkBlend, bool quadruped)
    {
        float side = legPosition.X < 0 ? 0f : MathF.PI;
        float front = quadruped && legPosition.Z < bodyCenterZ ? MathF.PI : 0f;
        return MathF.Sin(walkPhase + side + front) * WalkSwingDegrees * walkBlend;
    }

    static Matrix4x4 About(Vector3 pivot, Quaternion q) => Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(pivot);

    /// <summary>Writes one model-space matrix per part.</summary>
    public static void Evaluate(CreatureModel model, CreaturePoseState s, Matrix4x4[] output)
    {
        var parts = model.parts;
        int legs = 0; bool hasWings = false; float bodyZ = 0, bodyCount = 0, bodyHalfWidth = 0.2f, legLength = 0.5f;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p == null) continue;
            if (p.kind == PartKind.Leg) { legs++; legLength = p.size.Y; }
            else if (p.kind == PartKind.Wing) hasWings = true;
            else if (p.kind == PartKind.Body) { bodyZ += p.position.Z; bodyCount++; bodyHalfWidth = MathF.Max(bodyHalfWidth, p.size.X * 0.5f); }
        }
        if (bodyCount > 0) bodyZ /= bodyCount;
        bool quadruped = legs >= 4;

        float wb = s.walkBlend, dead = Ease(s.deadBlend), fly = s.flyBlend;
        // Whole-body motion: bob while walking, lunge forward while attacking, a slow breath at rest.
        float bob = MathF.Abs(MathF.Sin(s.walkPhase)) * 0.06f * legLength * wb;
        float breath = MathF.Sin(s.time * 2.2f) * 0.01f * (1f - wb);
        float lunge = s.attackBlend * 0.18f * MathF.Max(legLength, 0.4f) * 1.5f;
        float flyBob = MathF.Sin(s.flapPhase) * 0.05f * fly;
        var bodyMove = Matrix4x4.CreateTranslation(0, bob + breath + flyBob, lunge);

        // Head group: down to eat, a nod with the gait, a dip into the attack.
        float headPitch = s.eatBlend * EatHeadDegrees + MathF.Sin(s.eatBlend > 0.5f ? s.time * 9f : 0f) * 4f * s.eatBlend
                        + MathF.Sin(s.walkPhase * 2f) * 3f * wb + s.attackBlend * 14f - dead * 10f;
        var headRot = About(model.headPivot, MathX.Euler(headPitch, 0, 0));

        // Death: roll onto the side about the ground line under the body, lifted so the flank rests on the ground.
        Matrix4x4 deadM = Matrix4x4.Identity;
        if (dead > 0 && model.deadRoll != 0)
        {
            deadM = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 0, model.deadRoll * dead))
                  * Matrix4x4.CreateTranslation(0, bodyHalfWidth * dead, 0);
        }

        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p == null) { output[i] = Matrix4x4.CreateScale(0f); continue; }
            var rot = MathX.Euler(p.rotation);
            var basis = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p.position);
            Matrix4x4 anim = Matrix4x4.Identity;
            switch (p.kind)
            {
                case PartKind.Leg:
                {
                    var hip = p.position + rot.Rotate(new Vector3(0, p.size.Y * 0.5f, 0));
                    float swing = LegSwing(p.position, bodyZ, s.walkPhase, wb, quadruped);
                    // Tucked in flight, stiff and slightly spread when dead.
                    swing = swing * (1f - fly) + 55f * fly;
                    float spread = dead * (p.position.Z > bodyZ ? -20f : 20f);
                    anim = About(hip, MathX.Euler(swing * (1f - dead) + spread, 0, 0));
                    break;
                }
                case PartKind.Arm:
                {
                    var shoulder = p.position + rot.Rotate(new Vector3(0, p.size.Y * 0.5f, 0));
                    // Arms swing against the leg of their side; raised in an attack.
                    float swing = -LegSwing(p.position, bodyZ, s.walkPhase, wb, false) * 0.8f - 70f * s.attackBlend;
                    anim = About(shoulder, MathX.Euler(swing * (1f - dead), 0, 0));
                    break;
                }
                case PartKind.Wing:
                {
                    float side = p.position.X < 0 ? -1f : 1f;
                    var root = new Vector3(p.position.X - side * p.size.X * 0.5f, p.position.Y, p.position.Z);
                    // Beat in flight; a glide pause every few beats; folded on the ground and in death.
                    float beat = MathF.Sin(s.flapPhase);
                    float glide = MathF.Sin(s.flapPhase * 0.2f) > 0.55f ? 0.25f : 1f;
                    float up = beat * 40f * glide * fly + 8f * fly;
                    float folded = -25f * (1f - fly) * (1f - dead) + MathF.Sin(s.flapPhase) * 3f * (1f - fly);
                    anim = About(root, MathX.Euler(0, 0, side * (up + folded)));
                    break;
                }
                case PartKind.Tail:
                {
                    var root = p.position + rot.Rotate(new Vector3(0, 0, p.size.Z * 0.5f));
                    float sway = MathF.Sin(s.time * (2.5f + 4f * wb)) * (10f + 8f * wb) * (1f - dead);
                    anim = About(root, MathX.Euler(-6f * s.attackBlend, sway, 0));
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
                    anim = headRot;
                    break;
            }
            if (legs == 0 && !hasWings && p.kind is PartKind.Body or PartKind.Tail)
            {
                // Legless bodies slither: a sideways wave running down the body.
                float wave = MathF.Sin(s.walkPhase * 1.5f - p.position.Z * 2.2f) * 0.12f * (0.3f + wb);
                anim *= Matrix4x4.CreateTranslation(wave * (1f - dead), 0, 0);
            }
            output[i] = basis * anim * bodyMove * deadM;
        }
    }
}
