using System.Numerics;

namespace Herdlands.Engine;

/// <summary>The kind of a collider's world shape.</summary>
public enum ColliderShapeKind { Sphere, Capsule, Box, HeightField }

/// <summary>A collider's shape in world space, for drawing and tests. Spheres and capsules use PointA/PointB and Radius (a sphere has PointA = PointB); boxes use Center, Rotation and HalfExtents.</summary>
public readonly record struct ColliderShape(ColliderShapeKind Kind, Vector3 PointA, Vector3 PointB, float Radius, Vector3 Center, Quaternion Rotation, Vector3 HalfExtents);

/// <summary>
/// Base of every collider: a shape in its object's space (centre and size read from the object's transform, scale
/// included), solid or a trigger volume. Enabled colliders on active objects take part in the physics world of the
/// running engine: solid ones stop dynamic bodies, trigger ones report enter, stay and exit; every one is found by
/// ray casts and overlaps on its object's layer. The body that carries it is the nearest enabled
/// <see cref="Rigidbody"/> on its object or an ancestor.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps and never blocks.</summary>
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's space.</summary>
    public Vector3 center;

    // ---- world bookkeeping (owned by PhysicsWorld) ----
    internal PhysicsWorld? world;
    internal bool registered;
    internal bool reportingRemoval;   // leaving the world, while its exit reports run
    /// <summary>Order of registration; higher ids registered later. Also the overlap result order.</summary>
    internal int id;
    internal int slot = -1;
    internal Rigidbody? body;
    internal int queryMark;
    internal byte gridKind;
    // A collider without a body that moved, or joined, after the static grid was built: it rides in the body grid
    // (rebuilt every step anyway), so a destination marker moved or a coin dropped does not rebuild every static.
    internal bool mobile;                 // 0 none, 1 body grid, 2 static grid, 3 body large, 4 static large, 5 terrain
    internal int cx0, cz0, cx1, cz1;        // broad-phase cell range
    internal Collider? nextOnTransform;     // the next still collider of the world on the same transform
    internal bool chained;                  // in its transform's chain of still colliders
    internal Bounds broadBounds;

    // ---- who listens: the components of this object and of its body's object that take physics reports ----
    int maskEpoch = -1;
    Rigidbody? maskBody;
    int listenMask;
    // Checked against the components before use: a copy the pool hands out again keeps it.
    [KeptOnReuse] internal Component[] listeners = Array.Empty<Component>();
    // The one listener when there is exactly one (the usual case), read from this object without visiting the list.
    [KeptOnReuse] internal Component? soleListener;

    /// <summary>
    /// Bits 0-2 trigger enter/stay/exit, 3-5 contact enter/stay/exit, over the component types present, with the
    /// listening components in <see cref="listeners"/>; rebuilt when any component list changed or the body did.
    /// Reports ask for this for every pair every step, so the unchanged case reads only this collider's own fields.
    /// </summary>
    internal int ListenMask()
    {
        int epoch = SceneObject.ComponentEpoch;
        var rb = body;
        if (epoch == maskEpoch && ReferenceEquals(rb, maskBody)) return listenMask;
        var comps = Owner.components;
        var bodyComps = rb != null && rb.Owner != Owner ? rb.Owner.components : null;
        int m = 0, n = 0;
        Count(comps, ref m, ref n);
        if (bodyComps != null) Count(bodyComps, ref m, ref n);
        // Any object's change wakes every collider: keep the old list when it still holds, so that allocates nothing.
        if (!Same(comps, bodyComps, listeners, n))
        {
            var ls = n == 0 ? Array.Empty<Component>() : new Component[n];
            n = 0;
            Fill(comps, ls, ref n);
            if (bodyComps != null) Fill(bodyComps, ls, ref n);
            listeners = ls;
        }
        soleListener = listeners.Length == 1 ? listeners[0] : null;
        maskEpoch = epoch; maskBody = rb;
        return listenMask = m;
    }

    static int MaskOf(ComponentTraits t)
        => (t.HasTriggerEnter ? 1 : 0) | (t.HasTriggerStay ? 2 : 0) | (t.HasTriggerExit ? 4 : 0)
         | (t.HasContactEnter ? 8 : 0) | (t.HasContactStay ? 16 : 0) | (t.HasContactExit ? 32 : 0);
    static void Count(List<Component> comps, ref int mask, ref int n)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            int m = MaskOf(comps[i].traits);
            if (m != 0) { mask |= m; n++; }
        }
    }
    static void Fill(List<Component> comps, Component[] into, ref int n)
    {
        for (int i = 0; i < comps.Count; i++)
            if (MaskOf(comps[i].traits) != 0) into[n++] = comps[i];
    }
    internal static int MaskOfComponent(Component c) => MaskOf(c.traits);
    static bool Same(List<Component> comps, List<Component>? bodyComps, Component[] ls, int n)
    {
        if (ls.Length != n) return false;
        int k = 0;
        for (int i = 0; i < comps.Count; i++)
            if (MaskOf(comps[i].traits) != 0 && !ReferenceEquals(ls[k++], comps[i])) return false;
        if (bodyComps != null)
            for (int i = 0; i < bodyComps.Count; i++)
                if (MaskOf(bodyComps[i].traits) != 0 && !ReferenceEquals(ls[k++], bodyComps[i])) return false;
        return true;
    }

    // ---- cached world shape ----
    internal ColliderShapeKind kind;
    internal Vector3 pa, pb;                // capsule segment (sphere: pa = pb)
    internal float radius_;
    internal Vector3 boxCenter, boxHalf;
    internal Quaternion boxRot = Quaternion.Identity;
    internal Bounds worldBounds;
    int shapeVersion = int.MinValue;
    Transform? shapeTransform;

    /// <summary>The body that carries this collider, or null for a static one.</summary>
    public Rigidbody? attachedRigidbody => registered || reportingRemoval ? body : FindBody();

    /// <summary>The world-space bounding box of the shape, current with the transform.</summary>
    public Bounds bounds { get { RefreshShape(); return worldBounds; } }

    /// <summary>The shape in world space.</summary>
    public ColliderShape GetWorldShape()
    {
        RefreshShape();
        return new ColliderShape(kind, pa, pb, radius_, kind == ColliderShapeKind.Box ? boxCenter : (pa + pb) * 0.5f, boxRot, boxHalf);
    }

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsRegistered => registered;

    /// <summary>The nearest point of the shape to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        return Geometry.ClosestPoint(this, point);
    }

    /// <summary>A ray cast against this collider alone (trigger or not, whatever its layer).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len)) return false;
        RefreshShape();
        if (!Geometry.Raycast(this, origin, direction / len, maxDistance, out float t, out Vector3 n)) return false;
        hit = new RaycastHit { point = origin + direction / len * t, normal = n, distance = t, collider = this };
        return true;
    }

    // ---- lifecycle: the world hears about every change of activity ----
    protected sealed override void OnEnabled() => PhysicsWorld.Of(Runtime.CurrentOrThrow).Add(this);
    protected sealed override void OnDisabled() => world?.Remove(this);
    protected sealed override void OnDestroyed() => world?.Remove(this);

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.registered) return rb;
        }
        return null;
    }

    /// <summary>
    /// Recomputes the world shape when the transform or a shape field changed; true when the shape is not what it
    /// was. A turn about a sphere's own centre (a spinning coin) moves nothing, so it costs no grid rebuild.
    /// </summary>
    internal bool RefreshShape()
    {
        // A component's transform never changes: the one kept saves a visit to the object on every check.
        var t = shapeTransform ?? Transform;
        bool fields = ShapeFieldsChanged();
        if (t.Version == shapeVersion && ReferenceEquals(t, shapeTransform) && !fields) return false;
        shapeVersion = t.Version;
        if (fields) SnapshotShapeFields();
        // Only a still collider can be spared a grid move; a body's colliders are placed anew every step anyway.
        if (fields || body != null || !ReferenceEquals(t, shapeTransform))
        {
            shapeTransform = t;
            ComputeShape(t);
            return true;
        }
        var k = kind; var a = pa; var b = pb; float r = radius_; var bc = boxCenter; var bh = boxHalf; var br = boxRot; var wb = worldBounds;
        ComputeShape(t);
        return !(k == kind && a == pa && b == pb && r == radius_ && bc == boxCenter && bh == boxHalf && br == boxRot && wb == worldBounds);
    }
    /// <summary>True when a shape field differs from the one the shape was last computed from.</summary>
    internal bool FieldsChanged() => ShapeFieldsChanged();

    /// <summary>Forces the next refresh to recompute.</summary>
    internal void InvalidateShape() => shapeVersion = int.MinValue;

    /// <summary>True when a public shape field differs from the snapshot taken at the last computation.</summary>
    private protected abstract bool ShapeFieldsChanged();
    private protected abstract void SnapshotShapeFields();
    private protected abstract void ComputeShape(Transform t);

    private protected void SetCapsule(Vector3 a, Vector3 b, float r)
    {
        kind = a == b ? ColliderShapeKind.Sphere : ColliderShapeKind.Capsule;
        pa = a; pb = b; radius_ = r;
        boxCenter = (a + b) * 0.5f; boxHalf = Vector3.Zero; boxRot = Quaternion.Identity;
        worldBounds = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    private protected void SetBox(Vector3 c, Quaternion rot, Vector3 half)
    {
        kind = ColliderShapeKind.Box;
        boxCenter = c; boxRot = rot; boxHalf = half;
        pa = pb = c; radius_ = 0;
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        worldBounds = new Bounds { center = c, extents = e };
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    Vector3 sCenter; float sRadius = float.NaN;
    private protected override bool ShapeFieldsChanged() => sCenter != center || sRadius != radius;
    private protected override void SnapshotShapeFields() { sCenter = center; sRadius = radius; }
    private protected override void ComputeShape(Transform t)
    {
        var c = t.TransformPoint(center);
        float r = MathF.Max(0, radius) * MaxAbs(t.LossyScale);
        SetCapsule(c, c, r);
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    Vector3 sCenter, sSize = new(float.NaN);
    private protected override bool ShapeFieldsChanged() => sCenter != center || sSize != size;
    private protected override void SnapshotShapeFields() { sCenter = center; sSize = size; }
    private protected override void ComputeShape(Transform t)
    {
        var s = t.LossyScale;
        var half = Vector3.Abs(size * s) * 0.5f;
        SetBox(t.TransformPoint(center), t.Rotation, half);
    }
}

/// <summary>
/// A capsule: a cylinder of <see cref="radius"/> capped by half spheres, <see cref="height"/> long in total (caps
/// included) along the object's axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). A height under twice the radius
/// makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    Vector3 sCenter; float sRadius = float.NaN, sHeight; int sDir;
    private protected override bool ShapeFieldsChanged() => sCenter != center || sRadius != radius || sHeight != height || sDir != direction;
    private protected override void SnapshotShapeFields() { sCenter = center; sRadius = radius; sHeight = height; sDir = direction; }
    private protected override void ComputeShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        int d = direction is >= 0 and <= 2 ? direction : 1;
        float axial = d == 0 ? s.X : d == 1 ? s.Y : s.Z;
        float radial = d == 0 ? MathF.Max(s.Y, s.Z) : d == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(0, radius) * radial;
        float halfSeg = MathF.Max(0, MathF.Max(0, height) * axial * 0.5f - r);
        var c = t.TransformPoint(center);
        var axis = t.Rotation.Rotate(d == 0 ? Vector3.UnitX : d == 1 ? Vector3.UnitY : Vector3.UnitZ);
        SetCapsule(c - axis * halfSeg, c + axis * halfSeg, r);
    }
}

