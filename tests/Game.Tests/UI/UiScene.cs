using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.UI;

/// <summary>A screen that counts how often its object was switched on and off.</summary>
public class CountingScreen : Screen
{
    public int enabledCount, disabledCount;
    protected override void OnEnabled() => enabledCount++;
    protected override void OnDisabled() => disabledCount++;
}

public class OtherScreen : CountingScreen { }

/// <summary>
/// A headless scene with a registry, a screen manager and a sound controller whose one looped sound shows
/// whether the game's sounds are paused; screens are added as their own canvas objects.
/// </summary>
public sealed class UiScene : IDisposable
{
    public readonly TestHost Host;
    public readonly MainController Registry;
    public readonly GUIController Gui;
    public readonly SoundController? Sound;
    public readonly AudioSource? Looped;
    public readonly List<string> Logs = new();
    readonly Action<LogLevel, string> recorder;

    public UiScene(bool sound = true)
    {
        Host = new TestHost();
        Log.EchoToConsole = false;
        recorder = (_, m) => Logs.Add(m);
        Log.MessageLogged += recorder;
        var main = Host.Create("Main");
        Registry = main.AddComponent<MainController>();
        if (sound)
        {
            Sound = main.AddComponent<SoundController>();
            Sound.gameSounds.click = new SoundClip("click", 0.1f);
            Sound.gameSounds.lose = new SoundClip("lose", 1f);
            Sound.monoSource1 = Host.Create("Mono1").AddComponent<AudioSource>();
            Sound.monoSource2 = Host.Create("Mono2").AddComponent<AudioSource>();
            Sound.monoSource3 = Host.Create("Mono3").AddComponent<AudioSource>();
            Looped = Host.Create("Loop").AddComponent<AudioSource>();
            Looped.clip = new SoundClip("walk", 1f);
            Looped.loop = true;
            Looped.Play();
            Sound.loopedSourcesForActions.Add(new LoopedSourceForAction(SoundController.npsSoundType.walking, Looped));
            Registry.controllers.Add(Sound);
        }
        Gui = main.AddComponent<GUIController>();
        Registry.controllers.Add(Gui);
    }

    /// <summary>A screen on an object of its own, listed with the manager; hidden unless asked otherwise.</summary>
    public T AddScreen<T>(string name, bool pause = false, bool hideOther = true, bool visible = false) where T : Screen, new()
    {
        var o = Host.Create(name);
        o.SetActive(false);
        var s = o.AddComponent<T>();
        s.canvases.Add(o);
        s.screenPauseGame = pause;
        s.hideOther = hideOther;
        s.Init(Gui);
        Gui.screens.Add(s);
        if (visible) o.SetActive(true);
        return s;
    }

    public bool SoundsPaused => Looped != null && Looped.IsPaused;

    /// <summary>Interface sounds started on the mono sources, by clip name.</summary>
    public List<string> GuiSounds()
    {
        var list = new List<string>();
        foreach (var s in new[] { Sound?.monoSource1, Sound?.monoSource2, Sound?.monoSource3 })
            if (s != null && s.IsPlaying && s.clip != null) list.Add(s.clip.Name);
        return list;
    }

    public void Dispose()
    {
        Log.MessageLogged -= recorder;
        Host.Dispose();
    }
}
