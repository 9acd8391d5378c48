namespace Herdlands.Engine;

/// <summary>Global audio state of a runtime and the list of playing sources the backend mixes.</summary>
public sealed class AudioMixer
{
    internal readonly List<AudioSource> sources = new();
    /// <summary>Global volume 0..1.</summary>
    public float Volume = 1f;
    /// <summary>Global pause (e.g. while an advertisement shows).</summary>
    public bool Paused;
    /// <summary>Volume of each bus 0..1 (indexed by <see cref="SoundBus"/>), set from the player's settings.</summary>
    public readonly float[] BusVolumes = { 1f, 1f, 1f, 1f };
    /// <summary>Silenced while the window is in the background (when the player asked for it).</summary>
    public bool Muted;

    /// <summary>What a source's volume is multiplied by: its bus, and nothing while muted.</summary>
    public float BusVolume(SoundBus bus)
    {
        if (Muted) return 0f;
        int i = (int)bus;
        return i >= 0 && i < BusVolumes.Length ? Math.Clamp(BusVolumes[i], 0f, 1f) : 1f;
    }

    /// <summary>Takes the bus volumes from the settings.</summary>
    public void ApplyVolumes(PlayerSettings s)
    {
        foreach (var b in Buses) BusVolumes[(int)b] = s.BusVolume(b);
    }
    // Asked for every frame: the enum's value list is a new array on every call.
    static readonly SoundBus[] Buses = Enum.GetValues<SoundBus>();
    public IReadOnlyList<AudioSource> Sources => sources;
    /// <summary>One-shots requested since the backend last drained them.</summary>
    public readonly List<(AudioSource Source, SoundClip Clip, float Volume)> OneShots = new();

    internal void Advance(float dt)
    {
        if (Paused) return;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt);
    }
}

/// <summary>A sound emitter. Playback time is tracked here so sounds behave the same with or without a device.</summary>
public sealed class AudioSource : Component
{
    public SoundClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    public bool playOnCreated;
    /// <summary>0 = flat (interface), 1 = positioned in the world.</summary>
    public float spatialBlend;
    /// <summary>When set, the source sounds from <see cref="point"/> rather than from its object (a shared voice lent to a creature).</summary>
    [NotSerialized] public bool usePoint;
    [NotSerialized] public System.Numerics.Vector3 point;

    /// <summary>Where the sound comes from.</summary>
    public System.Numerics.Vector3 SoundPosition => usePoint ? point : Transform.Position;
    /// <summary>Which volume of the settings this source follows.</summary>
    public SoundBus bus;

    bool playing, paused;
    float time;
    /// <summary>Bumped on each Play so the backend restarts its voice.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    public float PlaybackTime => time;

    protected override void OnCreated() { if (playOnCreated && clip != null) Play(); }
    protected override void OnEnabled() { var m = Runtime.CurrentOrThrow.Audio; if (!m.sources.Contains(this)) m.sources.Add(this); }
    protected override void OnDisabled() { Runtime.CurrentOrThrow.Audio.sources.Remove(this); playing = false; }

    public void Play() { if (clip == null) return; playing = true; paused = false; time = 0; PlayCount++; }
    public void Stop() { playing = false; paused = false; time = 0; }
    public void Pause() { if (playing) paused = true; }
    public void UnPause() { paused = false; }
    public void PlayOneShot(SoundClip c, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        Runtime.CurrentOrThrow.Audio.OneShots.Add((this, c, volume * volumeScale));
    }

    internal void Advance(float dt)
    {
        if (!playing || paused || clip == null) return;
        time += dt * pitch;
        if (time >= clip.Length)
        {
            if (loop) time %= MathF.Max(clip.Length, 1e-3f);
            else { playing = false; time = 0; }
        }
    }
}