/// <summary>
/// The ground of a location: a <see cref="HeightField"/> placed at its object's position (rotation and scale of the
/// object are not applied). Ray casts against it are exact; holes and everything outside the grid are not ground.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public HeightField? heightField;
    HeightField? sField; int sFieldVersion; Vector3 sCenter;

    private protected override bool ShapeFieldsChanged() => !ReferenceEquals(sField, heightField) || (heightField != null && heightField.version != sFieldVersion) || sCenter != center;
    private protected override void SnapshotShapeFields() { sField = heightField; sFieldVersion = heightField?.version ?? 0; sCenter = center; }
    internal Vector3 fieldOffset;
    private protected override void ComputeShape(Transform t)
    {
        kind = ColliderShapeKind.HeightField;
        fieldOffset = t.Position + center;
        pa = pb = fieldOffset; radius_ = 0; boxRot = Quaternion.Identity;
        var f = heightField;
        if (f == null || !f.IsValid) { worldBounds = new Bounds(fieldOffset, Vector3.Zero); boxCenter = fieldOffset; boxHalf = Vector3.Zero; return; }
        var (lo, hi) = f.HeightRange();
        var min = fieldOffset + new Vector3(f.origin.X, lo, f.origin.Z);
        var max = fieldOffset + new Vector3(f.origin.X + f.SizeX, hi, f.origin.Z + f.SizeZ);
        worldBounds = Bounds.FromMinMax(min, max);
        boxCenter = worldBounds.center; boxHalf = worldBounds.extents;
    }

    /// <summary>Height and normal with the shape known to be current (inside the step).</summary>
    internal bool GroundAt(float x, float z, out float height, out Vector3 normal)
    {
        height = 0; normal = Vector3.UnitY;
        var f = heightField;
        if (f == null || !f.TryGetHeightAndNormal(x - fieldOffset.X, z - fieldOffset.Z, out float h, out normal)) return false;
        height = h + fieldOffset.Y;
        return true;
    }

    /// <summary>Ground height at a world (x, z); false over a hole, outside the grid or without a field.</summary>
    public bool TryGetHeight(float x, float z, out float height)
    {
        RefreshShape();
        height = 0;
        if (heightField == null || !heightField.TryGetHeight(x - fieldOffset.X, z - fieldOffset.Z, out float h)) return false;
        height = h + fieldOffset.Y;
        return true;
    }
    /// <summary>Ground height and normal at a world (x, z).</summary>
    public bool TryGetHeightAndNormal(float x, float z, out float height, out Vector3 normal)
    {
        RefreshShape();
        height = 0; normal = Vector3.UnitY;
        if (heightField == null || !heightField.TryGetHeightAndNormal(x - fieldOffset.X, z - fieldOffset.Z, out float h, out normal)) return false;
        height = h + fieldOffset.Y;
        return true;
    }
    /// <summary>Surface height at a world (x, z), clamped to the grid's edge and ignoring holes; 0 without a field.</summary>
    public float SampleHeight(float x, float z)
    {
        RefreshShape();
        return heightField == null || !heightField.IsValid ? 0 : heightField.SampleHeight(x - fieldOffset.X, z - fieldOffset.Z) + fieldOffset.Y;
    }
}
