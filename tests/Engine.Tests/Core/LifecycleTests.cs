/*
 * Pins down when component hooks and routines run within a frame, and what switching, destruction
 * and time scale do to them. Probe components write "label:hook" lines into one static journal,
 * and the tests step a TestHost by hand and compare that journal. LifecycleTests replaces the
 * journal in its constructor, while RoutineTests mostly counts resumptions in local variables.
 * Hooks that fire inside AddComponent are logged under the default label "p", because a test can
 * set the label only afterwards.
 */
using System.Collections;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Core;

/// <summary>Records hook calls into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Shared by every Probe, so the order of hooks across objects can be read from one list. Tests
    /// that use it start with a new list or clear it.
    /// </summary>
    public static List<string> Journal = new();
    public string label = "p";
    /// <summary>
    /// Called within OnFirstActive after the journal entry, which lets a test act from inside that
    /// step.
    /// </summary>
    public Action<Probe>? onFirst;
    protected override void OnCreated() => Journal.Add($"{label}:created");
    protected override void OnEnabled() => Journal.Add($"{label}:enabled");
    protected override void OnDisabled() => Journal.Add($"{label}:disabled");
    protected override void OnFirstActive() { Journal.Add($"{label}:first"); onFirst?.Invoke(this); }
    protected override void OnUpdate() => Journal.Add($"{label}:update");
    protected override void OnFixedStep() => Journal.Add($"{label}:fixed");
    protected override void OnLateUpdate() => Journal.Add($"{label}:late");
    protected override void OnDestroyed() => Journal.Add($"{label}:destroyed");
}

public class LifecycleTests : IDisposable
{
    readonly TestHost host = new();
    public LifecycleTests() { Probe.Journal = new(); }
    public void Dispose() => host.Dispose();

    [Fact]
    public void Frame_runs_hooks_in_the_documented_order()
    {
        var p = host.Create<Probe>("a");
        p.label = "a";
        // Starting runs a routine to its first wait at once. Journaling yields before it writes,
        // so neither routine has logged anything yet.
        p.StartRoutine(Journaling("routine-frame", null));
        p.StartRoutine(Journaling("routine-end", Wait.EndOfFrame));
        // Drops the created and enabled entries, leaving only what the single frame below
        // produces.
        Probe.Journal.Clear();
        host.Step(1, 0.02f); // exactly one fixed step
        // A plain null wait resumes between update and late update, and EndOfFrame resumes after
        // late update. Each label appears once because the loop waits again straight after
        // writing.
        Assert.Equal(new[] { "a:first", "a:fixed", "a:update", "routine-frame", "a:late", "routine-end" }, Probe.Journal);
    }

    static IEnumerator Journaling(string label, object? wait)
    {
        while (true) { yield return wait; Probe.Journal.Add(label); }
    }

    [Fact]
    public void Created_runs_at_once_but_first_active_never_inside_the_creating_call()
    {
        Probe? spawned = null;
        var spawner = host.Create<Probe>("spawner");
        spawner.label = "spawner";
        spawner.onFirst = _ =>
        {
            spawned = host.Create<Probe>("child");
            spawned.label = "child";
            Probe.Journal.Add("spawner:done");
        };
        host.Step();
        // The child's creation ran inside the spawner's first-active step (label set after AddComponent, so it reads "p"),
        // but its own first-active step only after the spawner finished.
        var j = Probe.Journal;
        // Only one Step has run, so the child's first-active step must also come within that same
        // frame. If it were missing, IndexOf would give -1 and the comparison would fail.
        Assert.True(j.IndexOf("spawner:done") < j.IndexOf("child:first"));
        Assert.Contains("p:created", j);
        Assert.NotNull(spawned);
    }

