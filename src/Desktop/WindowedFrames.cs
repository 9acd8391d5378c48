/*
 * Splits one window frame into overrides that share state and depend on their order. ReadInput
 * stores the window size and the F12 request, which the later steps use as they are. DrawWorld
 * opens the drawing with BeginDrawing and Present closes it with EndDrawing, so DrawInterface has
 * to run between them. The world goes straight to the window at full scale, or through the render
 * texture in target when it is scaled down; the interface is drawn at window size.
 */
using System.Numerics;
using Herdlands.Desktop.Audio;
using Herdlands.Desktop.Rendering;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Raylib_cs;

namespace Herdlands.Desktop;

/// <summary>
/// A run in the open window: devices and pointer in, the sound device, the world and the interface drawn, then the
/// frame shown (with F12 and --screenshot pictures taken just before).
/// </summary>
public sealed class WindowedFrames : FrameDriver, IDisposable
{
    readonly Runtime rt;
    readonly LaunchOptions o;
    readonly string? screenshotFolder;
    readonly AudioBackend audio = new();
    readonly WorldRenderer renderer = new();
    readonly UiHook ui = new();
    readonly InputMapper input = new();
    readonly SettingsApplier settings;
    /// <summary>
    /// Starts true, so a window that opens without focus reports the change on its first ReadInput.
    /// </summary>
    bool focused = true, takeShot;
    int width, height;

    public WindowedFrames(Runtime rt, LaunchOptions o, string? screenshotFolder)
    {
        this.rt = rt; this.o = o; this.screenshotFolder = screenshotFolder;
        settings = new SettingsApplier(PlayerSettings.Current, o);
        audio.Open();
        // Not fatal: DrawWorldInto then clears to a plain colour, and input, sound and interface
        // carry on.
        if (!renderer.Valid) Log.Error("The world shader did not compile; the world will not be drawn");
    }

    public void Dispose()
    {
        // Needs the graphics context, so dispose before the window closes. Clearing target keeps a
        // second call from unloading the texture twice.
        if (target.HasValue) Raylib.UnloadRenderTexture(target.Value);
        target = null;
        settings.Dispose();
        renderer.Dispose();
        audio.Dispose();
    }

    public override bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>
    /// Frame 0 has no earlier frame to measure, so it gets a fixed sixtieth of a second.
    /// </summary>
    public override float FrameTime(int frame) => frame == 0 ? 1f / 60f : Raylib.GetFrameTime();

    public override void ReadInput()
    {
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused) { focused = nowFocused; rt.SetFocus(focused); }
        // The size was read above, so this frame still draws with the size from before the switch.
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) settings.ToggleFullscreen();
        settings.Apply(rt.Audio, focused);
        takeShot = Raylib.IsKeyPressed(KeyboardKey.F12);
        // Must come before input.Update, which needs to know whether the interface has claimed the
        // pointer. If the handling throws, UiHook returns false and the world gets the mouse.
        bool overUi = ui.HandlePointer(rt, width, height);
        input.Update(rt.Input, overUi);
    }

    public override void PlaySound()
    {
        var cam = Camera.Main;
        bool live = cam != null && cam.IsLive;
        // Without a live camera the listener sits at the origin, with +X as its right so that the
        // direction is not a zero vector.
        audio.Update(rt.Audio, live ? cam!.Transform.Position : default, live ? cam!.Transform.Right : Vector3.UnitX);
    }

    public override void DrawWorld()
    {
        Raylib.BeginDrawing();
        // Portraits are pictures of their own: made before the world, which may itself be drawn into one.
        if (renderer.Valid) renderer.MakePortraits();
        float scale = Scale(width, height);
        if (WorldScale.IsFull(scale))
        {
            DrawWorldInto(width, height);
            if (o.FinishPhases) GlSync.Finish();
            return;
        }
        // Smaller, into a picture of its own, then stretched over the window; the interface comes after at full size.
        var (w, h) = WorldScale.Size(width, height, scale);
        // The texture is kept between frames and rebuilt only when the scaled size changes.
        if (!target.HasValue || target.Value.Texture.Width != w || target.Value.Texture.Height != h)
        {
            if (target.HasValue) Raylib.UnloadRenderTexture(target.Value);
            var t = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            target = t;
        }
        Raylib.BeginTextureMode(target.Value);
        DrawWorldInto(w, h);
        Raylib.EndTextureMode();
        // Render textures are stored upside down. Opaque: without blending the software rasteriser only writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The negative source height flips the picture upright: a 640x360 picture in a 1280x720
        // window is read as (0, 0, 640, -360) and stretched to (0, 0, 1280, 720).
        Raylib.DrawTexturePro(target.Value.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        // DrawTexturePro only queues the quad; it must be sent here, while blending is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (o.FinishPhases) GlSync.Finish();
    }

    /// <summary>
    /// Null until the first scaled-down frame; a return to full scale keeps it for later use.
    /// </summary>
    RenderTexture2D? target;

    /// <summary>
    /// The launch option wins over the stored setting, and with neither the scale is
    /// WorldScale.Max.
    /// </summary>
    float Scale(int w, int h) => WorldScale.Resolve(o.WorldScale ?? Store.GetFloat(WorldScale.StoreKey, WorldScale.Max), w, h);

    void DrawWorldInto(int w, int h)
    {
        if (renderer.Valid) renderer.Draw(rt, w, h);
        else Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 200, 255));
        // The rasteriser draws the rest of the world while the interface is built.
        GlSync.Flush();
    }

    public override void DrawInterface()
    {
        ui.Draw(rt, width, height);
        UI.NoticeStrip.Draw(width, height);
        if (o.FinishPhases) GlSync.Finish();
    }

    public override void Present(bool lastFrame)
    {
        // Pictures are taken before EndDrawing swaps the buffers. The milliseconds in the name
        // keep quick shots from sharing a file.
        if (takeShot && screenshotFolder != null)
            DesktopHost.SaveScreenshot(Path.Combine(screenshotFolder, "herdlands-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png"));
        if (lastFrame && o.Screenshot != null && !DesktopHost.SaveScreenshot(o.Screenshot)) Exit = 1;
        Raylib.EndDrawing();
    }

    public override IEnumerable<string> BenchLines()
    {
        var s = renderer.Stats;
        var (w, h) = WorldScale.Size(width, height, Scale(width, height));
        yield return $"bench: last frame {s.DrawCalls} draw calls, {s.Instances} instances, {s.Triangles} triangles, {s.TerrainChunks} terrain chunks, {s.Props} props ({s.PropsBehindGround} more hidden behind the ground, not sent), {s.Creatures} creatures ({s.CreatureTriangles} triangles), {s.Shadows} shadows, window {width}x{height}, world drawn at {w}x{h}";
        // UiRenderer sets these counts at the end of its Draw, so a frame whose drawing threw
        // leaves the earlier ones.
        yield return $"bench: last frame interface {UI.UiRenderer.ItemsDrawn} items in {UI.UiRenderer.Groups} groups, {UI.UiRenderer.ProgramChanges} program changes";
        yield return o.FinishPhases
            ? "bench: each drawing phase waited for its pixels (--finish-phases): world and interface drawing hold the rasteriser's work, present only the swap"
            : "bench: world and interface drawing are this thread's work (culling, uploads, the rasteriser's vertex work); present holds the rasteriser's pixels not yet drawn (--finish-phases splits them by phase)";
    }
}
