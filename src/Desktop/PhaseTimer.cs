using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Herdlands.Engine;

namespace Herdlands.Desktop;

/// <summary>The parts of one frame of the main loop, in the order they run.</summary>
public enum FramePhase { Input, Engine, Sound, World, Interface, Present }

/// <summary>
/// Time and managed allocation of each phase of the frame, summed over a run after the warm-up frames, for --bench;
/// also the slowest whole frames with their phases, compiles on this thread and collections, so a one-off long frame
/// shows where it went. The loop starts a frame, then marks the end of each phase as it passes it. Allocates nothing
/// once made.
/// </summary>
public sealed class PhaseTimer
{
    static readonly int Count = Enum.GetValues<FramePhase>().Length;
    const int Slowest = 10;
    readonly double[] ms = new double[Count];
    readonly long[] bytes = new long[Count];
    long lastTicks, lastBytes, frameTicks, jitTicks, jitCount, cpuAtStart;
    int frame, g0, g1, g2, runG0 = -1, runG1, runG2;
    TimeSpan runPause;

    sealed class Row : FrameRecord
    {
        public double cpuMs;
        public Row() : base(Count) { }
        public override void CopyFrom(FrameRecord r) { base.CopyFrom(r); cpuMs = ((Row)r).cpuMs; }
    }

    /// <summary>When set, the slowest frames also say when the runtime stopped every thread in them.</summary>
    public Herdlands.Engine.CompileWatch? Watch;

    readonly Row current = new();
    readonly SlowestFrames<Row> slowest = new(Slowest, () => new Row());

    /// <summary>Frames at the start that are left out (loading, first uploads, JIT).</summary>
    public int Warmup = 60;

    /// <summary>Frames measured so far.</summary>
    public int Frames { get; private set; }