    [Fact]
    public void Inactive_object_is_created_at_first_activation_and_enable_toggles()
    {
        var o = host.Create("o");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        host.Step();
        // Adding a component to an inactive object runs no hook, not even created, and stepping a
        // frame does not change that.
        Assert.Empty(Probe.Journal);
        o.SetActive(true);
        // Both hooks run inside SetActive, before any Step. The first-active hook waits for the
        // next frame.
        Assert.Equal(new[] { "p:created", "p:enabled" }, Probe.Journal);
        host.Step();
        Assert.Contains("p:first", Probe.Journal);
        Probe.Journal.Clear();
        o.SetActive(false);
        o.SetActive(true);
        // Switching off and on repeats only disabled and enabled; created belongs to the first
        // activation alone.
        Assert.Equal(new[] { "p:disabled", "p:enabled" }, Probe.Journal);
        p.Enabled = false;
        // Clears whatever disabling the component logged, so the empty journal below speaks for
        // the frame only.
        Probe.Journal.Clear();
        host.Step();
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_handlers_see_the_object()
    {
        var parent = host.Create<Probe>("parent");
        parent.label = "parent";
        var child = host.Create("child");
        child.Transform.SetParent(parent.Transform);
        var cp = child.AddComponent<Probe>();
        cp.label = "child";
        host.Step();
        // Only the parent is destroyed. The child has to go with it, which the checks after the
        // next Step confirm.
        parent.Owner.Destroy();
        Assert.True(parent.IsLive);           // still present until the frame ends
        Assert.Same(parent.Owner, Find.Object("parent"));
        host.Step();
        Assert.False(parent.IsLive);
        Assert.False(cp.IsLive);
        Assert.False(Live.Is(child));
        Assert.Null(Find.Object("parent"));
        Assert.Null(Find.Component<Probe>());
        Assert.Contains("parent:destroyed", Probe.Journal);
        Assert.Contains("child:destroyed", Probe.Journal);
        Assert.True(Probe.Journal.IndexOf("child:disabled") < Probe.Journal.IndexOf("child:destroyed"));
    }

    [Fact]
    public void Start_order_attribute_runs_lower_orders_first_within_a_pass()
    {
        // Late is created first on purpose: creation order alone would give "late", "early", so
        // the expected result can come only from the StartOrder of -10.
        host.Create<Late>("late");
        host.Create<Early>("early");
        host.Step();
        Assert.Equal(new[] { "early", "late" }, Probe.Journal);
    }
    [StartOrder(-10)] public class Early : Component { protected override void OnFirstActive() => Probe.Journal.Add("early"); }
    public class Late : Component { protected override void OnFirstActive() => Probe.Journal.Add("late"); }
}

public class RoutineTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    class Holder : Component { }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_waits_do_not()
    {
        var h = host.Create<Holder>();
        int scaled = 0, real = 0;
        h.StartRoutine(Count(() => scaled++, new WaitSeconds(0.1f)));
        h.StartRoutine(Count(() => real++, new WaitRealSeconds(0.1f)));
        host.Runtime.Time.TimeScale = 0;
        // Sixty steps of 1/60 s make one real second, room for ten waits of 0.1 s. The range
        // allows 9 because rounding can push the last one past the end.
        host.Step(60, 1f / 60f);
        Assert.Equal(0, scaled);
        Assert.InRange(real, 9, 10);
        host.Runtime.Time.TimeScale = 1;
        host.Step(60, 1f / 60f);
        // Scaled was still 0 when time resumed, so this count comes from the second batch alone;
        // the frozen second added nothing.
        Assert.InRange(scaled, 9, 10);
    }

    /// <summary>
    /// The same wait object is yielded on every pass, so its time has to count afresh from each
    /// yield.
    /// </summary>
    static IEnumerator Count(Action a, object? wait) { while (true) { yield return wait; a(); } }

    [Fact]
    public void Time_scale_zero_runs_no_fixed_steps()
    {
        var probe = host.Create<Probe>();
        // RoutineTests has no constructor that resets the journal, so this test replaces it after
        // creating its probe.
        Probe.Journal = new();
        host.Runtime.Time.TimeScale = 0;
        host.Step(10);
        Assert.DoesNotContain("p:fixed", Probe.Journal);
    }

    [Fact]
    public void Nested_routines_stop_by_name_and_stop_with_their_object()
    {
        var h = host.Create<Holder>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); }
        var r = h.StartRoutine(Outer(), "outer");
        Assert.Equal(new[] { "outer1", "inner1" }, log); // runs to its first wait at once
        host.Step();
        // One frame finishes both: when Inner ends, Outer goes on in the same frame rather than
        // waiting for another.
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
        Assert.True(r.IsDone);

        int ticks = 0;
        h.StartRoutine(Count(() => ticks++, null), "tick");
        host.Step(3);
        h.StopRoutine("tick");
        host.Step(3);
        // Three frames before the stop give three ticks, and the three frames after it add none.
        Assert.Equal(3, ticks);

        var t2 = h.StartRoutine(Count(() => ticks++, null));
        h.Owner.SetActive(false);
        // Deactivation ends the routine at once, without a Step. Reactivating does not bring it
        // back, so t3 is a new start.
        Assert.True(t2.IsDone);
        h.Owner.SetActive(true);
        var t3 = h.StartRoutine(Count(() => ticks++, null));
        h.Owner.Destroy();
        host.Step();
        Assert.True(t3.IsDone);
        // Counts routines across the whole host, so a leftover from any of the earlier stages
        // would show here.
        Assert.Equal(0, host.Runtime.Routines.ActiveCount);
    }

    [Fact]
    public void A_routine_started_in_update_resumes_on_the_next_frame_not_the_same()
    {
        var s = host.Create<Starter>();
        host.Step();
        // Routines resume after update within a frame, so without a rule against it this one would
        // already have resumed in the frame that started it.
        Assert.Equal(0, s.resumed);
        host.Step();
        Assert.Equal(1, s.resumed);
    }
    class Starter : Component
    {
        public int resumed; bool begun;
        protected override void OnUpdate() { if (!begun) { begun = true; StartRoutine(R()); } }
        IEnumerator R() { yield return null; resumed++; }
    }
}
