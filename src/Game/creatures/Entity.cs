using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Base of every creature: moving with the physics body, turning, stopping, the ground check, the jump with
/// its cooldown and arc, and the animator parameters that show walking, attacking and eating.
/// Movement is kinematic in style: each call asks the body to move to a computed position.
/// </summary>
public partial class Entity : Component
{
    public const string IsWalking = "isWalking";
    public const string IsAttack = "isAttack";
    public const string IsEat = "isEat";
    public const string Speed = "speed";
    public const string Dead = "Dead";

    /// <summary>Longest ground ray; nothing below within it reads as standing on the ground.</summary>
    public const float GroundRayLength = 300f;
    /// <summary>Highest distance to the terrain that still counts as on the ground.</summary>
    public const float GroundedDistance = 1.0f;
    /// <summary>Ray arithmetic must not decide the boundary: a creature exactly 1.0 above the terrain is on it.</summary>
    const float GroundTolerance = 1e-4f;
    /// <summary>The ground ray starts this far above the creature, so feet sunk slightly into the terrain still find it.</summary>
    public const float GroundRayRaise = 0.1f;
    /// <summary>The jump cooldown ticks in steps of this many seconds.</summary>
    public const float JumpTick = 0.25f;
    public const float AttackAnimationTime = 0.5f;

    static readonly WaitSeconds jumpTickWait = new(JumpTick);
    static readonly WaitSeconds attackResetWait = new(AttackAnimationTime);
    // Bound to this component: a creature the pool hands out again reuses them.
    [KeptOnReuse] RepeatableRoutine? attackReset;
    [KeptOnReuse] RepeatableRoutine? jumpTicks;

    public Animator? animator;
    public float rotationSpeed;
    public float movementForce;
    public float jumpSpeed;
    public int groundLayer;
    [NotSerialized] public Rigidbody? rb;
    [NotSerialized] public bool isJumping;
    [NotSerialized] public bool isFlying;
    public bool canFly;
    public bool isPredator;
    [NotSerialized] public Vector3 lastPosition;
    public float jumpCD;
    [NotSerialized] public float currentJumpCD;
    [NotSerialized] public Vector3 tempRotation;
    [NotSerialized] public float distance;
    [NotSerialized] public bool isGroundResult;
    /// <summary>Multiple of <see cref="movementForce"/> a walk covers this step (sprinting, winded, swimming).</summary>
    [NotSerialized] public float speedFactor = 1f;

    // ---------------- animation ----------------

    public void ResetAnimation()
    {
        if (animator == null) return;
        animator.SetBool(IsAttack, false);
        animator.SetBool(IsWalking, false);
        animator.SetBool(IsEat, false);
        animator.SetFloat(Speed, 0f);
    }

    /// <summary>The animation states are exclusive: setting one clears the others.</summary>
    public void SetAnimation(string animationName)
    {
        ResetAnimation();
        animator?.SetBool(animationName, true);
    }

    public void Attack()
    {
        SetAnimation(IsAttack);
        // Reused runs, so an attack allocates nothing; attacks quicker than the reset each still get their own.
        attackReset ??= new RepeatableRoutine(this, static () => attackResetWait, ResetAnimation);
        attackReset.Start();
    }

    protected override void OnCreated() => rb = GetComponent<Rigidbody>();

    // A routine does not survive its object being switched off: never leave a jump half-finished.
    protected override void OnDisabled()
    {
        isJumping = false;
        currentJumpCD = 0f;
    }

    // ---------------- movement ----------------

    public void Move(Vector3 dir)
    {
        if (IsPunched()) return;
        if (lastPosition == Vector3.Zero && dir != Vector3.Zero && this is Player player)
            Sounds?.PlayMonoSoundForNPC(player.animalType, SoundController.npsSoundType.walking, true);
        moveIfPossible(dir);
        lastPosition = dir;
    }

    public void moveIfPossible(Vector3 dir)
    {
        if (rb == null || isJumping) return;
        MoveBodyTo(BodyPosition + dir * movementForce * speedFactor * Time.DeltaTime);
        if (animator == null) return;
        SetAnimation(IsWalking);
        // After the state switch, which zeroes the speed along with the other states.
        animator.SetFloat(Speed, movementForce * speedFactor);
    }

