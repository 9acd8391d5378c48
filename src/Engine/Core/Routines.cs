using System.Collections;

namespace Herdlands.Engine;

internal enum WaitPhase { Frame, FixedStep, EndOfFrame }

/// <summary>Waits the given seconds of scaled time (frozen while the time scale is 0). Immutable: cache and reuse it.</summary>
public sealed class WaitSeconds(float seconds)
{
    public readonly float Seconds = seconds;
}
/// <summary>Waits real seconds, regardless of the time scale. Immutable: cache and reuse it.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public readonly float Seconds = seconds;
}
/// <summary>Waits until the predicate holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public readonly Func<bool> Predicate = predicate;
}
/// <summary>Shared wait markers. Yielding null waits for the next frame.</summary>
public static class Wait
{
    public static readonly object FixedStep = new FixedStepMarker();
    public static readonly object EndOfFrame = new EndOfFrameMarker();
    public static object? NextFrame => null;
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    sealed class FixedStepMarker { }
    sealed class EndOfFrameMarker { }
}

/// <summary>A resumable routine started on a component. Nested enumerators run inside it.</summary>
public sealed class Routine
{
    internal Component? owner;
    internal string? name;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitPhase phase;
    internal double resumeAt;
    internal bool realTime;
    internal Func<bool>? until;
    internal Routine? waitingFor;
    internal bool done;
    internal int slot = -1;
    internal int readyFrame;

    public bool IsDone => done;
    public string? Name => name;
    public Component? Owner => owner;

    /// <summary>A routine that has already finished (returned for refused starts).</summary>
    public static readonly Routine Finished = new() { done = true };

    /// <summary>
    /// A new finished handle of a component's own, to start its routine in later (<see cref="Component.RestartRoutine"/>):
    /// made ahead (as a pooled copy is copied), the first start makes none.
    /// </summary>
    public static Routine NewFinished() => new() { done = true };
}

/// <summary>
/// "Begin, wait, end" on one component, started again and again without allocating: every start reuses a run
/// (enumerator and routine) that has ended; a start while all runs are still waiting gets a new run, kept for
/// later. Each run behaves as a routine that calls <c>begin</c> at once, yields what it returns and then calls
/// <c>end</c>: the same frames and phases, stopped with its object like any routine.
/// </summary>
public sealed class RepeatableRoutine
{
    readonly Component owner;
    readonly Func<object?> begin;
    readonly Action end;
    readonly List<RepeatableRun> runs = new(1);

    /// <param name="begin">Runs at the start; returns the wait (as a routine would yield it).</param>
    /// <param name="end">Runs when the wait is over.</param>
    public RepeatableRoutine(Component owner, Func<object?> begin, Action end)
    {
        this.owner = owner;
        this.begin = begin;
        this.end = end;
        // The first run is made with it: one made ahead (a pooled copy's, as it is copied) makes nothing at its first start.
        runs.Add(new RepeatableRun(this));
    }

    /// <summary>Runs still waiting.</summary>
    public int Running
    {
        get
        {
            int n = 0;
            for (int i = 0; i < runs.Count; i++) if (!runs[i].Free) n++;
            return n;
        }
    }

    /// <summary>Stops every run still waiting; their <c>end</c> does not run.</summary>
    public void Stop()
    {
        for (int i = 0; i < runs.Count; i++)
        {
            var h = runs[i].handle;
            if (h != null && !h.done) Runtime.CurrentOrThrow.Routines.Stop(h);
        }
    }

    /// <summary>Starts one run; false when the owner is inactive or destroyed (nothing runs, as with StartRoutine).</summary>
    public bool Start()
    {
        RepeatableRun? run = null;
        for (int i = 0; i < runs.Count; i++)
            if (runs[i].Free) { run = runs[i]; break; }
        if (run == null)
        {
            run = new RepeatableRun(this);
            runs.Add(run);
        }
        run.Reset();
        // Its first step runs inside the start; a start from there must not pick this run again.
        run.starting = true;
        Routine r;
        try { r = Runtime.CurrentOrThrow.Routines.Start(owner, run, null, run.handle); }
        finally { run.starting = false; }
        if (r == Routine.Finished) return false;
        run.handle = r;
        return true;
    }

    sealed class RepeatableRun(RepeatableRoutine of) : IEnumerator
    {
        internal Routine? handle;
        internal bool starting;
        int state;
        object? current;

        public bool Free => !starting && (handle == null || handle.done);
        public object? Current => current;

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    current = of.begin();
                    return true;
                case 1:
                    state = 2;
                    current = null;
                    of.end();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            state = 0;
            current = null;
        }
    }
}

