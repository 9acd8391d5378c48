namespace Herdlands.Engine;

/// <summary>Something the runtime steps at the fixed rate (physics).</summary>
public interface IFixedStepSystem
{
    /// <summary>Advances the simulation by dt seconds of scaled time.</summary>
    void Step(float dt);
}

/// <summary>A system run once a frame after every late update, on the frame's scaled time (animation that follows the game's moves).</summary>
public interface ILateStepSystem
{
    void LateStep(float dt);
}

/// <summary>
/// One running engine: time, scenes, the update lists, routines and deferred destruction.
/// Frame order: pending first-active steps, fixed steps (each followed by its physics and fixed-step routines),
/// frame update, routines waiting a frame or seconds, late update, end-of-frame routines, deferred destruction.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] static Runtime? current;
    static Runtime? global;

    /// <summary>The engine of this thread (tests) or the process.</summary>
    public static Runtime? Current => current ?? global;
    public static Runtime CurrentOrThrow => Current ?? throw new InvalidOperationException("no engine runtime is running");

    public readonly TimeState Time = new();
    public readonly SceneManager Scenes;
    public readonly RoutineScheduler Routines;
    public readonly InputState Input = new();
    public readonly AudioMixer Audio = new();
    public KeyValueStore? Store { get; set; }
    /// <summary>Copies of templates kept when destroyed and handed out again (<see cref="SceneObject.InstantiatePooled"/>).</summary>
    public readonly CopyPool Pool;
    public readonly List<IFixedStepSystem> FixedSystems = new();
    public readonly List<ILateStepSystem> LateSystems = new();
    /// <summary>Optional systems that want a call per frame after the late update (renderer bookkeeping, UI input).</summary>
    public event Action? AfterLateUpdate;

    readonly UpdateList updates = new(0), fixeds = new(1), lates = new(2);
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> destroyComponentQueue = new();
    readonly List<Component> focusListeners = new();
    readonly Stack<List<Component>> scratch = new();
    int sceneBuildDepth;

    public bool InFrame { get; private set; }
    public bool IsQuitting { get; private set; }
    volatile bool quitRequested;
    /// <summary>Set from any thread (a signal, a lost display) to ask the host loop to stop after this frame.</summary>
    public bool QuitRequested => quitRequested;
    public void RequestQuit() => quitRequested = true;
    public bool HasFocus { get; private set; } = true;
    /// <summary>Maximum fixed steps in one frame, so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame = 8;
    /// <summary>Times the steps of each frame when set (benchmarks); null in play.</summary>
    public IFrameProbe? Probe;

    public Runtime()
    {
        StartupCompiles.Run();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Pool = new CopyPool(this);
    }

    /// <summary>Makes this the engine of the process (and of this thread).</summary>
    public Runtime MakeCurrent() { global = this; current = this; if (Store != null) Engine.Store.Current = Store; return this; }
    /// <summary>Makes this the engine of the calling thread only.</summary>
    public Runtime MakeCurrentForThread() { current = this; return this; }
    public static void ClearCurrent() { if (current == global) global = null; current = null; }

    // ================= frame =================

    /// <summary>Runs one frame of dt real seconds.</summary>
    public void Frame(float dt)
    {
        if (dt < 0) dt = 0;
        var probe = Probe;
        probe?.BeginFrame();
        InFrame = true;
        try
        {
            Time.BeginFrame(dt);
            Scenes.AdvanceAsync(Time.UnscaledDeltaTime);
            probe?.Mark(FrameStep.Loading);
            RunStarts();
            probe?.Mark(FrameStep.Starts);

            // Fixed steps on scaled time: a time scale of 0 runs none.
            Time.fixedAccumulator += Time.DeltaTime;
            int steps = 0;
            while (Time.fixedAccumulator >= Time.FixedDeltaTime - 1e-7f && steps < MaxFixedStepsPerFrame)
            {
                Time.fixedAccumulator -= Time.FixedDeltaTime;
                steps++;
                Time.inFixedStep = true;
                try
                {
                    Time.fixedTime += Time.FixedDeltaTime;
                    RunList(fixeds, ListKind.Fixed);
                    probe?.Mark(FrameStep.FixedUpdates);
                    for (int i = 0; i < FixedSystems.Count; i++) FixedSystems[i].Step(Time.FixedDeltaTime);
                    probe?.Mark(FrameStep.Physics);
                    Routines.Resume(WaitPhase.FixedStep);
                }
                finally { Time.inFixedStep = false; }
                probe?.Mark(FrameStep.FixedRoutines);
                RunStarts();
                probe?.Mark(FrameStep.Starts);
            }
            if (steps == MaxFixedStepsPerFrame && Time.fixedAccumulator > Time.FixedDeltaTime) Time.fixedAccumulator = 0;

            RunStarts();
            probe?.Mark(FrameStep.Starts);
            RunList(updates, ListKind.Update);
            probe?.Mark(FrameStep.Updates);
            Routines.Resume(WaitPhase.Frame);
            probe?.Mark(FrameStep.FrameRoutines);
            RunList(lates, ListKind.Late);
            probe?.Mark(FrameStep.LateUpdates);
            for (int i = 0; i < LateSystems.Count; i++) LateSystems[i].LateStep(Time.FrameDeltaTime);
            probe?.Mark(FrameStep.Animation);
            Audio.Advance(Time.UnscaledDeltaTime);
            probe?.Mark(FrameStep.Sound);
            AfterLateUpdate?.Invoke();
            probe?.Mark(FrameStep.AfterLate);
            Routines.Resume(WaitPhase.EndOfFrame);
            probe?.Mark(FrameStep.EndRoutines);
            FlushDestroyed();
            Input.EndFrame();
            probe?.Mark(FrameStep.Destroy);
        }
        finally { InFrame = false; }
        Scenes.ApplyPending();
        Time.frameCount++;
        probe?.Mark(FrameStep.SceneChange);
        probe?.EndFrame();
    }

    enum ListKind { Update, Fixed, Late }

    void RunList(UpdateList list, ListKind kind)
    {
        list.BeginIteration();
        var items = list.items;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ListKind.Update: c.InvokeUpdate(); break;
                    case ListKind.Fixed: c.InvokeFixedStep(); break;
                    default: c.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(c, e); }
        }
        list.EndIteration();
    }

    internal static void ReportException(Component c, Exception e)
        => Log.Error($"{e.GetType().Name} in {c}: {e.Message}\n{e.StackTrace}");

    /// <summary>Runs queued first-active steps, lowest start order first, creation order on ties; repeats for components queued meanwhile.</summary>
    void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            bool ordered = true;
            for (int i = 1; i < startBatch.Count; i++) if (startBatch[i].traits.StartOrder < startBatch[i - 1].traits.StartOrder) { ordered = false; break; }
            if (!ordered)
            {
                // Stable sort by start order, in place: batches are small and a copy with its own order comes in every few seconds.
                for (int i = 1; i < startBatch.Count; i++)
                {
                    var c = startBatch[i];
                    int order = c.traits.StartOrder, j = i - 1;
                    while (j >= 0 && startBatch[j].traits.StartOrder > order) { startBatch[j + 1] = startBatch[j]; j--; }
                    startBatch[j + 1] = c;
                }
            }
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.started || c.destroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // runs when next enabled
                c.started = true;
                try { c.InvokeFirstActive(); }
                catch (Exception e) { ReportException(c, e); }
            }
        }
        startBatch.Clear();
    }

    // ================= activation =================

    internal void BeginSceneBuild() => sceneBuildDepth++;
    internal void EndSceneBuild() => sceneBuildDepth--;

    /// <summary>Creation and enable steps for a component that arrived on an active object.</summary>
    internal void ActivateComponent(Component c)
    {
        if (!c.created)
        {
            c.created = true;
            try { c.InvokeCreated(); } catch (Exception e) { ReportException(c, e); }
            if (c.destroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled) OnComponentActivityChanged(c, true);
    }

    internal void OnComponentActivityChanged(Component c, bool nowActive)
    {
        if (nowActive)
        {
            if (c.enabledCalled) return;
            c.enabledCalled = true;
            Register(c);
            try { c.InvokeEnabled(); } catch (Exception e) { ReportException(c, e); }
            if (!c.started && !c.startQueued && !c.destroyed) { c.startQueued = true; startQueue.Add(c); }
        }
        else
        {
            if (!c.enabledCalled) return;
            c.enabledCalled = false;
            Unregister(c);
            try { c.InvokeDisabled(); } catch (Exception e) { ReportException(c, e); }
        }
    }

    // Room in the update lists for components of copies kept ready (made while the scene loads, not when they come out).
    internal void MakeRoomFor(int updating, int fixedStepping, int lateUpdating)
    {
        updates.EnsureRoom(updating);
        fixeds.EnsureRoom(fixedStepping);
        lates.EnsureRoom(lateUpdating);
    }

    void Register(Component c)
    {
        var t = c.traits;
        if (t.HasUpdate) updates.Add(c, ref c.updateSlot);
        if (t.HasFixed) fixeds.Add(c, ref c.fixedSlot);
        if (t.HasLate) lates.Add(c, ref c.lateSlot);
        if (t.HasFocus || t.HasQuit) focusListeners.Add(c);
    }
    void Unregister(Component c)
    {
        updates.Remove(ref c.updateSlot);
        fixeds.Remove(ref c.fixedSlot);
        lates.Remove(ref c.lateSlot);
        if (c.traits.HasFocus || c.traits.HasQuit) focusListeners.Remove(c);
    }

    /// <summary>Propagates an activity change through a subtree: created and enabled on the way in, disabled on the way out.</summary>
    internal void SetHierarchyActive(SceneObject o, bool active)
    {
        if (o.destroyed) return;
        bool effective = active && o.ActiveSelf;
        if (o.activeInHierarchy == effective) { if (!effective) return; }
        bool was = o.activeInHierarchy;
        o.activeInHierarchy = effective;
        if (effective && !was)
        {
            // Creation steps of the whole subtree first, then enables, so references set up on creation are in place.
            var list = RentScratch();
            try
            {
                MarkActive(o, list);
                foreach (var c in list)
                    if (!c.created && !c.destroyed && c.Owner.activeInHierarchy)
                    {
                        c.created = true;
                        try { c.InvokeCreated(); } catch (Exception e) { ReportException(c, e); }
                    }
                foreach (var c in list)
                    if (!c.destroyed && c.Enabled && c.Owner.ActiveInHierarchy) OnComponentActivityChanged(c, true);
            }
            finally { ReturnScratch(list); }
        }
        else if (!effective && was)
        {
            var list = RentScratch();
            try
            {
                MarkInactive(o, list);
                foreach (var c in list) OnComponentActivityChanged(c, false);
                foreach (var c in list) Routines.StopAll(c);
            }
            finally { ReturnScratch(list); }
        }
    }

    // Lists of objects for destruction, one per nesting level as below.
    readonly Stack<List<SceneObject>> objectScratch = new();
    List<SceneObject> RentObjects() => objectScratch.Count > 0 ? objectScratch.Pop() : new List<SceneObject>();
    void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        objectScratch.Push(list);
    }

    // One list per nesting level (hooks run inside may switch other objects), reused so switching allocates nothing.
    List<Component> RentScratch() => scratch.Count > 0 ? scratch.Pop() : new List<Component>();
    void ReturnScratch(List<Component> list)
    {
        list.Clear();
        scratch.Push(list);
    }

    void MarkActive(SceneObject o, List<Component> into)
    {
        o.activeInHierarchy = true;
        foreach (var c in o.components) into.Add(c);
        foreach (var ch in o.Transform.children)
            if (ch.Owner.ActiveSelf && !ch.Owner.destroyed && !ch.Owner.activeInHierarchy) MarkActive(ch.Owner, into);
    }
    void MarkInactive(SceneObject o, List<Component> into)
    {
        o.activeInHierarchy = false;
        foreach (var c in o.components) into.Add(c);
        foreach (var ch in o.Transform.children)
            if (ch.Owner.activeInHierarchy) MarkInactive(ch.Owner, into);
    }

    /// <summary>Lifecycle of a freshly built tree (copy or scene build): creation then enable, as for an activation.</summary>
    internal void ActivateNewTree(SceneObject root)
    {
        root.activeInHierarchy = false;
        bool parentActive = root.Transform.Parent == null || root.Transform.Parent.Owner.ActiveInHierarchy;
        SetHierarchyActive(root, parentActive);
    }

    /// <summary>Lifecycle of several fresh top-level trees (a scene read from a document): every creation step, then every enable step.</summary>
    internal void ActivateNewTrees(IReadOnlyList<SceneObject> roots)
    {
        var list = new List<Component>();
        foreach (var root in roots)
        {
            root.activeInHierarchy = false;
            if (root.destroyed || !root.ActiveSelf) continue;
            if (root.Transform.Parent != null && !root.Transform.Parent.Owner.ActiveInHierarchy) continue;
            MarkActive(root, list);
        }
        // Start order also orders the creation steps, so a service that must be in place first (the game state)
        // is set up before anything else of the new scene is created.
        if (list.Any(c => c.traits.StartOrder != 0))
        {
            var ordered = list.Select((c, i) => (c, i)).OrderBy(x => x.c.traits.StartOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
            list.Clear(); list.AddRange(ordered);
        }
        foreach (var c in list)
            if (!c.created && !c.destroyed && c.Owner.activeInHierarchy)
            {
                c.created = true;
                try { c.InvokeCreated(); } catch (Exception e) { ReportException(c, e); }
            }
        foreach (var c in list)
            if (!c.destroyed && c.Enabled && c.Owner.ActiveInHierarchy) OnComponentActivityChanged(c, true);
    }

    // ================= destruction =================

    internal void DestroyObject(SceneObject o, bool immediate)
    {
        if (o.destroyed) return;
        if (o.detached || immediate) { DestroyNow(o); return; }
        if (o.destroyPending) return;
        o.destroyPending = true;
        destroyQueue.Add(o);
    }

    internal void DestroyComponent(Component c, bool immediate)
    {
        if (c.destroyed) return;
        if (immediate) { DestroyComponentNow(c); return; }
        if (c.destroyPending) return;
        c.destroyPending = true;
        destroyComponentQueue.Add(c);
    }

    /// <summary>Deferred destruction at the end of the frame; also callable by hosts between frames.</summary>
    public void FlushDestroyed()
    {
        for (int guard = 0; guard < 16 && (destroyQueue.Count > 0 || destroyComponentQueue.Count > 0); guard++)
        {
            if (destroyComponentQueue.Count > 0)
            {
                var cs = RentScratch();
                cs.AddRange(destroyComponentQueue);
                destroyComponentQueue.Clear();
                try { foreach (var c in cs) DestroyComponentNow(c); }
                finally { ReturnScratch(cs); }
            }
            if (destroyQueue.Count > 0)
            {
                var os = RentObjects();
                os.AddRange(destroyQueue);
                destroyQueue.Clear();
                try { foreach (var o in os) DestroyNow(o); }
                finally { ReturnObjects(os); }
            }
        }
    }

    void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        // Disable the subtree, then run destroy handlers while everything still reads as present.
        var all = RentObjects();
        try { DestroyTree(o, all); }
        finally { ReturnObjects(all); }
    }

    void DestroyTree(SceneObject o, List<SceneObject> all)
    {
        Collect(o, all);
        if (o.activeInHierarchy && !o.detached)
        {
            foreach (var so in all)
                foreach (var c in so.components)
                    if (c.enabledCalled) OnComponentActivityChanged(c, false);
        }
        foreach (var so in all)
            foreach (var c in so.components)
            {
                Routines.StopAll(c);
                if (c.created && !c.destroyed)
                {
                    try { c.InvokeDestroyed(); } catch (Exception e) { ReportException(c, e); }
                }
            }
        foreach (var so in all)
        {
            so.destroyed = true;
            so.activeInHierarchy = false;
            foreach (var c in so.components) c.destroyed = true;
        }
        var p = o.Transform.Parent;
        if (p != null) p.children.Remove(o.Transform);
        else o.Scene?.RemoveRoot(o);
        if (o.pooledFrom != null) Pool.Park(o);
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var ch in o.Transform.children) Collect(ch.Owner, into);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Transform) { DestroyNow(c.Owner); return; }
        if (c.enabledCalled) OnComponentActivityChanged(c, false);
        Routines.StopAll(c);
        if (c.created) { try { c.InvokeDestroyed(); } catch (Exception e) { ReportException(c, e); } }
        c.destroyed = true;
        c.Owner.components.Remove(c);
        SceneObject.ComponentsChanged();
    }

    // ================= application events =================

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        foreach (var c in focusListeners.ToArray())
            if (c.traits.HasFocus && c.IsActiveAndEnabled)
                try { c.InvokeFocus(focused); } catch (Exception e) { ReportException(c, e); }
    }

    /// <summary>Quit: every listening component hears it, the store is flushed.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in focusListeners.ToArray())
            if (c.traits.HasQuit && c.IsActiveAndEnabled)
                try { c.InvokeQuit(); } catch (Exception e) { ReportException(c, e); }
        Store?.Flush();
    }

    // ================= diagnostics =================
    public int UpdateCount => updates.LiveCount;
    public int PendingStarts => startQueue.Count;
}

/// <summary>A list that tolerates adds and removes while it is being iterated; holes are compacted afterwards.</summary>
internal sealed class UpdateList
{
    internal Component?[] items = new Component?[64];
    int count, holes, iterating;
    readonly int kind;
    public UpdateList(int kind) { this.kind = kind; }
    public int Count => count;
    public int LiveCount => count - holes;

    public void EnsureRoom(int more)
    {
        if (count + more > items.Length) Array.Resize(ref items, Math.Max(count + more, items.Length * 2));
    }

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        slot = count;
        items[count++] = c;
    }
    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        if (iterating == 0) Compact();
    }
    public void BeginIteration() => iterating++;
    public void EndIteration() { iterating--; if (iterating == 0 && holes > 0) Compact(); }
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            SetSlot(c, r, w);
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w; holes = 0;
    }
    void SetSlot(Component c, int oldSlot, int newSlot)
    {
        switch (kind)
        {
            case 0: c.updateSlot = newSlot; break;
            case 1: c.fixedSlot = newSlot; break;
            default: c.lateSlot = newSlot; break;
        }
    }
}
