using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Base of every creature: moving with the physics body, turning, stopping, the ground check, the jump with
/// its cooldown and arc, and the animator parameters that show walking, attacking and eating.
/// Movement is kinematic in style: each call asks the body to move to a computed position.
/// </summary>
public class Entity : Component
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
    /// <summary>The ground ray starts this far above the creature, so feet sunk slightly into the terrain still find it.</summary>
    public const float GroundRayRaise = 0.1f;
    /// <summary>The jump cooldown ticks in steps of this many seconds.</summary>
    public const float JumpTick = 0.25f;
    public const float AttackAnimationTime = 0.5f;

    static readonly WaitSeconds jumpTickWait = new(JumpTick);
    static readonly WaitSeconds attackResetWait = new(AttackAnimationTime);

    public Animator? animator;
    public float rotationSpeed;
    public float movementForce;
    public float jumpSpeed;
    public int groundLayer;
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
        StartRoutine(cr_AttackReset());
    }

    System.Collections.IEnumerator cr_AttackReset()
    {
        yield return attackResetWait;
        ResetAnimation();
    }

    // ---------------- helpers for subclasses ----------------

    protected bool IsPunched()
    {
        var pt = GetComponent<PunchTarget>();
        return pt != null && pt.isPunched;
    }

    protected static SoundController? Sounds => MainController.Get<SoundController>();
}
