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
            for (int frame = 0; (o.Frames == 0 || frame < o.Frames) && !stop && !rt.IsQuitting; frame++)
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

                bool overUi = ui.HandlePointer(rt, w, h);
                input.Update(rt.Input, overUi);
                rt.Frame(dt);
                var cam = Camera.Main;
                audio.Update(rt.Audio, cam != null && cam.IsLive ? cam.Transform.Position : default);

                Raylib.BeginDrawing();
                if (renderer.Valid) renderer.Draw(rt, w, h);
                else Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 200, 255));
                ui.Draw(rt, w, h);
                bool lastFrame = o.Frames > 0 && frame + 1 >= o.Frames;
                if (takeShot && screenshotFolder != null)
                    SaveScreenshot(Path.Combine(screenshotFolder, "herdlands-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png"));
                if (lastFrame && o.Screenshot != null && !SaveScreenshot(o.Screenshot)) exit = 1;
                Raylib.EndDrawing();

                double now = sw.Elapsed.TotalMilliseconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                stats?.Add(now - last, alloc - lastAlloc);
                last = now; lastAlloc = alloc;
                if (lastFrame || rt.IsQuitting) break;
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
            Console.WriteLine($"bench: last frame {s.DrawCalls} draw calls, {s.Instances} instances, {s.TerrainChunks} terrain chunks, {s.Props} props, {s.Creatures} creatures, {s.Shadows} shadows, window {o.Width}x{o.Height}");
        }
        return exit;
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
