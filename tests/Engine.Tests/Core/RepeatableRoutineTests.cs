/*
 * Compares RepeatableRoutine, which can be started many times, with ordinary routines and checks
 * how its runs stop. A begin callback runs on Start and returns what to wait for, and an end
 * callback runs once the wait is over. Running counts the runs still waiting, and the host's
 * ActiveCount shows whether any routine was left behind. The tests start runs, step the host and
 * count the ends.
 */
using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Core;

public class RepeatableRoutineTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    class Holder : Component { }

    /// <summary>
    /// The reference for the comparison: begin, one wait and end, as an ordinary routine.
    /// </summary>
    static IEnumerator Plain(Action begin, object? wait, Action end)
    {
        begin();
        yield return wait;
        end();
    }

    /// <summary>
    /// Starts at the given frames on a repeatable routine and, alongside, a plain routine per start; the frames on
    /// which the ends come must be the same, and overlapping starts must each end on their own.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0 })]
    [InlineData(0.5f, new[] { 0, 10, 20 })]          // overlapping: three runs at once
    [InlineData(0.2f, new[] { 0, 30, 60, 61 })]      // reused after ending, then overlapping again
    [InlineData(0f, new[] { 0, 1, 5 })]              // a zero wait resumes on the next frame
    public void Ends_on_the_same_frames_as_a_plain_routine(float seconds, int[] startFrames)
    {
        var h = host.Create<Holder>();
        // One wait object serves the runs of both kinds, including overlapping ones, so they are
        // timed on equal terms.
        var wait = new WaitSeconds(seconds);
        var plainEnds = new List<int>();
        var repeatEnds = new List<int>();
        int plainBegun = 0, repeatBegun = 0;
        var rr = new RepeatableRoutine(h, () => { repeatBegun++; return wait; }, () => repeatEnds.Add(host.Runtime.Time.FrameCount));
        for (int frame = 0; frame < 120; frame++)
        {
            if (Array.IndexOf(startFrames, frame) >= 0)
            {
                // Both kinds start before the same Step and record the frame number when they end.
                // The lists can then be compared without knowing how long a frame is.
                h.StartRoutine(Plain(() => plainBegun++, wait, () => plainEnds.Add(host.Runtime.Time.FrameCount)));
                Assert.True(rr.Start());
            }
            host.Step();
        }
        Assert.Equal(startFrames.Length, repeatBegun);
        Assert.Equal(plainBegun, repeatBegun);
        Assert.Equal(plainEnds, repeatEnds);
        // 120 frames leave time for the last start, at frame 61, to end, so no run may remain.
        Assert.Equal(0, rr.Running);
    }

    [Fact]
    public void Runs_stop_with_their_object_and_start_again_after_reactivation()
    {
        var h = host.Create<Holder>();
        int ends = 0;
        var rr = new RepeatableRoutine(h, () => new WaitSeconds(0.1f), () => ends++);
        Assert.True(rr.Start());
        Assert.True(rr.Start());
        Assert.Equal(2, rr.Running);

        h.Owner.SetActive(false);
        // The count drops inside SetActive, before any frame is stepped.
        Assert.Equal(0, rr.Running);
        Assert.False(rr.Start()); // refused like any routine on an inactive object
        host.StepSeconds(0.5f);
        Assert.Equal(0, ends);

        h.Owner.SetActive(true);
        Assert.True(rr.Start());
        host.StepSeconds(0.5f);
        // Only the run started after reactivation ends. If the two stopped runs had come back,
        // this would be 3.
        Assert.Equal(1, ends);
        Assert.Equal(0, host.Runtime.Routines.ActiveCount);
    }

    [Fact]
    public void Stop_ends_every_waiting_run_without_its_end_and_the_runs_are_reused()
    {
        var h = host.Create<Holder>();
        int ends = 0;
        var rr = new RepeatableRoutine(h, () => new WaitSeconds(0.1f), () => ends++);
        rr.Start(); rr.Start();
        rr.Stop();
        Assert.Equal(0, rr.Running);
        Assert.Equal(0, host.Runtime.Routines.ActiveCount);
        host.StepSeconds(0.5f);
        // Five times the wait has passed, so a run that had survived Stop would have called its
        // end by now.
        Assert.Equal(0, ends);
        Assert.True(rr.Start());
        host.StepSeconds(0.5f);
        Assert.Equal(1, ends);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_by_deactivation_or_by_name_ends_every_matching_routine_at_once(bool byName)
    {
        var h = host.Create<Holder>();
        int ticks = 0;
        IEnumerator Tick() { while (true) { yield return null; ticks++; } }
        // ToList starts the three routines here, once. Left lazy, the query would start new ones
        // each time it was enumerated.
        var routines = Enumerable.Range(0, 3).Select(_ => h.StartRoutine(Tick(), "tick")).ToList();
        if (byName) h.StopRoutine("tick");
        else
        {
            // Off and on again before any frame: no routine may survive the switch.
            h.Owner.SetActive(false);
            h.Owner.SetActive(true);
        }
        Assert.All(routines, r => Assert.True(r.IsDone));
        Assert.Equal(0, host.Runtime.Routines.ActiveCount);
        host.Step(3);
        Assert.Equal(0, ticks);
    }

    [Fact]
    public void A_start_from_inside_a_run_gets_a_run_of_its_own()
    {
        var h = host.Create<Holder>();
        int begun = 0, ends = 0;
        // Declared before it is assigned so that the begin callback can refer to the routine it
        // belongs to.
        RepeatableRoutine? rr = null;
        rr = new RepeatableRoutine(h, () =>
        {
            // The first begin sees 0, raises the count to 1 and starts a second run while still
            // inside its own start. The second begin sees 1 and starts nothing, which ends the
            // recursion.
            if (begun++ == 0) rr!.Start();
            return null;
        }, () => ends++);
        rr.Start();
        Assert.Equal(2, rr.Running);
        host.Step();
        // Both runs waited on null, so a single frame ends them, each with its own call to the end
        // callback.
        Assert.Equal(2, ends);
    }
}
