using System.Diagnostics;
using Herdlands.Engine;

namespace Herdlands.Bench;

/// <summary>
/// The engine frame of a hills scene without a window (what the headless game runs): frame median, 95th percentile
/// and worst after a warm-up, the physics step's part, and the slowest frames with their physics time, to tell
/// spikes of the step from those of the game's own routines, and the engine frame by step with the slowest frames'
/// steps, compiles and collections. Arguments: scene (WOLF_HILLS), "frames=N" (3000),
/// "warmup=N" frames left out first (600), "jit" to name the methods compiled in the slowest frames.
/// </summary>
public static class LoopBench
{
    sealed class TimedSystem(IFixedStepSystem inner) : IFixedStepSystem
    {
        public long ticks;
        public void Step(float dt) { long t0 = Stopwatch.GetTimestamp(); inner.Step(dt); ticks += Stopwatch.GetTimestamp() - t0; }
    }

    public static void Run(string[] args)
    {
        string scene = "WOLF_HILLS";
        int frames = 3000, warmup = 600;
        bool names = false;
        foreach (var a in args)
        {
            if (a.StartsWith("frames=") && int.TryParse(a[7..], out int f)) frames = Math.Max(100, f);
            else if (a.StartsWith("warmup=") && int.TryParse(a[7..], out int w)) warmup = Math.Max(0, w);
            else if (a == "jit") names = true;
            else if (!a.Contains('=')) scene = a;
        }
        Log.EchoToConsole = false;
        using var host = new TestHost();
        // Sounds are made by the desktop backend; silent clips of the same names stand in.
        Func<Type, string, Asset?> silent = (t, n) => t == typeof(SoundClip) ? new SoundClip(n, 0.5f) : null;
        lock (Assets.Factories) Assets.Factories.Add(silent);
        Herdlands.Game.GameSetup.Register(host.Runtime);
        if (!host.Runtime.Scenes.CanLoad(scene)) { Console.WriteLine($"loop: no scene {scene} (run from the repository)"); return; }
        var rt = host.Runtime;
        rt.Scenes.LoadScene(scene);
        // As the game does once its first scene is loaded.
        BackgroundCompiles.Start(typeof(Herdlands.Game.GameSetup).Assembly, typeof(Runtime).Assembly);
        host.Step(1);
        var world = PhysicsWorld.Of(rt);
        var timed = new TimedSystem(world);
        rt.FixedSystems[rt.FixedSystems.IndexOf(world)] = timed;
        for (int i = 0; i < warmup; i++) rt.Frame(1f / 60f);

        using var compiles = names ? new CompileWatch() : null;
        var profile = new FrameProfile { Warmup = 0, FirstFrame = warmup, Compiles = compiles };
        rt.Probe = profile;
        var ms = new List<double>(frames);
        var rows = new List<(double ms, double physics, int frame)>(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long p0 = timed.ticks;
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            long t = Stopwatch.GetTimestamp() - t0;
            double total = t * 1000.0 / Stopwatch.Frequency;
            ms.Add(total);
            rows.Add((total, (timed.ticks - p0) * 1000.0 / Stopwatch.Frequency, warmup + i));
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        rt.Probe = null;
        double physics = rows.Sum(r => r.physics) / frames;
        Console.WriteLine($"loop: {scene} without a window, {frames} frames at 60 fps after {warmup} warm-up frames");
        Console.WriteLine($"  frame median {BenchRegistry.Median(new(ms)):F3} ms, p95 {BenchRegistry.Percentile(new(ms), 0.95):F3} ms, p99 {BenchRegistry.Percentile(new(ms), 0.99):F3} ms, worst {ms.Max():F3} ms; physics step {physics:F3} ms/frame; {bytes / (double)frames:F1} B/frame");
        Console.WriteLine("  slowest frames (frame: ms, of which physics): " + string.Join(", ", rows.OrderByDescending(r => r.ms).Take(8).Select(r => $"{r.frame}: {r.ms:F2} ({r.physics:F2})")));
        foreach (var line in profile.Lines("  ")) Console.WriteLine(line);
    }
}
