namespace Herdlands.Engine;

/// <summary>
/// Base of everything attached to a scene object. Lifecycle hooks are virtual and only the ones a
/// type overrides cost anything per frame.
/// </summary>
public abstract class Component
{
    SceneObject owner = null!;
    bool enabled = true;
    internal bool created, started, destroyed, destroyPending, enabledCalled, startQueued;
    internal ComponentTraits traits = null!;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner => owner;
    public Transform Transform => owner.Transform;
    public string Name => owner.Name;
    public string Tag => owner.Tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsLive => !destroyed && !owner.IsDestroyed;

    /// <summary>Enabled components receive their hooks while their object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed) return;
            if (owner.ActiveInHierarchy && created) Runtime.CurrentOrThrow.OnComponentActivityChanged(this, value);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && owner.ActiveInHierarchy;

    internal void Attach(SceneObject o) { owner = o; traits = ComponentTraits.Of(GetType()); }

    // Lifecycle flags of a component that has never been in a scene, for a copy the pool hands out again.
    internal void Revived(bool enabled)
    {
        this.enabled = enabled;
        created = started = destroyed = destroyPending = enabledCalled = startQueued = false;
        updateSlot = fixedSlot = lateSlot = -1;
    }

    // ---- lifecycle hooks ----
    /// <summary>Runs once, at once, when the component exists on an active object (or at the object's first activation).</summary>
    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    /// <summary>Runs once before the first frame update, never inside the call that created the component.</summary>
    protected virtual void OnFirstActive() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnFocusChanged(bool focused) { }
    protected virtual void OnQuit() { }

    // Physics events: the other collider; contacts carry points and normals.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContactEnter(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactExit(Contact contact) { }

    /// <summary>Called on the copy after a template copy filled its fields; source is the original.</summary>
    protected internal virtual void OnCopiedFrom(Component source, CopyContext context) { }

    internal void InvokeCreated() => OnCreated();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeFirstActive() => OnFirstActive();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeFixedStep() => OnFixedStep();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeDestroyed() => OnDestroyed();
    internal void InvokeFocus(bool f) => OnFocusChanged(f);
    internal void InvokeQuit() => OnQuit();

    // ---- convenience forwarding ----
    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();
    public List<T> GetComponents<T>() where T : class => owner.GetComponents<T>();
    public void GetComponents<T>(List<T> into) where T : class => owner.GetComponents(into);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => owner.Tag == tag;

    // ---- routines ----
    public Routine StartRoutine(System.Collections.IEnumerator routine, string? name = null) => Runtime.CurrentOrThrow.Routines.Start(this, routine, name);
    /// <summary>Starts a routine by the name of a parameterless method returning an enumerator.</summary>
    public Routine StartRoutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || !typeof(System.Collections.IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"routine '{methodName}' not found on {GetType().Name}");
            return Routine.Finished;
        }
        var e = (System.Collections.IEnumerator)m.Invoke(this, null)!;
        return Runtime.CurrentOrThrow.Routines.Start(this, e, methodName);
    }
    /// <summary>
    /// Starts a routine in <paramref name="finished"/>, a handle of this component's own that has ended, so no new
    /// handle is made (a new one when it is null or still running). Only for handles nobody else holds or waits on.
    /// </summary>
    public Routine RestartRoutine(System.Collections.IEnumerator routine, Routine? finished)
        => Runtime.CurrentOrThrow.Routines.Start(this, routine, null, finished);
    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.CurrentOrThrow.Routines.Stop(routine); }
    public void StopRoutine(string name) => Runtime.CurrentOrThrow.Routines.StopByName(this, name);
    public void StopAllRoutines() => Runtime.CurrentOrThrow.Routines.StopAll(this);

    /// <summary>Deferred destruction of this component alone (end of frame).</summary>
    public void DestroySelf() => Runtime.CurrentOrThrow.DestroyComponent(this, immediate: false);

    public override string ToString() => $"{GetType().Name} on '{(owner != null ? owner.Path : "?")}'";
}

/// <summary>Null-safe liveness checks: a destroyed object or component reads as gone.</summary>
public static class Live
{
    public static bool Is(Component? c) => c != null && c.IsLive;
    public static bool Is(SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool IsLive(this Component? c) => c != null && c.IsLive;
    public static bool IsLiveObject(this SceneObject? o) => o != null && !o.IsDestroyed;
}