/// <summary>Runs routines cooperatively at the frame phases of their waits.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime rt;
    Routine?[] live = new Routine?[64];
    int count, holes, iterating;
    readonly Stack<Routine> pool = new();

    internal RoutineScheduler(Runtime rt) { this.rt = rt; }

    public int ActiveCount => count - holes;

    /// <summary>Adds the running routines to <paramref name="into"/> (for counts by owner and name in soaks).</summary>
    public void CollectActive(List<Routine> into)
    {
        for (int i = 0; i < count; i++)
            if (live[i] is { done: false } r) into.Add(r);
    }

    internal Routine Start(Component owner, IEnumerator e, string? name) => Start(owner, e, name, null);

    /// <summary>
    /// Starts <paramref name="e"/>, running it in <paramref name="reuse"/> when that handle has finished, so the start
    /// makes no new routine. Only for handles their owner keeps to itself: nobody else may hold or wait on them.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator e, string? name, Routine? reuse)
    {
        if (!owner.IsLive || !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"routine {name ?? e.GetType().Name} not started: {owner} is inactive or destroyed");
            return Routine.Finished;
        }
        bool reusable = reuse != null && reuse != Routine.Finished && reuse.done && reuse.slot < 0;
        var r = reusable ? reuse! : pool.Count > 0 ? pool.Pop() : new Routine();
        r.owner = owner; r.name = name; r.done = false; r.phase = WaitPhase.Frame; r.resumeAt = 0; r.until = null; r.waitingFor = null;
        r.stack.Clear();
        r.stack.Push(e);
        if (count == live.Length) Array.Resize(ref live, count * 2);
        r.slot = count;
        live[count++] = r;
        // Like a call: runs up to its first wait at once.
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.done) return;
        Finish(r);
    }

    internal void StopByName(Component owner, string name)
    {
        // Compacting inside the loop would shift the next routine under the index and skip it.
        iterating++;
        for (int i = 0; i < count; i++)
        {
            var r = live[i];
            if (r != null && r.owner == owner && r.name == name) Finish(r);
        }
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    internal void StopAll(Component owner)
    {
        iterating++;
        for (int i = 0; i < count; i++)
        {
            var r = live[i];
            if (r != null && r.owner == owner) Finish(r);
        }
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    void Finish(Routine r)
    {
        r.done = true;
        r.stack.Clear();
        r.until = null; r.waitingFor = null;
        if (r.slot >= 0)
        {
            live[r.slot] = null;
            r.slot = -1;
            holes++;
            if (iterating == 0) Compact();
        }
        r.owner = null;
        // Not pooled: callers may keep the handle and read IsDone.
    }

    internal void Resume(WaitPhase phase)
    {
        iterating++;
        int n = count;
        var t = rt.Time;
        for (int i = 0; i < n; i++)
        {
            var r = live[i];
            if (r == null || r.done) continue;
            if (r.waitingFor != null)
            {
                if (!r.waitingFor.done) continue;
                r.waitingFor = null;
                if (phase != WaitPhase.Frame) continue;
            }
            else if (r.until != null)
            {
                if (phase != WaitPhase.Frame) continue;
                bool ok;
                try { ok = r.until(); } catch (Exception e) { ReportAndStop(r, e); continue; }
                if (!ok) continue;
                r.until = null;
            }
            else
            {
                if (r.phase != phase) continue;
                if (t.FrameCount < r.readyFrame) continue;
                if (r.resumeAt > 0)
                {
                    double now = r.realTime ? t.UnscaledTime : t.Time;
                    if (now < r.resumeAt) continue;
                }
            }
            Step(r);
        }
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    void ReportAndStop(Routine r, Exception e)
    {
        if (r.owner != null) Runtime.ReportException(r.owner, e);
        Finish(r);
    }

    // A frame wait resumes in the next frame: the coming one when asked between frames.
    int NextFrame => rt.InFrame ? rt.Time.FrameCount + 1 : rt.Time.FrameCount;

    /// <summary>Advances a routine to its next wait.</summary>
    void Step(Routine r)
    {
        var t = rt.Time;
        while (!r.done)
        {
            if (r.owner == null || !r.owner.IsLive || !r.owner.Owner.ActiveInHierarchy) { Finish(r); return; }
            var e = r.stack.Peek();
            bool moved;
            try { moved = e.MoveNext(); }
            catch (Exception ex) { ReportAndStop(r, ex); return; }
            if (r.done) return; // stopped from inside
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue; // resume the outer enumerator at once
            }
            object? y = e.Current;
            r.resumeAt = 0; r.realTime = false;
            r.readyFrame = 0;
            switch (y)
            {
                case null: r.phase = WaitPhase.Frame; r.readyFrame = NextFrame; return;
                case WaitSeconds ws:
                    r.phase = WaitPhase.Frame;
                    r.resumeAt = t.Time + ws.Seconds;
                    if (ws.Seconds <= 0) { r.resumeAt = 0; r.readyFrame = NextFrame; }
                    return;
                case WaitRealSeconds wr:
                    r.phase = WaitPhase.Frame; r.realTime = true;
                    r.resumeAt = t.UnscaledTime + wr.Seconds;
                    if (wr.Seconds <= 0) { r.resumeAt = 0; r.readyFrame = NextFrame; }
                    return;
                case WaitUntil wu: r.until = wu.Predicate; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                case Routine other:
                    if (other.done) continue;
                    r.waitingFor = other; return;
                default:
                    if (ReferenceEquals(y, Wait.FixedStep)) { r.phase = WaitPhase.FixedStep; return; }
                    if (ReferenceEquals(y, Wait.EndOfFrame)) { r.phase = WaitPhase.EndOfFrame; return; }
                    r.phase = WaitPhase.Frame; r.readyFrame = NextFrame; return; // unknown values wait one frame
            }
        }
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var r = live[i];
            if (r == null) continue;
            r.slot = w;
            live[w++] = r;
        }
        for (int i = w; i < count; i++) live[i] = null;
        count = w; holes = 0;
    }
}
