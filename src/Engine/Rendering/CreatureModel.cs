using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>What a part of a creature is; it decides how the part moves.</summary>
public enum PartKind { Body, Neck, Head, Snout, Ears, Horns, Antlers, Mane, Tail, Leg, Wing, Eye, Arm, Shin, Pattern }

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
    /// <summary>The part this one hangs from (an earlier index), or −1 for the body: it moves with its parent.</summary>
    public int parent = -1;
    /// <summary>The joint this part turns about, in model space at rest; zero for a part placed without one.</summary>
    public Vector3 pivot;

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
    // Filled afresh each pose: a copy the pool hands out again keeps its buffer.
    [KeptOnReuse] Matrix4x4[] poses = Array.Empty<Matrix4x4>();
    Animator? animator;
    bool animatorLooked;

    protected override bool HasAnimatedLocal => false;
    protected override Matrix4x4 LocalMatrix() => Matrix4x4.CreateScale(scale);

    /// <summary>Takes the look of a ready-made shape (parts are copied).</summary>
    public CreatureModel Use(CreatureShape shape)
    {
        parts = new List<CreaturePart>(shape.parts.Count);
        foreach (var p in shape.parts) parts.Add(new CreaturePart(p.kind, p.shape, p.size, p.position, p.color, p.rotation) { parent = p.parent, pivot = p.pivot });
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

    /// <summary>
    /// Part matrices for the animation state, in model space (row-vector convention, before
    /// <see cref="CachedRenderer.WorldMatrix"/>): those of the last <see cref="UpdatePose"/>, made again first when the
    /// animation moved on since.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> PartMatrices
    {
        get
        {
            if (poseStale) UpdatePose();
            return poses.AsSpan(0, Math.Min(poses.Length, parts.Count));
        }
    }

    // Set when the animation moved on: the matrices follow when someone reads them (drawing, for the creatures in
    // view), not for every creature in the scene each frame.
    bool poseStale;

    /// <summary>The animation moved on: <see cref="PartMatrices"/> are made again when next read.</summary>
    public void PoseChanged() => poseStale = true;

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
        input.yaw = MathX.ToEuler(Transform.Rotation).Y;
        input.hit = hitFlash > State.lastFlash + 0.3f;
        State.lastFlash = hitFlash;
        CreaturePose.Advance(State, input, dt, strideLength, flapRate);
        if (hitFlash > 0) hitFlash = MathF.Max(0, hitFlash - dt * 4f);
    }

    /// <summary>Fills <see cref="PartMatrices"/> for the current animation state.</summary>
    public void UpdatePose()
    {
        poseStale = false;
        parts ??= new List<CreaturePart>();
        if (poses.Length < parts.Count) poses = new Matrix4x4[Math.Max(parts.Count, 8)];
        CreaturePose.Evaluate(this, State, poses);
    }

    /// <summary>Leans the model to the ground under its feet (degrees: nose down, right side up), eased in.</summary>
    public void SetGroundSlope(float pitch, float roll, float dt)
    {
        float k = MathX.Clamp01(dt * 10f);
        State.groundPitch = MathX.LerpUnclamped(State.groundPitch, MathX.Clamp(pitch, -35f, 35f), k);
        State.groundRoll = MathX.LerpUnclamped(State.groundRoll, MathX.Clamp(roll, -35f, 35f), k);
    }

    /// <summary>How far the feet reach from the centre (front/back, sideways), in model units: where the ground is sampled.</summary>
    public Vector2 FootReach { get { RefreshRest(); return restReach; } }

    /// <summary>Brings a carcass back to its feet (pooled creatures reused after death).</summary>
    public void Revive() { State.dead = false; State.deadBlend = 0; }

    /// <summary>Radius round the model's origin that holds every part, in the model's own units (before any scale).</summary>
    public float ModelRadius { get { RefreshRest(); return restRadius; } }

    public float BoundingRadius
    {
        get
        {
            RefreshRest();
            var s = Transform.LossyScale;
            return restRadius * scale * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    // Each part's rest placement (scale, turn, place) and the figures read from the parts, kept from frame to frame
    // and made again only when a part is added, removed or moved.
    // A copy the pool hands out again keeps them: they are checked against the parts before use.
    [KeptOnReuse] Matrix4x4[] restBasis = Array.Empty<Matrix4x4>();
    [KeptOnReuse] Quaternion[] restTurn = Array.Empty<Quaternion>();
    [KeptOnReuse] (Vector3 size, Vector3 position, Vector3 rotation, PartKind kind)[] restKey = Array.Empty<(Vector3, Vector3, Vector3, PartKind)>();
    [KeptOnReuse] CreaturePart?[] restParts = Array.Empty<CreaturePart?>();
    [KeptOnReuse] float restRadius = 0.5f;
    [KeptOnReuse] Vector2 restReach;

    /// <summary>Part i's rest matrix: its size, turn and place in the model (the pose goes on top of it).</summary>
    internal ref readonly Matrix4x4 RestBasis(int i) => ref restBasis[i];
    internal Quaternion RestTurn(int i) => restTurn[i];

    /// <summary>Brings the rest placements up to date with the parts (cheap when nothing changed).</summary>
    internal void RefreshRest()
    {
        var list = parts;
        int n = list?.Count ?? 0;
        bool same = restKey.Length == n;
        for (int i = 0; same && i < n; i++)
        {
            var p = list![i];
            if (!ReferenceEquals(p, restParts[i])) { same = false; break; }
            if (p == null) continue;
            ref var k = ref restKey[i];
            same = k.size == p.size && k.position == p.position && k.rotation == p.rotation && k.kind == p.kind;
        }
        if (same) return;
        if (restKey.Length != n)
        {
            restBasis = new Matrix4x4[n]; restTurn = new Quaternion[n];
            restKey = new (Vector3, Vector3, Vector3, PartKind)[n]; restParts = new CreaturePart?[n];
        }
        float r = 0.5f, reachZ = 0, reachX = 0;
        for (int i = 0; i < n; i++)
        {
            var p = list![i];
            restParts[i] = p;
            if (p == null) { restBasis[i] = Matrix4x4.CreateScale(0f); restTurn[i] = Quaternion.Identity; continue; }
            restKey[i] = (p.size, p.position, p.rotation, p.kind);
            var q = MathX.Euler(p.rotation);
            restTurn[i] = q;
            restBasis[i] = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p.position);
            r = MathF.Max(r, p.position.Length() + p.size.Length() * 0.5f);
            if (p.kind is PartKind.Leg or PartKind.Shin) { reachZ = MathF.Max(reachZ, MathF.Abs(p.position.Z)); reachX = MathF.Max(reachX, MathF.Abs(p.position.X)); }
        }
        restRadius = r;
        restReach = new Vector2(reachX, reachZ);
    }

    // Worked out as the copy is made (kept on reuse), so a copy the pool keeps ready makes nothing when it first comes out.
    protected internal override void OnCopiedFrom(Component source, CopyContext context)
    {
        base.OnCopiedFrom(source, context);
        RefreshRest();
        int n = parts?.Count ?? 0;
        if (poses.Length < n) poses = new Matrix4x4[Math.Max(n, 8)];
    }

    protected override void OnEnabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Creatures.Add(this);
    protected override void OnDisabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Creatures.Remove(this);
}

