/*
 * Keeps a tree of poses in which each node stores values relative to its parent and derives its
 * world values only when they are read. Writes to the local fields end in MarkDirty, which flags
 * the subtree; world reads go through Refresh, which brings the ancestors up to date first. World
 * setters convert into the parent's space and then use the local setters. SetParent also updates
 * scene membership and active state, while SetParentRaw only links. Code that writes a local field
 * directly must call MarkDirty afterwards, or readers keep stale world values.
 */
using System.Numerics;

namespace Herdlands.Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with cached world values.</summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();

    // World cache; recomputed lazily after a local change of this transform or an ancestor.
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    /// <summary>
    /// Starts true so the first read computes the world values. A clean transform has clean
    /// ancestors, since Refresh cleans parents first and MarkDirty flags descendants; Refresh
    /// relies on that to return early.
    /// </summary>
    bool dirty = true;

    /// <summary>Bumped on every change; lets observers (physics, renderer) skip unchanged objects.</summary>
    public int Version { get; private set; }

    // The still colliders on this object in the physics world, chained: the first change after the world last looked is
    // noted in the world's list, so it need not ask every still collider whether it moved.
    internal Collider? firstCollider;
    internal bool moveNoted;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    /// <summary>
    /// The live list, not a copy: reparenting a child during a foreach over it makes the enumerator
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int SiblingIndex => parent != null ? parent.children.IndexOf(this) : (Owner.Scene?.RootIndex(Owner) ?? 0);

    /// <summary>Moves this transform to <paramref name="index"/> among its parent's children (clamped); layouts follow child order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        var list = parent.children;
        int from = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (from == index) return;
        // Removal comes first, so the index is the final position: moving A to 2 in A B C D leaves
        // B C D, then gives B C A D.
        list.RemoveAt(from);
        list.Insert(index, this);
        parent.MarkDirty();
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(localRotation); set => LocalRotation = MathX.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }
    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // Solves parent * local = value for the local rotation.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }
    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }
    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Vector3 Forward { get => Rotation.Rotate(Vector3.UnitZ); set => Rotation = MathX.LookRotation(value); }
    public Vector3 Right => Rotation.Rotate(Vector3.UnitX);
    public Vector3 Up => Rotation.Rotate(Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Without a parent, local equals world, so both fields are written with a single pass over
        // the subtree; the other branch marks it twice.
        if (parent == null) { localPosition = position; localRotation = Quaternion.Normalize(rotation); MarkDirty(); }
        else { Position = position; Rotation = rotation; }
    }
    public void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position; localRotation = Quaternion.Normalize(rotation); localScale = scale; MarkDirty();
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;
    public void TranslateLocal(Vector3 delta) => Position += Rotation.Rotate(delta);
    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(float x, float y, float z) => LocalRotation = localRotation * MathX.Euler(x, y, z);
    /// <summary>Rotates by degrees about a world axis.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees)
        => Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathX.Deg2Rad) * Rotation;
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var d = worldPoint - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, up);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 local) { Refresh(); return worldPosition + worldRotation.Rotate(local * worldScale); }
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Quaternion.Inverse(worldRotation).Rotate(world - worldPosition);
        // Undoes TransformPoint in reverse order: with position (10,0,0), scale 2 and no rotation,
        // local (1,0,0) maps to (12,0,0), and here (12 - 10) / 2 gives 1 again.
        return new Vector3(Div(v.X, worldScale.X), Div(v.Y, worldScale.Y), Div(v.Z, worldScale.Z));
    }
    public Vector3 TransformDirection(Vector3 local) => Rotation.Rotate(local);
    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(Rotation).Rotate(world);
    /// <summary>
    /// Applies scale and rotation but no position; TransformDirection leaves out the scale as well.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) { Refresh(); return worldRotation.Rotate(local * worldScale); }
    /// <summary>
    /// An axis scaled to zero yields 0 instead of infinity or NaN, which would otherwise spread
    /// into the local pose.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>Reparents; by default the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        // Checked before anything changes, so a rejected cycle leaves the hierarchy intact.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("cannot parent a transform under itself");
        // Must be read while the old parent is still linked; afterwards the local values would be
        // resolved against the new one.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        var owner = Owner;
        if (parent != null) parent.children.Remove(this);
        else owner.Scene?.RemoveRoot(owner);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (!owner.IsDetached && parent.Owner.Scene != owner.Scene) owner.SetSceneRecursive(parent.Owner.Scene);
        }
        else if (!owner.IsDetached) (owner.Scene ?? Runtime.CurrentOrThrow.Scenes.ActiveScene).AddRoot(owner);
        if (keepWorld)
        {
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                // Expresses the saved world pose in the new parent's space: world scale 3 under a
                // parent of scale 2 becomes local 1.5. Without keepWorld the local values stay and
                // the object may jump.
                var pr = parent.Rotation; var ps = parent.LossyScale;
                localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * wr);
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
                localPosition = parent.InverseTransformPoint(wp);
            }
        }
        // Needed even when the local values are unchanged, because the cached world values belong
        // to the old parent.
        MarkDirty();
        if (!owner.IsDetached && Runtime.Current != null)
        {
            // An object that is itself active still counts as inactive under an inactive parent.
            bool parentActive = parent == null || parent.Owner.ActiveInHierarchy;
            Runtime.Current.SetHierarchyActive(owner, parentActive && owner.ActiveSelf);
        }
    }
    /// <summary>
    /// Does not unlink from a previous parent, keep the world pose, or update scene and active
    /// state.
    /// </summary>
    internal void SetParentRaw(Transform? p) { parent = p; p?.children.Add(this); MarkDirty(); }

    // A copy handed out again: its template's local pose; the top of the copy leaves its old parent behind.
    internal void ReviveLocal(Vector3 position, Quaternion rotation, Vector3 scale, bool clearParent)
    {
        if (clearParent) parent = null;
        SetLocal(position, rotation, scale);
    }

    public Transform? Find(string name)
    {
        // Supports "a/b/c" paths below this transform.
        var cur = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            // Takes the first child with the name and never backtracks: with two children named
            // "a", "a/b" searches only the first.
            foreach (var c in cur.children) if (c.Owner.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }
    /// <summary>
    /// Also true for the transform itself.
    /// </summary>
    public bool IsChildOf(Transform other) { for (var t = this; t != null; t = t.parent) if (t == other) return true; return false; }

    void MarkDirty()
    {
        // Bumped before the early return below, so observers see each change even if nobody read
        // the world values in between.
        Version++;
        if (firstCollider != null && !moveNoted) { moveNoted = true; firstCollider.world!.NoteMoved(this); }
        // Only a leaf may stop here; a dirty node with children still recurses so that their
        // versions and collider notes are updated.
        if (dirty && children.Count == 0) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        if (parent == null)
        {
            worldPosition = localPosition; worldRotation = localRotation; worldScale = localScale;
        }
        else
        {
            // The parent's cached fields are read directly below, so they must be current first.
            parent.Refresh();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
            worldPosition = parent.worldPosition + parent.worldRotation.Rotate(localPosition * parent.worldScale);
        }
        dirty = false;
    }
}
