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

    /// <summary>How fast the aim assist turns the animal towards its prey while attack is held, degrees per second.</summary>
    public float assistTurnRate = 540f;
    /// <summary>The aim assist looks this many times the bite's reach ahead.</summary>
    public float assistReach = 1.6f;
    /// <summary>The animal's breath for sprinting; found on the same object.</summary>
    [NotSerialized] public Stamina? stamina;
    /// <summary>The creature an attack now would turn to (the one the target marker shows); none when nothing is in reach.</summary>
    [NotSerialized] public DmgTaker? softTarget;
    /// <summary>Multiple of the walk that water allows this step (1 on dry land).</summary>
    [NotSerialized] public float waterFactor = 1f;

    // A press of attack opens a swing; a swing that lands no bite before it closes is a miss.
    const float SwingSeconds = 0.35f;
    bool attackHeld;
    /// <summary>Bites landed and snaps at the air since the animal arrived.</summary>
    [NotSerialized] public int hitsLanded, misses;
    double swingEnd = double.NaN;
    int hitsAtSwing;

    // Reused by every attack step, which runs each physics step while the button is held.
    List<SquadLeader>? leaders;

    protected override void OnFirstActive()
    {
        if (canFly) isFlying = true;
        stamina = GetComponent<Stamina>();
        heightSlider = Find.Component<HeightSlider>();
        if (heightSlider != null) heightSlider.Owner.SetActive(canFly);
    }

    /// <summary>The animal has died: it no longer walks, turns, jumps, flies or bites, whatever is held.</summary>
    public bool IsDead => GetComponent<DmgTaker>() is { isDead: true };

    protected override void OnUpdate()
    {
        if (IsDead)
        {
            if (marker != null && marker.IsLive) marker.Show(null);
            return;
        }
        var dealer = GetComponent<DmgDealer>();
        if (dealer != null && Live.Is(dealer.currentTarget)) RotateToTarget(dealer.currentTarget!.Transform);
        softTarget = dealer != null ? AimAssist.Pick(dealer, dealer.autoTargetRange * assistReach) : null;
        CheckSwing(dealer);
        ShowTargetMarker(dealer);
        if (Input.GetButtonDown(InputAxes.Eat)) EatOrDrinkKey();
    }

    protected override void OnFixedStep()
    {
        InputStep();
        if (!isFlying) ApplyWalkingGravity();
        else if (flag) SwitchOffGravityOnce();
        KeepToSurface(isFlying);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (marker != null && marker.IsLive) marker.Show(null);
    }

    void ApplyWalkingGravity()
    {
        // A swimmer is held up by the water, not pulled to the bottom.
        if (isJumping || rb == null || water == WaterState.Swimming) return;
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
        if (IsDead)
        {
            horAxis = verAxis = jumpButton = attackButton = 0f;
            if (buttonWasPressed) { Stop(); buttonWasPressed = false; }
            return;
        }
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

        float sprint = PickButton(Input.GetAxis(InputAxes.Sprint), Input.GetOnScreenAxis(InputAxes.Sprint));
        bool walking = OutsideDeadZone(verAxis);
        waterFactor = SenseWater(isFlying);
        bool swimming = water == WaterState.Swimming;
        // No sprinting through water: it is the animal's breath that is short.
        float sprintFactor = stamina != null ? stamina.Step(sprint > 0f && !swimming, walking, Time.DeltaTime) : 1f;
        speedFactor = sprintFactor * waterFactor;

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

        // A swimmer cannot push off from the bottom, nor bite.
        if (jumpButton > 0f && !isJumping && !swimming) StartJump();

        if (isJumping)
        {
            if (currentJumpCD > jumpCD * 0.5f) JumpUpdateCodeUp(dir);
            else JumpUpdateCodeDown(dir);
        }

        FlightStep();

        if (attackButton > 0f && !swimming)
        {
            if (!attackHeld) StartSwing(dealer);
            if (!OutsideDeadZone(horAxis)) AimAt(dealer);
            AttackStep(dealer);
        }
        attackHeld = attackButton > 0f;
    }

    /// <summary>Turns quickly towards the nearest fightable creature in front, unless the user steers by hand.</summary>
    void AimAt(DmgDealer? dealer)
    {
        if (dealer == null || IsPunched()) return;
        var target = Live.Is(dealer.currentTarget) && AimAssist.Admissible(dealer, dealer.currentTarget)
            ? dealer.currentTarget
            : AimAssist.Pick(dealer, dealer.autoTargetRange * assistReach);
        if (target == null) return;
        float yaw = AimAssist.YawTo(Transform, target.Transform.Position);
        float step = assistTurnRate * Time.DeltaTime;
        Rotate(Math.Clamp(yaw, -step, step));
    }

    TargetMarker? marker;

    /// <summary>The key for the food buttons: drinks when the drink button shows, otherwise eats when the eat button does.</summary>
    void EatOrDrinkKey()
    {
        var gui = MainController.Get<GUIController>();
        if (gui == null) return;
        if (Shown(gui.drinkButton)) gui.drinkButton!.Press();
        else if (Shown(gui.eatButton)) gui.eatButton!.Press();
    }

    static bool Shown(Herdlands.Engine.UI.Button? b) => b != null && b.IsLive && b.Owner.ActiveInHierarchy;

    void ShowTargetMarker(DmgDealer? dealer)
    {
        // Only where there is an interface to see it.
        if (marker == null && MainController.Get<GUIController>() == null) return;
        var shown = softTarget;
        if (dealer != null && Live.Is(dealer.currentTarget) && AimAssist.Admissible(dealer, dealer.currentTarget)) shown = dealer.currentTarget;
        if (marker == null || !marker.IsLive) marker = TargetMarker.Ensure();
        if (marker.target != shown?.Transform || shown == null) marker.Show(shown);
    }

    void StartSwing(DmgDealer? dealer)
    {
        if (dealer == null || !dealer.isCanAttack) return;
        swingEnd = Time.Now + SwingSeconds;
        hitsAtSwing = hitsLanded;
    }

    void CheckSwing(DmgDealer? dealer)
    {
        if (double.IsNaN(swingEnd) || Time.Now < swingEnd) return;
        swingEnd = double.NaN;
        if (hitsLanded != hitsAtSwing) return;
        // Nothing bitten: the animal still snaps at the air, so the press is seen and heard.
        if (dealer != null && dealer.isCanAttack) Attack();
        CombatFeedback.PlayerMissed(this);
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

    /// <summary>Height above the ground at which a sinking flier counts as landed.</summary>
    public const float TouchDownHeight = 0.12f;
    /// <summary>A flier on the ground: it walks with gravity until the slider or the climb key lifts it again.</summary>
    [NotSerialized] public bool landed;
    bool flyKeyHeld;

    /// <summary>The slider's value, or the climb and sink keys while they are held (shown on the slider).</summary>
    float FlightInput()
    {
        if (heightSlider == null) return 0f;
        if (canFly && !heightSlider.Interracting)
        {
            float key = Input.GetAxis(InputAxes.Fly);
            if (key != 0f) { heightSlider.value = Math.Clamp(key, -1f, 1f); flyKeyHeld = true; }
            else if (flyKeyHeld) { heightSlider.value = 0f; flyKeyHeld = false; }
        }
        return heightSlider.value;
    }

    void FlightStep()
    {
        float h = DistanceToGround();
        float v = FlightInput();
        float dt = Time.DeltaTime;
        if (canFly && landed)
        {
            // On the ground a flier walks; pushing up takes off. Left alone, the slider rests at "land".
            if (v <= NearGroundClimbThreshold)
            {
                if (heightSlider != null && !heightSlider.Interracting && !flyKeyHeld && v != -1f) heightSlider.value = -1f;
                return;
            }
            TakeOff();
        }
        if (h > minHeight)
        {
            if (v == 0f) return;
            MoveBodyTo(BodyPosition + Vector3.UnitY * (v * dt * coefForFly) + dir * movementForce * speedFactor * dt);
        }
        else
        {
            if (canFly && isFlying && v <= -NearGroundClimbThreshold)
            {
                // Pushed down near the ground: the flier comes in to land rather than hovering.
                if (h <= TouchDownHeight) { Land(); return; }
                float down = MathF.Min(h, -v * dt * coefForFly);
                MoveBodyTo(BodyPosition - Vector3.UnitY * down + dir * movementForce * speedFactor * dt);
            }
            else if (v < NearGroundClimbThreshold)
            {
                // Near the ground, left alone, a flier holds its height: the slider rests in the middle.
                if (heightSlider != null && !heightSlider.Interracting && !flyKeyHeld) heightSlider.value = 0f;
                return;
            }
            else MoveBodyTo(BodyPosition + Vector3.UnitY * flySpeed * (v * dt * coefForFly) + dir * movementForce * speedFactor * dt);
        }
        if (dir == Vector3.Zero) ResetAnimation();
    }

    /// <summary>Touches down: gravity holds the flier to the ground and it walks.</summary>
    public void Land()
    {
        if (!canFly || landed) return;
        landed = true;
        isFlying = false;
        if (rb != null)
        {
            rb.useGravity = true;
            rb.isKinematic = false;
        }
    }

    /// <summary>Lifts off from the ground into flight.</summary>
    public void TakeOff()
    {
        if (!canFly || !landed) return;
        landed = false;
        isFlying = true;
        if (rb != null)
        {
            rb.useGravity = false;
            rb.isKinematic = false;
            rb.velocity = Vector3.Zero;
        }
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
        if (dealer == null || IsDead) return;
        dealer.DealDMGToNearestDmgTaker();
        Attack();
    }
}
