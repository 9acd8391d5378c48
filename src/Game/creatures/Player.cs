using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The creature the user steers. Each physics step it reads the device axes and the on-screen controls,
/// turns, walks, jumps and drives the jump arc, holds the flight height from the height slider and turns
/// the attack input into an attack that the whole squad joins. Each frame it faces its combat target.
/// </summary>
public class Player : Entity
{
    /// <summary>Below <see cref="minHeight"/> a downward slider under this value is put back to the middle.</summary>
    public const float NearGroundClimbThreshold = 0.2f;

    public float deadZone = 0.25f;
    public AnimalController.EntityTypes animalType;
    [NotSerialized] public float horAxis;
    [NotSerialized] public float verAxis;
    [NotSerialized] public float jumpButton;
    [NotSerialized] public float attackButton;
    [NotSerialized] public bool buttonWasPressed;
    [NotSerialized] public Vector3 dir;
    [NotSerialized] public bool flag = true;
    public float minHeight = 1.5f;
    [NotSerialized] public HeightSlider? heightSlider;
    public float flySpeed = 1f;
    public float coefForFly = 5f;

    // Reused by every attack step, which runs each physics step while the button is held.
    List<SquadLeader>? leaders;

    protected override void OnFirstActive()
    {
        if (canFly) isFlying = true;
        heightSlider = Find.Component<HeightSlider>();
        if (heightSlider != null) heightSlider.Owner.SetActive(canFly);
    }

    protected override void OnUpdate()
    {
        var dealer = GetComponent<DmgDealer>();
        if (dealer != null && Live.Is(dealer.currentTarget)) RotateToTarget(dealer.currentTarget!.Transform);
    }

    protected override void OnFixedStep()
    {
        InputStep();
        if (!isFlying) ApplyWalkingGravity();
        else if (flag) SwitchOffGravityOnce();
    }

    void ApplyWalkingGravity()
    {
        if (isJumping || rb == null) return;
        rb.useGravity = true;
        rb.isKinematic = false;
    }

    void SwitchOffGravityOnce()
    {
        if (!canFly) return;
        flag = false;
        if (rb != null)
        {
            rb.useGravity = false;
            rb.isKinematic = false;
        }
        if (dir == Vector3.Zero) ResetAnimation();
    }

    bool OutsideDeadZone(float v) => v > deadZone || v < -deadZone;

    /// <summary>The device axis when it is outside the dead zone, else the on-screen one under the same test, else 0.</summary>
    public float PickAxis(float device, float onScreen)
    {
        if (OutsideDeadZone(device)) return device;
        if (OutsideDeadZone(onScreen)) return onScreen;
        return 0f;
    }

    /// <summary>A pressed device button wins; otherwise the on-screen one.</summary>
    public static float PickButton(float device, float onScreen) => device != 0f ? device : onScreen;

