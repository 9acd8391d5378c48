using System.Collections;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Something a <see cref="Puncher"/> can knock flying into a spinning arc. The flight runs in the frame
/// update, so it depends on the frame rate; the creature's ground check ends it once the grace time is over. A thing
/// that is no creature (a barrel) ends its flight where it comes down after the grace time and stays counted as
/// knocked: it would fly on along the ground and off the land for ever.
/// </summary>
public class PunchTarget : Component
{
    public const float GraceTime = 1f;
    public const float StrengthLossPerFrame = 0.25f;
    public const float SpinPerFrame = 4f;

    static readonly WaitSeconds graceWait = new(GraceTime);

    [NotSerialized] public bool isPunched;
    [NotSerialized] public bool isCanGroud = true;
    [NotSerialized] public Vector3 punchDirection;
    /// <summary>Upward launch speed; it falls every flying frame and is never restored.</summary>
    public float punchStrenght;
    [NotSerialized] public Rigidbody? rb;
    /// <summary>A thing that is no creature came down after its flight: it lies where it fell.</summary>
    [NotSerialized] public bool hasLanded;
    [NotSerialized] bool isCreature;

    /// <summary>How close above the ground a falling thing counts as down.</summary>
    const float LandingHeight = 0.2f;

    protected override void OnCreated()
    {
        rb = GetComponent<Rigidbody>();
        isCreature = GetComponent<Entity>() != null;
    }

    /// <summary>Launches the object; a punch while already flying is ignored.</summary>
    public void Punch(Vector3 punchDirection)
    {
        if (isPunched) return;
        isPunched = true;
        isCanGroud = false;
        this.punchDirection = punchDirection;
        if (Owner.ActiveInHierarchy) StartRoutine(cr_Grace());
        var data = MainController.Get<DataController>();
        if (data != null && data.currentPlayMode == DataController.mode.MISSION && CombatTasks.StoryTask() is TaskPunch task)
            task.Progress();
    }

    bool IsDown()
    {
        var origin = Transform.Position + Vector3.UnitY * 0.5f;
        return Physics.Raycast(origin, -Vector3.UnitY, out _, 0.5f + LandingHeight, (1 << Layers.Terrain) | (1 << Layers.Ground));
    }

    IEnumerator cr_Grace()
    {
        yield return graceWait;
        isCanGroud = true;
    }

    protected override void OnUpdate()
    {
        if (!isPunched || hasLanded || Time.TimeScale <= 0f) return;
        if (!isCreature && isCanGroud && punchStrenght < 0f && IsDown())
        {
            hasLanded = true;
            if (rb != null && rb.IsLive) rb.velocity = Vector3.Zero;
            return;
        }
        if (rb != null && rb.IsLive) rb.velocity = new Vector3(punchDirection.X, punchStrenght, punchDirection.Z);
        Transform.Rotate(0f, SpinPerFrame, 0f);
        punchStrenght -= StrengthLossPerFrame;
    }
}
