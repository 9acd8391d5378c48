namespace Herdlands.Engine;

/// <summary>How hard survival is: three presets and the player's own mix of the values behind them.</summary>
public enum Harshness { Gentle = 0, Normal = 1, Harsh = 2, Custom = 3 }

/// <summary>Sound buses the player sets a volume for; each sound source belongs to one.</summary>
public enum SoundBus { Effects = 0, Ambience = 1, Interface = 2, Music = 3 }

/// <summary>
/// The player's settings: display, sound, controls, game and hints switches. Every value has a default, a range and a
/// store key; <see cref="Load"/> reads them all (a bad one falls back with a warning), and each change is written to
/// the store at once (the store's own background save takes it to disk). The game and the desktop host both read
/// <see cref="Current"/> and follow <see cref="Changed"/>.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>
    /// The settings of this run (a fresh default set until the host loads the player's). One per thread, like the
    /// runtime: the game reads them on its main thread only, and tests running side by side each keep their own.
    /// </summary>
    public static PlayerSettings Current { get => current ??= new(); set => current = value; }
    [ThreadStatic] static PlayerSettings? current;

    /// <summary>Window sizes offered, smallest first.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080) };

    /// <summary>Frame-rate caps offered; 0 means no cap.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144 };

    /// <summary>Hunger and thirst drain, damage taken and creature numbers of each preset, as factors of the normal game.</summary>
    public static readonly (Harshness Preset, float Drain, float Damage, float Density)[] Presets =
    {
        (Harshness.Gentle, 0.5f, 0.5f, 0.6f),
        (Harshness.Normal, 1f, 1f, 1f),
        (Harshness.Harsh, 1.5f, 1.6f, 1.3f),
    };

    // Display
    public readonly BoolSetting Fullscreen = new("settings.display.fullscreen", false);
    /// <summary>Index into <see cref="WindowSizes"/>.</summary>
    public readonly ChoiceSetting WindowSize = new("settings.display.windowSize", 1, 0, 1, 2, 3, 4);
    public readonly BoolSetting VSync = new("settings.display.vsync", true);
    public readonly ChoiceSetting FrameCap = new("settings.display.frameCap", 0, FrameCaps);
    /// <summary>The world drawn at this fraction of the window (0.5 to 1), or 0 for automatic; the renderer's own key.</summary>
    public readonly FloatSetting WorldScale = new("worldRenderScale", 1f, 0f, 1f);

    // Sound
    public readonly FloatSetting MasterVolume = new("settings.sound.master", 1f, 0f, 1f);
    public readonly FloatSetting EffectsVolume = new("settings.sound.effects", 1f, 0f, 1f);
    public readonly FloatSetting AmbienceVolume = new("settings.sound.ambience", 0.8f, 0f, 1f);
    public readonly FloatSetting InterfaceVolume = new("settings.sound.interface", 0.8f, 0f, 1f);
    public readonly FloatSetting MusicVolume = new("settings.sound.music", 0.7f, 0f, 1f);
    public readonly BoolSetting MuteWhenUnfocused = new("settings.sound.muteUnfocused", true);

    // Controls
    public readonly InputBindings Bindings = new();
    public readonly FloatSetting CameraSensitivity = new("settings.camera.sensitivity", 1f, 0.25f, 3f);
    public readonly BoolSetting InvertCameraX = new("settings.camera.invertX", false);
    public readonly BoolSetting InvertCameraY = new("settings.camera.invertY", false);

    // Game
    public readonly ChoiceSetting HarshnessChoice = new("settings.game.harshness", (int)Harshness.Normal, 0, 1, 2, 3);
    public readonly FloatSetting DrainSpeed = new("settings.game.drain", 1f, 0.25f, 2f);
    public readonly FloatSetting DamageTaken = new("settings.game.damage", 1f, 0.25f, 2f);
    public readonly FloatSetting Density = new("settings.game.density", 1f, 0.5f, 1.5f);
    public readonly BoolSetting ShowNames = new("settings.game.names", true);
    public readonly BoolSetting ShowHealthBars = new("settings.game.healthBars", true);
    public readonly BoolSetting Hints = new("settings.game.hints", true);

    readonly List<Setting> all = new();
    KeyValueStore? store;
    bool loading, applyingPreset;

    /// <summary>Raised after any setting changes (once per change), with the setting.</summary>
    public event Action<Setting>? Changed;

    public PlayerSettings()
    {
        all.AddRange(new Setting[]
        {
            Fullscreen, WindowSize, VSync, FrameCap, WorldScale,
            MasterVolume, EffectsVolume, AmbienceVolume, InterfaceVolume, MusicVolume, MuteWhenUnfocused,
            CameraSensitivity, InvertCameraX, InvertCameraY,
            HarshnessChoice, DrainSpeed, DamageTaken, Density, ShowNames, ShowHealthBars, Hints,
        });
        all.AddRange(Bindings.All);
        foreach (var s in all)
        {
            var setting = s;
            s.Changed += () => OnChanged(setting);
        }
    }

    /// <summary>Every setting, in the order the screen shows them (bindings last).</summary>
    public IReadOnlyList<Setting> All => all;

    /// <summary>Reads every setting from the store and keeps writing changes to it.</summary>
    public void Load(KeyValueStore s)
    {
        store = s;
        loading = true;
        try
        {
            foreach (var x in all) x.Load(s);
            Bindings.MendClashes();
            MendPreset();
        }
        finally { loading = false; }
    }

    /// <summary>Writes every setting to the store (a changed one is written when it changes; this is for a first save).</summary>
    public void SaveAll()
    {
        if (store == null) return;
        foreach (var x in all) x.Save(store);
    }

    /// <summary>The window size chosen.</summary>
    public (int Width, int Height) Window => WindowSizes[WindowSize.Value];

    public Harshness Preset => (Harshness)HarshnessChoice.Value;

    /// <summary>Picks a preset: the three values behind it follow.</summary>
    public void ChoosePreset(Harshness p)
    {
        if (p == Harshness.Custom) { HarshnessChoice.Value = (int)p; return; }
        var row = Array.Find(Presets, r => r.Preset == p);
        applyingPreset = true;
        try
        {
            DrainSpeed.Value = row.Drain;
            DamageTaken.Value = row.Damage;
            Density.Value = row.Density;
            HarshnessChoice.Value = (int)p;
        }
        finally { applyingPreset = false; }
    }

    /// <summary>Puts every setting back to its default (the key bindings included).</summary>
    public void ResetAll()
    {
        foreach (var s in all) s.Reset();
    }

    void OnChanged(Setting s)
    {
        if (!loading)
        {
            if (store != null) s.Save(store);
            // Moving one of the values by hand leaves the preset unless it lands on one.
            if (!applyingPreset && (s == DrainSpeed || s == DamageTaken || s == Density)) MendPreset();
        }
        Changed?.Invoke(s);
    }

    /// <summary>The preset that the three values make, or Custom when they make none.</summary>
    void MendPreset()
    {
        var made = Harshness.Custom;
        foreach (var r in Presets)
            if (Near(r.Drain, DrainSpeed.Value) && Near(r.Damage, DamageTaken.Value) && Near(r.Density, Density.Value)) made = r.Preset;
        if (HarshnessChoice.Value != (int)made) HarshnessChoice.Value = (int)made;
    }

    static bool Near(float a, float b) => MathF.Abs(a - b) < 0.001f;

    /// <summary>The volume of a sound group after the master volume (0..1).</summary>
    public float BusVolume(SoundBus g) => MasterVolume.Value * (g switch
    {
        SoundBus.Ambience => AmbienceVolume.Value,
        SoundBus.Interface => InterfaceVolume.Value,
        SoundBus.Music => MusicVolume.Value,
        _ => EffectsVolume.Value,
    });
}
