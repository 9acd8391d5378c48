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
        // A low-passed copy that far sources fade into; only clips heard from the world have one.
        public Sound far;
        public bool hasFar;
        public readonly Sound[] farAliases = new Sound[OneShotVoicesPerClip];
        public int next;
    }

    sealed class Voice
    {
        public AudioSource source = null!;
        public SoundClip? clip;
        public Sound sound, far;
        public bool hasSound, hasFar;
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
        // Synthesis is pure and takes a second or more on one core: every clip is made at once on the thread pool,
        // then handed to the device here, on the thread that owns it.
        var defs = SoundBank.All;
        var made = new float[defs.Count][];
        Parallel.For(0, defs.Count, i => made[i] = defs[i].Make());
        for (int k = 0; k < defs.Count; k++)
        {
            var d = defs[k];
            var clip = Assets.Get<SoundClip>(d.Name);
            if (clip == null) continue;
            var samples = made[k];
            clip.Length = samples.Length / (float)SoundSynth.SampleRate;
            var cv = new ClipVoices { sound = Load(samples) };
            for (int i = 0; i < OneShotVoicesPerClip; i++) cv.aliases[i] = Raylib.LoadSoundAlias(cv.sound);
            if (d.Category is SoundCategory.Cry or SoundCategory.Step or SoundCategory.Effect)
            {
                cv.far = Load(Muffled(samples));
                cv.hasFar = true;
                for (int i = 0; i < OneShotVoicesPerClip; i++) cv.farAliases[i] = Raylib.LoadSoundAlias(cv.far);
            }
            clips[clip] = cv;
        }
    }

    static Sound Load(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32767, 32767);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>The clip as heard from afar: two one-pole low-passes at about 900 Hz.</summary>
    public static float[] Muffled(float[] s)
    {
        const float a = 0.23f;
        var o = new float[s.Length];
        float l1 = 0, l2 = 0;
        for (int i = 0; i < s.Length; i++) { l1 += (s[i] - l1) * a; l2 += (l1 - l2) * a; o[i] = l2; }
        return o;
    }

    /// <summary>Mirrors the engine's audio state onto the device for this frame, heard from the listener facing along its right.</summary>
    public void Update(AudioMixer mixer, Vector3 listener, Vector3 listenerRight)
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
                if (src.clip != null && clips.TryGetValue(src.clip, out var cv))
                {
                    v.sound = Raylib.LoadSoundAlias(cv.sound); v.hasSound = true;
                    if (cv.hasFar) { v.far = Raylib.LoadSoundAlias(cv.far); v.hasFar = true; }
                }
            }
            if (!v.hasSound) continue;
            if (paused || src.IsPaused)
            {
                if (!v.paused && Raylib.IsSoundPlaying(v.sound)) { Raylib.PauseSound(v.sound); if (v.hasFar) Raylib.PauseSound(v.far); v.paused = true; }
                continue;
            }
            if (src.IsPlaying)
            {
                var place = Placement(src, listener, listenerRight);
                Apply(v.sound, v.far, v.hasFar, Math.Clamp(src.volume, 0f, 1f) * mixer.BusVolume(src.bus), place, Math.Clamp(src.pitch, 0.25f, 4f));
                if (v.playCount != src.PlayCount) { PlayBoth(v); v.playCount = src.PlayCount; v.paused = false; }
                else if (v.paused) { Raylib.ResumeSound(v.sound); if (v.hasFar) Raylib.ResumeSound(v.far); v.paused = false; }
                else if (src.loop && !Raylib.IsSoundPlaying(v.sound)) PlayBoth(v);
            }
            else if (Raylib.IsSoundPlaying(v.sound) || v.paused) { Raylib.StopSound(v.sound); if (v.hasFar) Raylib.StopSound(v.far); v.paused = false; }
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
                var far = cv.farAliases[cv.next];
                cv.next = (cv.next + 1) % OneShotVoicesPerClip;
                // A one-shot sounds from its source's object; a voice lent to a creature carries only its own clip there.
                var place = src != null && src.IsLive && !src.usePoint ? Placement(src, listener, listenerRight) : SoundPlacement.Centre;
                Apply(s, far, cv.hasFar, Math.Clamp(vol, 0f, 1f) * mixer.BusVolume(src?.bus ?? SoundBus.Effects), place, 1f);
                Raylib.PlaySound(s);
                if (cv.hasFar && place.Muffle > 0f) Raylib.PlaySound(far);
            }
        shots.Clear();
    }

    static SoundPlacement Placement(AudioSource src, Vector3 listener, Vector3 right)
        => src.spatialBlend <= 0f ? SoundPlacement.Centre : SoundPlacement.Of(listener, right, src.SoundPosition, src.spatialBlend);

    // The clear and the muffled copy share the sound's loudness between them by how far it is.
    static void Apply(Sound clear, Sound far, bool hasFar, float volume, SoundPlacement place, float pitch)
    {
        float v = volume * place.Gain, m = hasFar ? place.Muffle : 0f;
        Raylib.SetSoundVolume(clear, v * (1f - m));
        Raylib.SetSoundPan(clear, place.DevicePan);
        Raylib.SetSoundPitch(clear, pitch);
        if (!hasFar) return;
        Raylib.SetSoundVolume(far, v * m);
        Raylib.SetSoundPan(far, place.DevicePan);
        Raylib.SetSoundPitch(far, pitch);
    }

    static void PlayBoth(Voice v)
    {
        Raylib.PlaySound(v.sound);
        if (v.hasFar) Raylib.PlaySound(v.far);
    }

    void ReleaseSound(Voice v)
    {
        if (!v.hasSound) return;
        Raylib.StopSound(v.sound);
        Raylib.UnloadSoundAlias(v.sound);
        v.hasSound = false;
        if (!v.hasFar) return;
        Raylib.StopSound(v.far);
        Raylib.UnloadSoundAlias(v.far);
        v.hasFar = false;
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
            if (!cv.hasFar) continue;
            foreach (var a in cv.farAliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cv.far);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
        Silent = true;
    }
}
