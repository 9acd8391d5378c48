using System.Diagnostics;
using Herdlands.Desktop.Audio;
using Herdlands.Desktop.Rendering;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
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
        var stats = o.Bench ? new FrameStats() : null;
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            var sw = Stopwatch.StartNew();
            for (int frame = 0; (o.Frames == 0 || frame < o.Frames) && !stop && !rt.IsQuitting && !rt.QuitRequested; frame++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = sw.Elapsed.TotalMilliseconds;
                rt.Frame(1f / 60f);
                rt.Audio.OneShots.Clear();
                stats?.Add(sw.Elapsed.TotalMilliseconds - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
            }
        }
        finally { Console.CancelKeyPress -= onCancel; }
        rt.Quit();
        if (stats != null) Console.WriteLine(stats.Summary());
        return 0;
    }

    /// <summary>Opens the window and plays until it is closed (or the frame count is reached). Returns the exit code.</summary>
    public static int RunWindowed(Runtime rt, LaunchOptions o, string? screenshotFolder)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (!o.Bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(o.Width, o.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?); try --headless");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        X11Watch.Install();
        Raylib.SetWindowMinSize(640, 360);

        var audio = new AudioBackend();
        audio.Open();
        var renderer = new WorldRenderer();
        if (!renderer.Valid) Log.Error("The world shader did not compile; the world will not be drawn");
        var ui = new UiHook();
        var input = new InputMapper();
        var stats = o.Bench ? new FrameStats() : null;
        var sw = Stopwatch.StartNew();
        double last = sw.Elapsed.TotalMilliseconds;
        long lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        bool focused = true;
        int exit = 0;
        var phaseBytes = new long[4];
        var phaseMs = new double[4];
        int phaseFrames = 0;
        try
        {
            for (int frame = 0; ; frame++)
            {
                if (Raylib.WindowShouldClose()) break;
                float dt = frame == 0 ? 1f / 60f : Raylib.GetFrameTime();
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) { focused = nowFocused; rt.SetFocus(focused); }
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                bool takeShot = Raylib.IsKeyPressed(KeyboardKey.F12);

                long p0 = GC.GetAllocatedBytesForCurrentThread();
                bool overUi = ui.HandlePointer(rt, w, h);
                input.Update(rt.Input, overUi);
                long p1 = GC.GetAllocatedBytesForCurrentThread();
                double e0 = sw.Elapsed.TotalMilliseconds;
                rt.Frame(dt);
                double e1 = sw.Elapsed.TotalMilliseconds;
                long p2 = GC.GetAllocatedBytesForCurrentThread();
                var cam = Camera.Main;
                audio.Update(rt.Audio, cam != null && cam.IsLive ? cam.Transform.Position : default);

                Raylib.BeginDrawing();
                if (renderer.Valid) renderer.Draw(rt, w, h);
                else Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 200, 255));
                long p3 = GC.GetAllocatedBytesForCurrentThread();
                if (frame >= 60) { phaseMs[2] += e1 - e0; phaseMs[3] += sw.Elapsed.TotalMilliseconds - e1; }
                ui.Draw(rt, w, h);
                Herdlands.Desktop.UI.NoticeStrip.Draw(w, h);
                long p4 = GC.GetAllocatedBytesForCurrentThread();
                double d0 = sw.Elapsed.TotalMilliseconds;
                if (frame >= 60) { phaseBytes[0] += p1 - p0; phaseBytes[1] += p2 - p1; phaseBytes[2] += p3 - p2; phaseBytes[3] += p4 - p3; phaseFrames++; }
                bool lastFrame = o.Frames > 0 && frame + 1 >= o.Frames;
                if (takeShot && screenshotFolder != null)
                    SaveScreenshot(Path.Combine(screenshotFolder, "herdlands-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png"));
                if (lastFrame && o.Screenshot != null && !SaveScreenshot(o.Screenshot)) exit = 1;
                double d1 = sw.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                if (frame >= 60) { phaseMs[0] += d1 - d0; phaseMs[1] += sw.Elapsed.TotalMilliseconds - d1; }

                double now = sw.Elapsed.TotalMilliseconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                stats?.Add(now - last, alloc - lastAlloc);
                last = now; lastAlloc = alloc;
                if (lastFrame || rt.IsQuitting || rt.QuitRequested) break;
            }
        }
        finally
        {
            rt.Quit();
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        if (stats != null)
        {
            Console.WriteLine(stats.Summary());
            var s = renderer.Stats;
            if (phaseFrames > 0)
                Console.WriteLine($"bench: managed bytes per frame by phase: input and pointer {phaseBytes[0] / phaseFrames}, engine frame {phaseBytes[1] / phaseFrames}, sound and world drawing {phaseBytes[2] / phaseFrames}, interface drawing {phaseBytes[3] / phaseFrames}");
            if (phaseFrames > 0)
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"bench: mean ms per frame: engine frame {phaseMs[2] / phaseFrames:F2}, sound and world drawing calls {phaseMs[3] / phaseFrames:F2}, screenshot/finish {phaseMs[0] / phaseFrames:F2}, present (GPU finish and swap) {phaseMs[1] / phaseFrames:F2}"));
            Console.WriteLine($"bench: last frame {s.DrawCalls} draw calls, {s.Instances} instances, {s.Triangles} triangles, {s.TerrainChunks} terrain chunks, {s.Props} props, {s.Creatures} creatures, {s.Shadows} shadows, window {o.Width}x{o.Height}");
        }
        return exit;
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
