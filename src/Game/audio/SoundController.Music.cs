using Herdlands.Engine;

namespace Herdlands.Game;

// Music by mood: the location's calm theme while exploring, a tense layer (same length and tempo, so the two stay
// together) that swells while something hostile hunts the player and ebbs once it gives up, a sting on victory,
// level-up and loss, and everything ducked while an interface sound plays.
public partial class SoundController
{
    /// <summary>Music's place in the mix, under every creature and interface sound.</summary>
    const float MusicLevel = 0.4f;
    /// <summary>Seconds for the tense layer to come fully in, and to die away after the threat has gone.</summary>
    const float TenseRise = 1.5f, TenseFall = 4f;
    const float ThreatCheckInterval = 0.25f;
    /// <summary>Share of its loudness the music keeps while an interface sound plays, and how fast it ducks and recovers.</summary>
    const float DuckLevel = 0.35f, DuckSpeed = 8f, RecoverSpeed = 2f;

    /// <summary>How far the tense layer is in, 0..1.</summary>
    [NotSerialized] public float tenseLevel;
    /// <summary>Whether something hostile has the player as its target.</summary>
    [NotSerialized] public bool threatened;
    [NotSerialized] public AudioSource? calmMusic, tenseMusic, stingMusic;

    bool musicLookedUp;
    float threatCheck, duck = 1f, stingHold;
    double duckUntil;
    Experience? levelSource;
    Action? onLevelUp;

    /// <summary>The music's loudness now, ducking and stings included (0..1 of its place in the mix).</summary>
    public float MusicDuck => duck * (stingHold > 0f ? 0.15f : 1f);

    void StartMusic()
    {
        if (musicLookedUp) return;
        var data = DataController.Instance;
        if (data == null) return;
        musicLookedUp = true;
        string location = data.currentLocation.ToString();
        var calm = Assets.Get<SoundClip>("music_calm_" + location);
        var tense = Assets.Get<SoundClip>("music_tense_" + location);
        if (calm == null) return;
        calmMusic = MusicSource(calm);
        if (tense != null) tenseMusic = MusicSource(tense);
        stingMusic = Owner.AddComponent<AudioSource>();
        stingMusic.loop = false;
        stingMusic.bus = SoundBus.Music;
        calmMusic.Play();
        tenseMusic?.Play();
        levelSource = Find.Component<Experience>();
        if (levelSource != null) { onLevelUp = () => PlaySting("sting_levelup"); levelSource.LevelUpAction += onLevelUp; }
    }

    AudioSource MusicSource(SoundClip clip)
    {
        var s = Owner.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.volume = 0f;
        s.bus = SoundBus.Music;
        return s;
    }

    /// <summary>A musical sting over the theme, which steps back while it plays.</summary>
    public void PlaySting(string name)
    {
        var clip = Assets.Get<SoundClip>(name);
        if (clip == null || !Live.Is(stingMusic)) return;
        stingMusic!.clip = clip;
        stingMusic.volume = MusicLevel * 1.6f;
        stingMusic.Play();
        stingHold = clip.Length;
    }

    /// <summary>An interface sound is playing for this long: the music ducks under it.</summary>
    void DuckFor(SoundClip clip) => duckUntil = Math.Max(duckUntil, Time.UnscaledNow + clip.Length);

    /// <summary>True when a live creature other than the player has the player as its target.</summary>
    bool PlayerHunted(Player p)
    {
        var taker = p.GetComponent<DmgTaker>();
        var pool = MainController.Get<PullController>();
        if (taker == null || pool == null) return false;
        var list = pool.CurrentNPCs;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i].transform;
            if (!Live.Is(t) || !t!.Owner.ActiveInHierarchy) continue;
            var dealer = t.Owner.GetComponent<DmgDealer>();
            if (dealer == null || dealer.currentTarget != taker) continue;
            var own = t.Owner.GetComponent<DmgTaker>();
            if (own != null && own.isDead) continue;
            return true;
        }
        return false;
    }

    void UpdateMusic(Player? p, float dt)
    {
        StartMusic();
        if (calmMusic == null) return;
        threatCheck -= dt;
        if (threatCheck <= 0f)
        {
            threatCheck = ThreatCheckInterval;
            threatened = p != null && p.IsLive && PlayerHunted(p);
        }
        float target = threatened ? 1f : 0f;
        tenseLevel = target > tenseLevel ? MathF.Min(target, tenseLevel + dt / TenseRise) : MathF.Max(target, tenseLevel - dt / TenseFall);
        bool ducking = Time.UnscaledNow < duckUntil;
        duck += ((ducking ? DuckLevel : 1f) - duck) * MathX.Clamp01(dt * (ducking ? DuckSpeed : RecoverSpeed));
        if (stingHold > 0f) stingHold -= dt;
        float level = MusicLevel * MusicDuck;
        // The calm theme gives a little room to the tense layer rather than vanishing under it.
        calmMusic.volume = level * (1f - 0.4f * tenseLevel);
        if (tenseMusic != null) tenseMusic.volume = level * tenseLevel;
    }

    protected override void OnDestroyed()
    {
        if (levelSource != null && onLevelUp != null) levelSource.LevelUpAction -= onLevelUp;
    }
}
