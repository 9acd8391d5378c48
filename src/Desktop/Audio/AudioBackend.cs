using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Raylib_cs;
using System.Numerics;

namespace Herdlands.Desktop.Audio;

/// <summary>
/// Plays the engine's sound sources and one-shots through the sound device. Without a device the game runs
/// silent: the engine still tracks playback, only nothing is heard.
/// </summary>
public sealed unsafe class AudioBackend : IDisposable
{
    const int OneShotVoicesPerClip = 4;

    sealed class ClipVoices
    {
        public Sound sound;
        public readonly Sound[] aliases = new Sound[OneShotVoicesPerClip];
        public int next;
    }

    sealed class Voice
    {
        public AudioSource source = null!;
        public SoundClip? clip;
        public Sound sound;
        public bool hasSound;
        public int playCount = -1;
        public bool paused;
        public int seen;
    }

    readonly Dictionary<SoundClip, ClipVoices> clips = new();
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly List<Voice> voiceList = new();
    int frame;
    bool globalPaused;
    public bool Silent { get; private set; } = true;

    /// <summary>Registers every clip as an engine asset; with a device, also synthesises and loads it.</summary>
    public static void RegisterClips()
    {
        foreach (var d in SoundBank.All)
            if (Assets.Get<SoundClip>(d.Name) == null) Assets.Register(new SoundClip(d.Name, d.Length));
    }

    public void Open()
    {
        RegisterClips();
        AlsaQuiet.Install();
        // Our own line below says it when there is no device; the library's warning would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device; the game runs silent");
            Silent = true;
            return;
        }
        Silent = false;
        foreach (var d in SoundBank.All)
        {
            var clip = Assets.Get<SoundClip>(d.Name);
            if (clip == null) continue;
            var samples = d.Make();
            clip.Length = samples.Length / (float)SoundSynth.SampleRate;
            var pcm = new short[samples.Length];
            for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32767, 32767);
            Sound sound;
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            var cv = new ClipVoices { sound = sound };
            for (int i = 0; i < OneShotVoicesPerClip; i++) cv.aliases[i] = Raylib.LoadSoundAlias(sound);
            clips[clip] = cv;
        }
    }

    /// <summary>Mirrors the engine's audio state onto the device for this frame.</summary>
    public void Update(AudioMixer mixer, Vector3 listener)
    {
        if (Silent) { mixer.OneShots.Clear(); return; }
        frame++;
        Raylib.SetMasterVolume(Math.Clamp(mixer.Volume, 0f, 1f));
        bool paused = mixer.Paused;

        var sources = mixer.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (!voices.TryGetValue(src, out var v))
            {
                v = new Voice { source = src };
                voices[src] = v;
                voiceList.Add(v);
            }
            v.seen = frame;
            if (v.clip != src.clip)
            {
                ReleaseSound(v);
                v.clip = src.clip;
                v.playCount = -1;
                if (src.clip != null && clips.TryGetValue(src.clip, out var cv)) { v.sound = Raylib.LoadSoundAlias(cv.sound); v.hasSound = true; }
            }
            if (!v.hasSound) continue;
            if (paused || src.IsPaused)
            {
                if (!v.paused && Raylib.IsSoundPlaying(v.sound)) { Raylib.PauseSound(v.sound); v.paused = true; }
                continue;
            }
            if (src.IsPlaying)
            {
                Raylib.SetSoundVolume(v.sound, Math.Clamp(src.volume, 0f, 1f) * Spatial(src, listener));
                Raylib.SetSoundPitch(v.sound, Math.Clamp(src.pitch, 0.25f, 4f));
                if (v.playCount != src.PlayCount) { Raylib.PlaySound(v.sound); v.playCount = src.PlayCount; v.paused = false; }
                else if (v.paused) { Raylib.ResumeSound(v.sound); v.paused = false; }
                else if (src.loop && !Raylib.IsSoundPlaying(v.sound)) Raylib.PlaySound(v.sound);
            }
            else if (Raylib.IsSoundPlaying(v.sound) || v.paused) { Raylib.StopSound(v.sound); v.paused = false; }
        }
        // Sources that left the mixer (disabled or destroyed) fall silent.
        for (int i = voiceList.Count - 1; i >= 0; i--)
        {
            var v = voiceList[i];
            if (v.seen == frame) continue;
            ReleaseSound(v);
            voices.Remove(v.source);
            voiceList.RemoveAt(i);
        }

        if (paused != globalPaused) globalPaused = paused;
        var shots = mixer.OneShots;
        if (!paused)
            for (int i = 0; i < shots.Count; i++)
            {
                var (src, clip, vol) = shots[i];
                if (clip == null || !clips.TryGetValue(clip, out var cv)) continue;
                var s = cv.aliases[cv.next];
                cv.next = (cv.next + 1) % OneShotVoicesPerClip;
                Raylib.SetSoundVolume(s, Math.Clamp(vol, 0f, 1f) * (src != null && src.IsLive ? Spatial(src, listener) : 1f));
                Raylib.PlaySound(s);
            }
        shots.Clear();
    }

    /// <summary>Distance fade for positioned sources: full within 4 units, a quarter at about 30.</summary>
    public static float Spatial(AudioSource src, Vector3 listener)
    {
        if (src.spatialBlend <= 0f) return 1f;
        float d = Vector3.Distance(src.Transform.Position, listener);
        float att = 1f / (1f + MathF.Max(0f, d - 4f) * MathF.Max(0f, d - 4f) / 220f);
        return 1f + (att - 1f) * Math.Clamp(src.spatialBlend, 0f, 1f);
    }

    void ReleaseSound(Voice v)
    {
        if (!v.hasSound) return;
        Raylib.StopSound(v.sound);
        Raylib.UnloadSoundAlias(v.sound);
        v.hasSound = false;
    }

    public void Dispose()
    {
        if (Silent) return;
        foreach (var v in voiceList) ReleaseSound(v);
        voiceList.Clear(); voices.Clear();
        foreach (var cv in clips.Values)
        {
            foreach (var a in cv.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cv.sound);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
        Silent = true;
    }
}
