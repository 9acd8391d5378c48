using System.Numerics;

namespace Herdlands.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform and a list of components.
/// Creating one puts it at the top of the active scene; a detached object (a template) belongs to no scene
/// and gets no lifecycle calls until it is copied.
/// </summary>
public sealed class SceneObject
{
    public string Name;
    public string Tag = "Untagged";
    int layer;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed, destroyPending;
    internal readonly List<Component> components = new(4);
    /// <summary>Changes whenever any object anywhere gains or loses a component, so per-component caches can tell at one read that nothing changed.</summary>
    internal static int ComponentEpoch;
    internal static void ComponentsChanged() => Interlocked.Increment(ref ComponentEpoch);
    /// <summary>Grows whenever some object gains a component: a cache of components found on objects is good while it stays the same (and its entries are live).</summary>
    public static int ComponentsEpoch => Volatile.Read(ref ComponentEpoch);
    internal Scene? scene;
    internal bool detached;
    /// <summary>On a copy handed out by the copy pool: its template, so its destruction puts it back to rest.</summary>
    internal SceneObject? pooledFrom;
    /// <summary>On such a copy: the variant it was made as (null: a plain copy of its template).</summary>
    internal CopyVariant? pooledAs;

    public Transform Transform { get; }

    /// <summary>A new object at the top of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, detached: false) { }

    /// <summary>A new object; detached ones are templates outside every scene.</summary>
    public SceneObject(string name, bool detached)
    {
        Name = name;
        this.detached = detached;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (!detached)
        {
            var rt = Runtime.CurrentOrThrow;
            scene = rt.Scenes.ActiveScene;
            scene.AddRoot(this);
            activeInHierarchy = true;
            Transform.created = true;
        }
    }

    public int Layer { get => layer; set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value)); }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool IsDestroyed => destroyed;
    public bool IsDetached => detached;
    public Scene? Scene => scene;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Slash-separated names from the top of the hierarchy, for messages.</summary>
    public string Path
    {
        get
        {
            var p = Transform.Parent;
            return p == null ? Name : p.Owner.Path + "/" + Name;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        if (detached) return;
        bool parentActive = Transform.Parent == null || Transform.Parent.Owner.activeInHierarchy;
        Runtime.CurrentOrThrow.SetHierarchyActive(this, parentActive && value);
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());
    public Component AddComponent(Type t) => AddComponent((Component)Activator.CreateInstance(t)!);

    /// <summary>Attaches a new component; on an active object its creation and enable steps run at once.</summary>
    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        if (destroyed) throw new InvalidOperationException($"object '{Name}' is destroyed");
        c.Attach(this);
        components.Add(c);
        ComponentsChanged();
        if (!detached && activeInHierarchy) Runtime.CurrentOrThrow.ActivateComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }
    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }
    public List<T> GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r;
    }
    /// <summary>Fills <paramref name="into"/> (cleared first) with this object's T components: for callers that keep a list to reuse.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>First T on this object or below it, depth first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !detached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var o = child.Owner;
            if (!includeInactive && !o.activeSelf) continue;
            var r = o.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r;
    }
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.children) child.Owner.CollectInChildren(into, includeInactive);
    }
    /// <summary>First T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- destruction ----
    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() { if (!destroyed) Runtime.CurrentOrThrow.DestroyObject(this, immediate: false); }
    /// <summary>Destroys at once; for tools and tests.</summary>
    public void DestroyImmediate() { if (!destroyed) Runtime.CurrentOrThrow.DestroyObject(this, immediate: true); }
    public static void Destroy(SceneObject? o) { if (o != null && !o.destroyed) o.Destroy(); }
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        if (c is Transform) c.Owner.Destroy(); else c.DestroySelf();
    }

    /// <summary>Keeps this object (it must be at the top of the hierarchy) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (detached || destroyed) return;
        var root = Transform.Root.Owner;
        Runtime.CurrentOrThrow.Scenes.MoveToKept(root);
    }

    // ---- copies ----
    /// <summary>Deep copy of a template (or any object) into the active scene.</summary>
    public static SceneObject Instantiate(SceneObject original) => TemplateCopier.Copy(original, null, null, null);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation) => TemplateCopier.Copy(original, position, rotation, null);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => TemplateCopier.Copy(original, null, null, parent);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent) => TemplateCopier.Copy(original, position, rotation, parent);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Component
    {
        var copy = TemplateCopier.Copy(original.Owner, position, rotation, null);
        return (T)TemplateCopier.FindCounterpart(original, copy);
    }

    /// <summary>
    /// A copy of a template from the scene's copy pool: one destroyed a while ago and reset to the template when
    /// there is one, else a new copy. For things made again and again all game long; a pooled copy must be let go
    /// of when destroyed, as any destroyed object.
    /// </summary>
    public static SceneObject InstantiatePooled(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.CurrentOrThrow.Pool.Take(template, position, rotation, parent);

    /// <summary>As <see cref="InstantiatePooled(SceneObject, Vector3, Quaternion, Transform?)"/>, for a copy that is then given the variant's components.</summary>
    public static SceneObject InstantiatePooled(SceneObject template, CopyVariant variant, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.CurrentOrThrow.Pool.Take(template, variant, position, rotation, parent);

    // Back to the state of a fresh, detached copy of its template counterpart (fields are the pool's business).
    internal void Revived(SceneObject template, bool root)
    {
        Name = template.Name;
        Tag = template.Tag;
        layer = template.layer;
        activeSelf = template.activeSelf;
        activeInHierarchy = false;
        destroyed = destroyPending = false;
        detached = true;
        scene = null;
        var tc = template.components;
        for (int i = 0; i < components.Count; i++) components[i].Revived(i < tc.Count ? tc[i].Enabled : true);
        var tt = template.Transform;
        Transform.ReviveLocal(tt.LocalPosition, tt.LocalRotation, tt.LocalScale, clearParent: root);
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
