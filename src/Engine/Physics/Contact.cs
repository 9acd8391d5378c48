using System.Numerics;

namespace Herdlands.Engine;

/// <summary>
/// A touch between two solid colliders, seen from one side: <see cref="collider"/> is the receiver's own collider,
/// <see cref="otherCollider"/> the one it touches. The engine reuses the instance for the life of the touch, so keep
/// the values you need, not the object.
/// </summary>
public sealed class Contact
{
    public Collider collider = null!;
    public Collider otherCollider = null!;
    /// <summary>A point where the two touch (on the surface of one of them).</summary>
    public Vector3 point;
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal;
    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float separation;
    /// <summary>This side's velocity minus the other side's, at the time of the step.</summary>
    public Vector3 relativeVelocity;

    public SceneObject otherObject => otherCollider.Owner;
    public Rigidbody? otherRigidbody => otherCollider.attachedRigidbody;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The other side's transform: its body's when it has one, else its collider's.</summary>
    public Transform otherTransform => otherCollider.attachedRigidbody?.Transform ?? otherCollider.Transform;

    public override string ToString() => $"Contact {collider?.Owner.Name} ↔ {otherCollider?.Owner.Name} at {Bounds.Fmt(point)} n {Bounds.Fmt(normal)} sep {separation:0.###}";
}

/// <summary>What a query does with trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says (true unless changed).</summary>
    Default,
    Ignore,
    Collide,
}

/// <summary>One hit of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>The hit body's transform, or the collider's when it has no body.</summary>
    public readonly Transform? transform => collider == null ? null : collider.attachedRigidbody?.Transform ?? collider.Transform;
    public override readonly string ToString() => collider == null ? "no hit" : $"hit {collider.Owner.Name} at {Bounds.Fmt(point)} d {distance:0.###}";
}