    public void InputStep()
    {
        dir = Vector3.Zero;
        float screenHor = Input.GetOnScreenAxis(InputAxes.Horizontal);
        float screenVer = Input.GetOnScreenAxis(InputAxes.Vertical);
        float deviceHor = Input.GetAxis(InputAxes.Horizontal);
        float deviceVer = Input.GetAxis(InputAxes.Vertical);
        float deviceJump = Input.GetAxis(InputAxes.Jump);
        float screenJump = Input.GetOnScreenAxis(InputAxes.Jump);
        float deviceAttack = Input.GetAxis(InputAxes.Attack);
        float screenAttack = Input.GetOnScreenAxis(InputAxes.Attack);

        horAxis = PickAxis(deviceHor, screenHor);
        verAxis = PickAxis(deviceVer, screenVer);
        jumpButton = PickButton(deviceJump, screenJump);
        attackButton = PickButton(deviceAttack, screenAttack);

        var dealer = GetComponent<DmgDealer>();
        if (OutsideDeadZone(horAxis))
        {
            Rotate(rotationSpeed * horAxis);
            // Steering by hand drops the lock on a target.
            if (dealer != null && dealer.currentTarget != null) dealer.currentTarget = null;
        }

        if (verAxis > deadZone)
        {
            dir = Transform.Rotation.Rotate(Vector3.UnitZ);
            Move(dir);
            buttonWasPressed = true;
        }
        if (verAxis < -deadZone)
        {
            dir = -Transform.Rotation.Rotate(Vector3.UnitZ);
            Move(dir);
            buttonWasPressed = true;
        }
        if (verAxis >= -deadZone && verAxis <= deadZone && buttonWasPressed)
        {
            Stop();
            // Cleared even when the stop did nothing in the air: no stop follows on landing.
            buttonWasPressed = false;
        }

        if (jumpButton > 0f && !isJumping) StartJump();

        if (isJumping)
        {
            if (currentJumpCD > jumpCD * 0.5f) JumpUpdateCodeUp(dir);
            else JumpUpdateCodeDown(dir);
        }

        FlightStep();

        if (attackButton > 0f) AttackStep(dealer);
    }

    void StartJump()
    {
        if (Jump(dir) && rb != null)
        {
            // The arc alone carries the animal while it jumps: gravity pulling against it would flatten the rise
            // into a stumble. The walking-gravity step turns gravity back on once the jump is over.
            rb.useGravity = false;
            rb.velocity = Vector3.Zero;
        }
        // Sound and the jump task are told of every press, accepted or not.
        MainController.Get<SoundController>()?.PlayMonoSoundForNPC(animalType, SoundController.npsSoundType.jumping, false, true);
        var data = MainController.Get<DataController>();
        if (data == null || data.currentPlayMode != DataController.mode.MISSION) return;
        var task = MainController.Get<MissionController>()?.currentMission?.currentTask;
        if (task is TaskJump jumpTask && jumpTask.jumpZone != null && jumpTask.jumpZone.playerInZone != null)
            jumpTask.Progress();
    }

    void FlightStep()
    {
        float h = DistanceToGround();
        float v = heightSlider != null ? heightSlider.value : 0f;
        float dt = Time.DeltaTime;
        if (h > minHeight)
        {
            if (v == 0f) return;
            MoveBodyTo(BodyPosition + Vector3.UnitY * (v * dt * coefForFly) + dir * movementForce * dt);
        }
        else
        {
            if (v < NearGroundClimbThreshold)
            {
                // Near the ground a flying animal only stops sinking: the slider springs back to the middle.
                if (heightSlider != null) heightSlider.value = 0f;
                return;
            }
            MoveBodyTo(BodyPosition + Vector3.UnitY * flySpeed * (v * dt * coefForFly) + dir * movementForce * dt);
        }
        if (dir == Vector3.Zero) ResetAnimation();
    }

    void AttackStep(DmgDealer? dealer)
    {
        if (dealer == null) return;
        dealer.DealDMGToNearestDmgTaker();
        var list = leaders ??= new List<SquadLeader>(1);
        GetComponents(list);
        for (int i = 0; i < list.Count; i++)
        {
            var leader = list[i];
            if (!Live.Is(leader) || dealer.currentTarget == null) continue;
            foreach (var member in leader.squadMembers)
            {
                if (!Live.Is(member)) continue;
                var npc = member.GetComponent<NPC>();
                var npcDealer = npc?.GetComponent<DmgDealer>();
                if (npc == null || npcDealer == null) continue;
                npcDealer.currentTarget = dealer.currentTarget;
                npc.currentBehaivorType = NPC.behaviorType.attack;
            }
        }
    }

    /// <summary>For an interface attack button.</summary>
    public void OnAttackButtonClick()
    {
        var dealer = GetComponent<DmgDealer>();
        if (dealer == null) return;
        dealer.DealDMGToNearestDmgTaker();
        Attack();
    }
}
