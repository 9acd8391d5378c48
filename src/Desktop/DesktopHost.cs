using System.Diagnostics;
using Herdlands.Engine;
using Raylib_cs;

namespace Herdlands.Desktop;

/// <summary>
/// The game's window and main loop: input, one engine frame per drawn frame, sound, the world and the interface,
/// screenshots. Also runs the engine without a window for tests and servers.
/// </summary>
public static class DesktopHost
{
    public const string WindowTitle = "Herdlands";

    /// <summary>Runs the engine with no window and no sound at a fixed 1/60 s frame time. Returns the exit code.</summary>
    public static int RunHeadless(Runtime rt, LaunchOptions o)
    {
        using var frames = new HeadlessFrames(rt);
        return RunFrames(rt, o, frames);
    }

    /// <summary>Opens the window and plays until it is closed (or the frame count is reached). Returns the exit code.</summary>
    public static int RunWindowed(Runtime rt, LaunchOptions o, string? screenshotFolder)
    {
        if (!OpenWindow(o)) return 1;
        try
        {
            using var frames = new WindowedFrames(rt, o, screenshotFolder);
            return RunFrames(rt, o, frames);
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// The main loop, the same for the window and for headless runs: input, engine frame, sound, draw the world,
    /// draw the interface, present; until the driver closes, the frame count is reached or the game quits. With
    /// --bench it keeps frame times and per-phase figures and prints them at the end.
    /// </summary>
    public static int RunFrames(Runtime rt, LaunchOptions o, FrameDriver d)
    {
        var stats = o.Bench ? new FrameStats() : null;
        using var compiles = o.Bench && Environment.GetEnvironmentVariable("HERDLANDS_BENCH_JIT") == "1" ? new CompileWatch() : null;
        var phases = o.Bench ? new PhaseTimer { Watch = compiles } : null;
        var profile = o.Bench ? new FrameProfile { Compiles = compiles } : null;
        rt.Probe = profile;
        var sw = Stopwatch.StartNew();
        double last = 0;
        long lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            for (int frame = 0; !d.ShouldClose; frame++)
            {
                // The walk sees the same world every run: a fixed frame time, whatever the frame really took.
                float dt = o.Walk ? 1f / 60f : d.FrameTime(frame);
                phases?.BeginFrame();
                d.ReadInput();
                phases?.Mark(FramePhase.Input);
                rt.Frame(dt);
                phases?.Mark(FramePhase.Engine);
                d.PlaySound();
                phases?.Mark(FramePhase.Sound);
                d.DrawWorld();
                phases?.Mark(FramePhase.World);
                d.DrawInterface();
                phases?.Mark(FramePhase.Interface);
                bool lastFrame = o.Frames > 0 && frame + 1 >= o.Frames;
                d.Present(lastFrame);
                phases?.Mark(FramePhase.Present);
                phases?.EndFrame(FrameLabel.Current);

                double now = sw.Elapsed.TotalMilliseconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                stats?.Add(now - last, alloc - lastAlloc, FrameLabel.Current);
                last = now;
                // The figures' own lists grow as they fill: not the game's allocation, so not counted in the next frame.
                lastAlloc = stats != null ? GC.GetAllocatedBytesForCurrentThread() : alloc;
                if (lastFrame || rt.IsQuitting || rt.QuitRequested) break;
            }
        }
        finally { rt.Quit(); }
        if (stats != null && phases != null)
        {
            Console.WriteLine(stats.Summary());
            foreach (var line in stats.LabelSummaries()) Console.WriteLine(line);
            if (stats.SteadySummary() is { } steady) Console.WriteLine(steady);
            Console.WriteLine(phases.Summary());
            foreach (var line in phases.SlowestLines()) Console.WriteLine(line);
            if (compiles != null && compiles.Pauses.Count > 0)
            {
                var longest = compiles.Pauses.OrderByDescending(p => p.Milliseconds).First();
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"bench: every thread stopped {compiles.Pauses.Count} times in the run, {compiles.Pauses.Sum(p => p.Milliseconds):F1} ms in all, longest {longest.Milliseconds:F2} ms ({longest.Reason})"));
            }
            foreach (var line in profile!.Lines("bench: ")) Console.WriteLine(line);
            foreach (var line in d.BenchLines()) Console.WriteLine(line);
        }
        return d.Exit;
    }

    static bool OpenWindow(LaunchOptions o)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (!o.Bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(o.Width, o.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?); try --headless");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        X11Watch.Install();
        Raylib.SetWindowMinSize(640, 360);
        return true;
    }

    /// <summary>
    /// Checks that a picture file shows something: enough distinct colours and some spread of brightness.
    /// Returns 0 when it does, 1 otherwise (with the reason on the error stream).
    /// </summary>
    public static unsafe int CheckScreenshot(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"screenshot check: '{path}' does not exist"); return 1; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.LoadImage(path);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) { Console.Error.WriteLine($"screenshot check: '{path}' is not a readable picture"); return 1; }
        try
        {
            var colors = Raylib.LoadImageColors(img);
            int n = img.Width * img.Height;
            var seen = new HashSet<int>();
            double sum = 0, sum2 = 0;
            for (int i = 0; i < n; i += 7)
            {
                var c = colors[i];
                seen.Add((c.R << 16) | (c.G << 8) | c.B);
                double l = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                sum += l; sum2 += l * l;
            }
            Raylib.UnloadImageColors(colors);
            int samples = (n + 6) / 7;
            double mean = sum / samples, sd = Math.Sqrt(Math.Max(0, sum2 / samples - mean * mean));
            bool ok = seen.Count >= 64 && sd >= 8;
            var msg = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"screenshot check: {img.Width}x{img.Height}, {seen.Count} colours, brightness spread {sd:F1}");
            if (ok) Console.WriteLine(msg + ": a real picture");
            else Console.Error.WriteLine(msg + ": looks flat");
            return ok ? 0 : 1;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Writes the current frame as a PNG; false (with an error line) when it cannot.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