    public void BeginFrame()
    {
        Array.Clear(current.ms);
        jitTicks = JitInfo.GetCompilationTime(currentThread: true).Ticks;
        jitCount = JitInfo.GetCompiledMethodCount(currentThread: true);
        g0 = GC.CollectionCount(0); g1 = GC.CollectionCount(1); g2 = GC.CollectionCount(2);
        cpuAtStart = ThreadCpuNanoseconds();
        if (Watch != null) current.start = DateTime.UtcNow;
        frameTicks = lastTicks = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Mark(FramePhase phase)
    {
        long t = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
        double elapsed = Stopwatch.GetElapsedTime(lastTicks, t).TotalMilliseconds;
        current.ms[(int)phase] += elapsed;
        if (frame >= Warmup)
        {
            ms[(int)phase] += elapsed;
            bytes[(int)phase] += b - lastBytes;
        }
        lastTicks = t; lastBytes = b;
    }

    /// <summary>Ends the frame; <paramref name="label"/> is the part of the run it belongs to, if any.</summary>
    public void EndFrame(string? label = null)
    {
        if (frame == Warmup) { runG0 = g0; runG1 = g1; runG2 = g2; runPause = GC.GetTotalPauseDuration(); }
        if (frame >= Warmup)
        {
            Frames++;
            var r = current;
            r.total = Stopwatch.GetElapsedTime(frameTicks).TotalMilliseconds;
            if (Watch != null) r.end = DateTime.UtcNow;
            long cpu = ThreadCpuNanoseconds();
            r.cpuMs = cpu < 0 || cpuAtStart < 0 ? -1 : (cpu - cpuAtStart) / 1e6;
            r.jitMs = (JitInfo.GetCompilationTime(currentThread: true).Ticks - jitTicks) / (double)TimeSpan.TicksPerMillisecond;
            r.jitMethods = (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - jitCount);
            r.gen0 = GC.CollectionCount(0) - g0; r.gen1 = GC.CollectionCount(1) - g1; r.gen2 = GC.CollectionCount(2) - g2;
            r.frame = frame; r.label = label;
            slowest.Offer(r);
        }
        frame++;
    }

    public double MeanMilliseconds(FramePhase phase) => Frames == 0 ? 0 : ms[(int)phase] / Frames;
    public long MeanBytes(FramePhase phase) => Frames == 0 ? 0 : bytes[(int)phase] / Frames;

    static string Label(FramePhase p) => p switch
    {
        FramePhase.Input => "input and pointer",
        FramePhase.Engine => "engine frame",
        FramePhase.Sound => "sound",
        FramePhase.World => "world drawing",
        FramePhase.Interface => "interface drawing",
        _ => "screenshot and present (GPU finish and swap)",
    };

    static string Short(FramePhase p) => p switch
    {
        FramePhase.Input => "input",
        FramePhase.Engine => "engine",
        FramePhase.Sound => "sound",
        FramePhase.World => "world",
        FramePhase.Interface => "interface",
        _ => "present",
    };

    public string Summary()
    {
        if (Frames == 0) return "bench: no frames after the warm-up for the phase figures";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var phases = Enum.GetValues<FramePhase>();
        return "bench: mean ms per frame: " + string.Join(", ", phases.Select(p => Label(p) + " " + MeanMilliseconds(p).ToString("F2", inv)))
            + "\nbench: managed bytes per frame by phase: " + string.Join(", ", phases.Select(p => Label(p) + " " + MeanBytes(p)))
            + string.Create(inv, $"\nbench: collections after the warm-up: gen0 {GC.CollectionCount(0) - runG0}, gen1 {GC.CollectionCount(1) - runG1}, gen2 {GC.CollectionCount(2) - runG2}, every thread paused {(GC.GetTotalPauseDuration() - runPause).TotalMilliseconds:F1} ms");
    }

    /// <summary>The slowest whole frames, slowest first, each with its phases, compiles on this thread and collections.</summary>
    public IEnumerable<string> SlowestLines()
    {
        if (slowest.Count == 0) yield break;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        yield return "bench: slowest whole frames:";
        for (int k = 0; k < slowest.Count; k++)
        {
            var r = slowest[k];
            var parts = Enum.GetValues<FramePhase>().Where(p => r.ms[(int)p] >= 0.05).Select(p => Short(p) + " " + r.ms[(int)p].ToString("F2", inv));
            string gc = r.gen0 + r.gen1 + r.gen2 == 0 ? "" : $"; collections gen0 {r.gen0}, gen1 {r.gen1}, gen2 {r.gen2}";
            string jit = r.jitMethods == 0 ? "" : string.Create(inv, $"; compiling {r.jitMs:F2} ms ({r.jitMethods} methods)");
            if (Watch != null)
                foreach (var p in Watch.PausesBetween(r.start, r.end))
                    gc += string.Create(inv, $"; every thread stopped {p.Milliseconds:F2} ms ({p.Reason})");
            string cpu = r.cpuMs < 0 ? "" : string.Create(inv, $"; this thread ran {r.cpuMs:F2} ms of it");
            yield return string.Create(inv, $"bench:   frame {r.frame}{(r.label != null ? " (" + r.label + ")" : "")}: {r.total:F2} ms: {string.Join(", ", parts)}{jit}{gc}{cpu}");
        }
    }

    // Time this thread spent on a core, to tell a frame that worked long from one that waited (for the rasteriser,
    // a lock, another process on its core). -1 where the clock is not there.
    [StructLayout(LayoutKind.Sequential)] struct TimeSpec { public long sec, nsec; }
    [DllImport("libc", EntryPoint = "clock_gettime")] static extern int ClockGetTime(int clock, out TimeSpec ts);
    const int ThreadCpuClock = 3;
    static bool noClock = !OperatingSystem.IsLinux();

    static long ThreadCpuNanoseconds()
    {
        if (noClock) return -1;
        try { return ClockGetTime(ThreadCpuClock, out var ts) == 0 ? ts.sec * 1_000_000_000 + ts.nsec : -1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noClock = true; return -1; }
    }
}
