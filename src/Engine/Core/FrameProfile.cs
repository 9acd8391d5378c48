using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Herdlands.Engine;

/// <summary>
/// Times every step of the engine frame, for benchmarks: the frame's median, 95th and 99th percentile and worst,
/// the mean of each step, and the slowest frames with what they spent it on, including compiling methods on this
/// thread and collections. Nothing is allocated once made, so it does not add to the frame's own allocation.
/// </summary>
public sealed class FrameProfile : IFrameProbe
{
    const int Steps = (int)FrameStep.SceneChange + 1;
    const double BucketMs = 0.01;
    const int Slowest = 10;

    readonly int[] histogram = new int[5000];
    readonly double[] sum = new double[Steps];
    readonly FrameRecord current = new(Steps);
    readonly SlowestFrames<FrameRecord> slowest = new(Slowest, () => new FrameRecord(Steps));
    long lastTicks, frameTicks, jitTicks, jitCount;
    TimeSpan pauseAtStart;
    int frame, measured, g0, g1, g2;
    double worst, total, jitTotalMs;
    int jitTotalMethods, gcTotal0, gcTotal1, gcTotal2;

    /// <summary>Frames at the start that are left out (loading, first compiles).</summary>
    public int Warmup = 60;
    /// <summary>The number the first frame seen is shown with (frames run before the profile was set).</summary>
    public int FirstFrame;
    /// <summary>When set, the slowest frames also name the methods compiled in them on the frame's thread.</summary>
    public CompileWatch? Compiles;
    long frameThread;


    public int Frames => measured;

    public void BeginFrame()
    {
        Array.Clear(current.ms);
        jitTicks = JitInfo.GetCompilationTime(currentThread: true).Ticks;
        jitCount = JitInfo.GetCompiledMethodCount(currentThread: true);
        g0 = GC.CollectionCount(0); g1 = GC.CollectionCount(1); g2 = GC.CollectionCount(2);
        if (Compiles != null)
        {
            current.start = DateTime.UtcNow;
            if (frameThread == 0) frameThread = CompileWatch.CurrentThreadId();
        }
        frameTicks = lastTicks = Stopwatch.GetTimestamp();
    }

    public void Mark(FrameStep step)
    {
        long t = Stopwatch.GetTimestamp();
        current.ms[(int)step] += (t - lastTicks) * 1000.0 / Stopwatch.Frequency;
        lastTicks = t;
    }

    public void EndFrame()
    {
        long t = Stopwatch.GetTimestamp();
        int f = frame++;
        if (f < Warmup) return;
        if (f == Warmup) pauseAtStart = GC.GetTotalPauseDuration();
        var r = current;
        if (Compiles != null) r.end = DateTime.UtcNow;
        r.total = (t - frameTicks) * 1000.0 / Stopwatch.Frequency;
        r.jitMs = (JitInfo.GetCompilationTime(currentThread: true).Ticks - jitTicks) / (double)TimeSpan.TicksPerMillisecond;
        r.jitMethods = (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - jitCount);
        r.gen0 = GC.CollectionCount(0) - g0; r.gen1 = GC.CollectionCount(1) - g1; r.gen2 = GC.CollectionCount(2) - g2;
        r.frame = FirstFrame + f; r.label = FrameLabel.Current;
        measured++;
        total += r.total;
        if (r.total > worst) worst = r.total;
        histogram[Math.Min(histogram.Length - 1, (int)(r.total / BucketMs))]++;
        for (int i = 0; i < Steps; i++) sum[i] += r.ms[i];
        jitTotalMs += r.jitMs; jitTotalMethods += r.jitMethods;
        gcTotal0 += r.gen0; gcTotal1 += r.gen1; gcTotal2 += r.gen2;
        slowest.Offer(r);
    }

    /// <summary>The frame time at fraction p (0..1) of the measured frames, to a hundredth of a millisecond.</summary>
    public double Percentile(double p)
    {
        if (measured == 0) return 0;
        int rank = (int)Math.Ceiling(p * measured), seen = 0;
        for (int i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen >= Math.Max(1, rank)) return (i + 0.5) * BucketMs;
        }
        return worst;
    }

    static string Name(FrameStep s) => s switch
    {
        FrameStep.Loading => "loading",
        FrameStep.Starts => "first-active steps",
        FrameStep.FixedUpdates => "fixed updates",
        FrameStep.Physics => "physics",
        FrameStep.FixedRoutines => "fixed routines",
        FrameStep.Updates => "updates",
        FrameStep.FrameRoutines => "routines",
        FrameStep.LateUpdates => "late updates",
        FrameStep.Animation => "animation",
        FrameStep.Sound => "sound",
        FrameStep.AfterLate => "after late",
        FrameStep.EndRoutines => "end-of-frame routines",
        FrameStep.Destroy => "destruction",
        _ => "scene change",
    };

    /// <summary>Lines for the end of a benchmark run: the frame figures, the mean per step, then the slowest frames.</summary>
    public IEnumerable<string> Lines(string prefix)
    {
        var inv = CultureInfo.InvariantCulture;
        if (measured == 0) { yield return prefix + "no engine frames after the warm-up"; yield break; }
        yield return string.Create(inv, $"{prefix}engine frame: {measured} frames, median {Percentile(0.5):F2} ms, 95th percentile {Percentile(0.95):F2} ms, 99th percentile {Percentile(0.99):F2} ms, worst {worst:F2} ms, mean {total / measured:F3} ms; compiling on this thread {jitTotalMs:F1} ms ({jitTotalMethods} methods), collections gen0 {gcTotal0}, gen1 {gcTotal1}, gen2 {gcTotal2} (all threads paused {(GC.GetTotalPauseDuration() - pauseAtStart).TotalMilliseconds:F1} ms)");
        var steps = Enumerable.Range(0, Steps).Where(i => sum[i] / measured >= 0.0005).OrderByDescending(i => sum[i]);
        yield return prefix + "engine frame mean ms by step: " + string.Join(", ", steps.Select(i => Name((FrameStep)i) + " " + (sum[i] / measured).ToString("F3", inv)));
        yield return prefix + "slowest engine frames:";
        for (int k = 0; k < slowest.Count; k++)
        {
            var r = slowest[k];
            var parts = Enumerable.Range(0, Steps).Where(i => r.ms[i] >= 0.05).OrderByDescending(i => r.ms[i]).Select(i => Name((FrameStep)i) + " " + r.ms[i].ToString("F2", inv));
            string gc = r.gen0 + r.gen1 + r.gen2 == 0 ? "" : $"; collections gen0 {r.gen0}, gen1 {r.gen1}, gen2 {r.gen2}";
            string jit = r.jitMethods == 0 ? "" : string.Create(inv, $"; compiling {r.jitMs:F2} ms ({r.jitMethods} methods)");
            if (Compiles != null && r.jitMethods > 0)
            {
                var names = Compiles.Between(r.start, r.end, frameThread).Select(c => c.Method).ToList();
                if (names.Count > 0) jit += ": " + string.Join(", ", names.Take(6)) + (names.Count > 6 ? $" and {names.Count - 6} more" : "");
            }
            yield return string.Create(inv, $"{prefix}  frame {r.frame}{(r.label != null ? " (" + r.label + ")" : "")}: {r.total:F2} ms: {string.Join(", ", parts)}{jit}{gc}");
        }
    }
}