    public void Rotate(float speed)
    {
        if (IsPunched()) return;
        tempRotation = Transform.LocalEulerAngles;
        tempRotation.Y += speed;
        Transform.LocalEulerAngles = tempRotation;
    }

    /// <summary>Turns towards the target in the horizontal plane, easing in at <see cref="rotationSpeed"/> per second.</summary>
    public void RotateToTarget(Transform target)
    {
        var look = target.Position - Transform.Position;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-10f) return;
        var wanted = MathX.LookRotation(look);
        float t = MathX.Clamp01(Time.DeltaTime * rotationSpeed);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, wanted, t));
    }

    /// <summary>Stops on the ground (the velocity is dropped); in the air it does nothing.</summary>
    public void Stop()
    {
        if (!isGround()) return;
        if (rb != null)
        {
            rb.isKinematic = true;
            rb.isKinematic = false;
        }
        ResetAnimation();
        if (this is Player player)
            Sounds?.StopLoopedSound(player.animalType, SoundController.npsSoundType.walking);
        lastPosition = Vector3.Zero;
    }

    public bool isGround()
    {
        isGroundResult = false;
        var pt = GetComponent<PunchTarget>();
        if (pt != null && pt.isPunched && pt.isCanGroud) pt.isPunched = false;
        return DistanceToGround() <= GroundedDistance + GroundTolerance;
    }

    /// <summary>
    /// Height of the creature above the terrain straight below it; 0 when no terrain lies within the ray
    /// (a hole counts as ground, so the creature is never stuck unable to stop or jump).
    /// </summary>
    public float DistanceToGround()
    {
        var pos = Transform.Position;
        var origin = pos + Vector3.UnitY * GroundRayRaise;
        isGroundResult = Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundRayLength, TerrainMask);
        // Measured from the creature itself, not from the raised start of the ray.
        distance = isGroundResult ? MathF.Max(0f, pos.Y - hit.point.Y) : 0f;
        return distance;
    }

    static int TerrainMask => 1 << Layers.Terrain;

    // ---------------- jump ----------------

    public bool Jump(Vector3 dir)
    {
        if (IsPunched()) return false;
        if (currentJumpCD != 0f) return false;
        if (!isGround()) return false;
        isJumping = true;
        currentJumpCD = jumpCD;
        if (currentJumpCD > 0f)
        {
            // Reused runs, so a jump allocates nothing.
            jumpTicks ??= new RepeatableRoutine(this, static () => jumpTickWait, JumpTicked);
            jumpTicks.Start();
        }
        // Without a cooldown the countdown would end at its first step: the jump is over at once. On a switched-off
        // object no countdown runs at all, as with any routine.
        else if (IsLive && Owner.ActiveInHierarchy) EndJump();
        return true;
    }

    // Counts down in quarter seconds, so the cooldown is jumpCD rounded up to a multiple of 0.25 s: each tick
    // that leaves some cooldown starts the next one.
    void JumpTicked()
    {
        currentJumpCD -= JumpTick;
        if (currentJumpCD > 0f) jumpTicks!.Start();
        else EndJump();
    }

    void EndJump()
    {
        isJumping = false;
        currentJumpCD = 0f;
    }

    public void JumpUpdateCodeUp(Vector3 dir) => JumpArcStep(dir, Vector3.UnitY);
    public void JumpUpdateCodeDown(Vector3 dir) => JumpArcStep(dir, -Vector3.UnitY);

    void JumpArcStep(Vector3 dir, Vector3 vertical)
    {
        float dt = Time.DeltaTime;
        if (rb != null) MoveBodyTo(BodyPosition + vertical * jumpSpeed * dt + dir * movementForce * dt);
        if (dir == Vector3.Zero) ResetAnimation();
    }

    // ---------------- helpers for subclasses ----------------

    protected Vector3 BodyPosition => Transform.Position;

    protected void MoveBodyTo(Vector3 position)
    {
        if (rb == null) return;
        rb.MovePosition(position);
        pendingMove = position;
        hasPendingMove = true;
    }

    protected bool IsPunched()
    {
        var pt = GetComponent<PunchTarget>();
        return pt != null && pt.isPunched;
    }

    protected static SoundController? Sounds => MainController.Get<SoundController>();
}
