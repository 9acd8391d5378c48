using System.Numerics;

namespace Herdlands.Engine;

/// <summary>
/// A physics body: its object (and the colliders on it and below it) moves with it. A dynamic body falls with
/// gravity, carries velocity and is stopped by solid colliders and the terrain; a kinematic body goes exactly where
/// it is told and is never blocked, pushing dynamic bodies aside. Moves asked for with <see cref="MovePosition"/>
/// and <see cref="MoveRotation"/> take effect at the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    [Serialized] Vector3 linearVelocity;
    [Serialized] Vector3 spin;
    [Serialized] bool kinematic;

    public bool useGravity = true;
    public float mass = 1f;
    /// <summary>Linear damping per second (0: none).</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Rotation about a frozen world axis is never integrated.</summary>
    public bool freezeRotationX, freezeRotationY, freezeRotationZ;

    // ---- world bookkeeping ----
    internal PhysicsWorld? world;
    internal bool registered;
    internal int slot = -1;
    internal readonly List<Collider> colliders = new(2);
    internal Vector3 pos;
    internal Quaternion rot = Quaternion.Identity;
    internal int writtenVersion = int.MinValue;
    internal bool hasMove, hasMoveRot;
    internal Vector3 moveTarget;
    internal Quaternion moveRotTarget;
    internal Vector3 force, torque;

    /// <summary>Velocity in units per second. Kinematic bodies keep it but do not move by it.</summary>
    public Vector3 velocity { get => linearVelocity; set => linearVelocity = Finite(value); }
    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 angularVelocity { get => spin; set => spin = Finite(value); }

    /// <summary>A kinematic body follows its move requests only. Switching it on discards its velocity and spin.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (value) { linearVelocity = Vector3.Zero; spin = Vector3.Zero; force = torque = Vector3.Zero; }
            kinematic = value;
        }
    }

    /// <summary>All three rotation axes frozen (get: all are; set: each).</summary>
    public bool freezeRotation
    {
        get => freezeRotationX && freezeRotationY && freezeRotationZ;
        set => freezeRotationX = freezeRotationY = freezeRotationZ = value;
    }

    /// <summary>World position of the body (set: a teleport, at once).</summary>
    public Vector3 position
    {
        get => Transform.Position;
        set { hasMove = false; Transform.Position = Finite(value); }
    }
    /// <summary>World rotation of the body (set: at once).</summary>
    public Quaternion rotation
    {
        get => Transform.Rotation;
        set { hasMoveRot = false; Transform.Rotation = value; }
    }

    /// <summary>Asks for the body to be at this position after the next physics step; the latest request wins. A dynamic body still adds its own velocity and is stopped by solid colliders.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) { Log.Warning($"{this}: move to a non-finite position ignored"); return; }
        moveTarget = target; hasMove = true;
    }
    /// <summary>Asks for this rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z + target.W) || target.LengthSquared() < 1e-12f) { Log.Warning($"{this}: bad rotation ignored"); return; }
        moveRotTarget = Quaternion.Normalize(target); hasMoveRot = true;
    }
    /// <summary>A force (mass × acceleration) applied during the next physics step. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force) { if (!kinematic && IsFinite(force)) this.force += force; }
    /// <summary>A change of momentum applied at once: velocity += impulse / mass. Ignored by kinematic bodies.</summary>
    public void AddImpulse(Vector3 impulse) { if (!kinematic && IsFinite(impulse)) linearVelocity += impulse / MathF.Max(mass, 1e-4f); }
    /// <summary>A change of velocity applied at once, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 delta) { if (!kinematic && IsFinite(delta)) linearVelocity += delta; }
    /// <summary>A torque (radians per second squared per unit mass) applied during the next step.</summary>
    public void AddTorque(Vector3 torque) { if (!kinematic && IsFinite(torque)) this.torque += torque; }

    /// <summary>The colliders this body carries at present.</summary>
    public IReadOnlyList<Collider> AttachedColliders => colliders;

    protected override void OnEnabled() => PhysicsWorld.Of(Runtime.CurrentOrThrow).AddBody(this);
    protected override void OnDisabled() => world?.RemoveBody(this);
    protected override void OnDestroyed() => world?.RemoveBody(this);

    internal float InverseMass => kinematic ? 0f : 1f / MathF.Max(mass, 1e-4f);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static Vector3 Finite(Vector3 v) => IsFinite(v) ? v : Vector3.Zero;
}
