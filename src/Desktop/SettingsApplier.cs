using Herdlands.Engine;
using Raylib_cs;

namespace Herdlands.Desktop;

/// <summary>
/// Makes the window and the sound follow the player's settings: at the start and at once on every change (window
/// size and mode, vertical sync, frame-rate cap, volumes, mute while the window is in the background).
/// </summary>
public sealed class SettingsApplier : IDisposable
{
    readonly PlayerSettings s;
    readonly LaunchOptions o;
    bool windowDirty = true, syncDirty = true;

    public SettingsApplier(PlayerSettings settings, LaunchOptions options)
    {
        s = settings; o = options;
        s.Changed += OnChanged;
    }

    public void Dispose() => s.Changed -= OnChanged;

    void OnChanged(Setting x)
    {
        if (x == s.Fullscreen || x == s.WindowSize) windowDirty = true;
        if (x == s.VSync || x == s.FrameCap) syncDirty = true;
    }

    /// <summary>Once a frame, before input: applies what changed since the last frame.</summary>
    public void Apply(AudioMixer mixer, bool focused)
    {
        mixer.ApplyVolumes(s);
        mixer.Muted = !focused && s.MuteWhenUnfocused.Value;
        if (syncDirty)
        {
            syncDirty = false;
            // A benchmark measures the real frame time: neither sync nor a cap.
            if (o.Bench) { Raylib.ClearWindowState(ConfigFlags.VSyncHint); Raylib.SetTargetFPS(0); }
            else
            {
                if (s.VSync.Value) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(s.FrameCap.Value);
            }
        }
        if (windowDirty)
        {
            windowDirty = false;
            bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (full != s.Fullscreen.Value) Raylib.ToggleBorderlessWindowed();
            // The command line's --size holds for that run; a change made in the game is followed.
            if (!s.Fullscreen.Value && !(o.SizeGiven && firstApply))
            {
                var (w, h) = s.Window;
                if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
            }
            firstApply = false;
        }
    }

    bool firstApply = true;

    /// <summary>F11: the mode flips and the setting remembers it.</summary>
    public void ToggleFullscreen() => s.Fullscreen.Value = !s.Fullscreen.Value;
}
