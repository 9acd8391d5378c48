using System.Diagnostics;

namespace Herdlands.Desktop;

/// <summary>The parts of one frame of the main loop, in the order they run.</summary>
public enum FramePhase { Input, Engine, Sound, World, Interface, Present }

/// <summary>
/// Time and managed allocation of each phase of the frame, summed over a run after the warm-up frames, for --bench.
/// The loop starts a frame, then marks the end of each phase as it passes it.
/// </summary>
public sealed class PhaseTimer
{
    static readonly int Count = Enum.GetValues<FramePhase>().Length;
    readonly double[] ms = new double[Count];
    readonly long[] bytes = new long[Count];
    long lastTicks, lastBytes;
    int frame;

    /// <summary>Frames at the start that are left out (loading, first uploads, JIT).</summary>
    public int Warmup = 60;

    /// <summary>Frames measured so far.</summary>
    public int Frames { get; private set; }

    public void BeginFrame()
    {
        lastTicks = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Mark(FramePhase phase)
    {
        long t = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
        if (frame >= Warmup)
        {
            ms[(int)phase] += Stopwatch.GetElapsedTime(lastTicks, t).TotalMilliseconds;
            bytes[(int)phase] += b - lastBytes;
        }
        lastTicks = t; lastBytes = b;
    }

    public void EndFrame()
    {
        if (frame >= Warmup) Frames++;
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

    public string Summary()
    {
        if (Frames == 0) return "bench: no frames after the warm-up for the phase figures";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var phases = Enum.GetValues<FramePhase>();
        return "bench: mean ms per frame: " + string.Join(", ", phases.Select(p => Label(p) + " " + MeanMilliseconds(p).ToString("F2", inv)))
            + "\nbench: managed bytes per frame by phase: " + string.Join(", ", phases.Select(p => Label(p) + " " + MeanBytes(p)));
    }
}
