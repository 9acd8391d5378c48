using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Hops its object up a little every 3 or 4 seconds, for as long as it lives.</summary>
public class Jumper : Component
{
    public float jumpCD;
    public float jumpDist;
    public bool useRandomRotation;
    public float currentJumpCD;
    [NotSerialized] public Rigidbody? rb;

    protected override void OnFirstActive()
    {
        rb = GetComponent<Rigidbody>();
        StartRoutine(AmbientHop.Cycle(Transform, () => jumpCD));
    }
}

/// <summary>The same periodic hop, scaled by <see cref="jumpForce"/>.</summary>
public class JumperTransform : Component
{
    public float jumpForce;
    public bool useRandomRotation;

    protected override void OnFirstActive() => StartRoutine(AmbientHop.Cycle(Transform, () => jumpForce));
}

internal static class AmbientHop
{
    static readonly WaitSeconds[] waits = { new(3f), new(4f) };

    /// <summary>Waits a whole 3 or 4 seconds, then nudges the object up by factor × the frame time, forever.</summary>
    public static System.Collections.IEnumerator Cycle(Transform t, Func<float> factor)
    {
        while (true)
        {
            yield return waits[Rng.Range(3, 5) - 3];
            t.Position += Vector3.UnitY * (factor() * Time.DeltaTime);
        }
    }
}

/// <summary>Turns a vehicle's wheels at a rate set by the vehicle's speed, moving or not.</summary>
public class WheelRotator : Component
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    [NotSerialized] public NPC? car;
    public List<Transform> wheels = new();
    public Axis axisToRotate;
    public float localSpeed = 5f;
    [NotSerialized] public Vector3 tmpAngle;

    protected override void OnFirstActive() => car = GetComponent<NPC>();

    protected override void OnUpdate()
    {
        if (car == null) return;
        float deg = car.movementForce * localSpeed * Time.DeltaTime;
        tmpAngle = axisToRotate switch
        {
            Axis.X => new Vector3(deg, 0f, 0f),
            Axis.Y => new Vector3(0f, deg, 0f),
            _ => new Vector3(0f, 0f, deg),
        };
        foreach (var w in wheels)
            if (Live.Is(w)) w.Rotate(tmpAngle.X, tmpAngle.Y, tmpAngle.Z);
    }
}

/// <summary>Spins its object about the world vertical axis at 100 degrees per second.</summary>
public class Rotate : Component
{
    public const float DegreesPerSecond = 100f;
    [NotSerialized] public Vector3 angle;

    protected override void OnFirstActive() => angle = Transform.EulerAngles;

    protected override void OnUpdate()
    {
        angle.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}

/// <summary>A trigger that sends quest objects back to a spot near <see cref="startPoint"/>, scattered by up to <see cref="value"/>.</summary>
public class RunToPoint : Component
{
    public const string QuestTag = "TagForQuests";

    public Transform? startPoint;
    [NotSerialized] public float X;
    [NotSerialized] public float Z;
    public int value = 2;

    protected override void OnTriggerEnter(Collider other)
    {
        // Drawn on every entry, whoever enters.
        X = Rng.Range(-value, value);
        Z = Rng.Range(-value, value);
        if (!other.CompareTag(QuestTag) || startPoint == null) return;
        other.Owner.Transform.Position = startPoint.Position + new Vector3(X, 0f, Z);
    }
}

/// <summary>
/// A costume piece lying in the world. When the player's animal touches it, it disappears and the matching
/// piece already on the animal (a hidden child of the same name) is shown.
/// </summary>
public class Сostume : Component
{
    public const string PlayerTag = "Player";

    public Transform? costumePlace;
    [NotSerialized] public bool isPicked;

    protected override void OnContactEnter(Contact contact)
    {
        var other = contact.otherCollider;
        if (other == null || isPicked || !other.CompareTag(PlayerTag)) return;
        isPicked = true;
        Owner.SetActive(false);
        Log.Info(Owner.Name);
        foreach (var child in other.Transform.Children)
        {
            if (child.Owner.Name != Owner.Name) continue;
            child.Owner.SetActive(true);
            break;
        }
    }
}

/// <summary>Marks the attack states of an animator; no behaviour of its own.</summary>
public class AttackAnimation
{
}

/// <summary>Marks the eating states of an animator; no behaviour of its own.</summary>
public class EatAnimation
{
}
