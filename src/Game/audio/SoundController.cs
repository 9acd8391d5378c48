using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using System.Numerics;

namespace Herdlands.Game;

/// <summary>The clips of one creature kind.</summary>
public class SoundGroup
{
    public AnimalController.EntityTypes type;
    public SoundClip? attacking;
    public SoundClip? gotHit;
    public SoundClip? dying;
    public SoundClip? drink;
    public SoundClip? eating;
    public SoundClip? jumping;
    public SoundClip? steps;
}

/// <summary>The interface clips.</summary>
public class GameSounds
{
    public SoundClip? ambient;
    public SoundClip? win;
    public SoundClip? lose;
    public SoundClip? click;
}

/// <summary>A looping source playing one creature sound kind.</summary>
public class LoopedSourceForAction
{
    public SoundController.npsSoundType soundType;
    public AudioSource? loopedAudioSource;

    public LoopedSourceForAction() { }
    public LoopedSourceForAction(SoundController.npsSoundType soundType, AudioSource loopedAudioSource)
    {
        this.soundType = soundType;
        this.loopedAudioSource = loopedAudioSource;
    }
}

/// <summary>
/// Plays every sound of the game: creature one-shots on three shared sources (further requests are dropped
/// rather than cutting a playing sound), looped creature sounds on sources made on demand, and interface sounds.
/// </summary>
public partial class SoundController : Controller
{
    public enum npsSoundType { attacking = 0, gotHit = 1, dying = 2, eating = 3, drink = 4, jumping = 5, walking = 6 }
    public enum gameSoundType { ambient = 0, win = 1, lose = 2, click = 3 }

    /// <summary>Looped sources live on the main camera's object; without a camera, on the first object with this tag, else on the controller's own.</summary>
    public const string MainCameraTag = "MainCamera";

    public List<SoundGroup> npcSounds = new();
    public GameSounds gameSounds = new();
    public AudioSource? monoSource1;
    public AudioSource? monoSource2;
    public AudioSource? monoSource3;
    [NotSerialized] public List<LoopedSourceForAction> loopedSourcesForActions = new();

    protected override void OnFirstActive()
    {
        if (monoSource1 != null) monoSource1.loop = false;
        if (monoSource2 != null) monoSource2.loop = false;
        if (monoSource3 != null) monoSource3.loop = false;
    }

    public SoundGroup? findNPCSoundsGroup(AnimalController.EntityTypes type)
    {
        foreach (var g in npcSounds) if (g != null && g.type == type) return g;
        return null;
    }

    public AudioSource? getFreeSource()
    {
        if (IsFree(monoSource1)) return monoSource1;
        if (IsFree(monoSource2)) return monoSource2;
        if (IsFree(monoSource3)) return monoSource3;
        return null;
    }

    static bool IsFree(AudioSource? s) => s != null && s.IsLive && !s.IsPlaying;

    public static SoundClip? ClipOf(SoundGroup group, npsSoundType kind) => kind switch
    {
        npsSoundType.attacking => group.attacking,
        npsSoundType.gotHit => group.gotHit,
        npsSoundType.dying => group.dying,
        npsSoundType.eating => group.eating,
        npsSoundType.drink => group.drink,
        npsSoundType.jumping => group.jumping,
        npsSoundType.walking => group.steps,
        _ => null,
    };

    SoundClip? ClipOf(gameSoundType kind) => gameSounds == null ? null : kind switch
    {
        gameSoundType.ambient => gameSounds.ambient,
        gameSoundType.win => gameSounds.win,
        gameSoundType.lose => gameSounds.lose,
        gameSoundType.click => gameSounds.click,
        _ => null,
    };

    /// <summary>A creature's sound heard from where it stands: left or right of the listener, fainter and duller far away.</summary>
    public void PlayMonoSoundForNPC(AnimalController.EntityTypes entityType, npsSoundType soundType, bool looped, Vector3 at)
    {
        if (looped) { PlayMonoSoundForNPC(entityType, soundType, true); return; }
        var group = findNPCSoundsGroup(entityType);
        var source = getFreeSource();
        if (group == null || source == null) return;
        var clip = ClipOf(group, soundType);
        if (clip == null) return;
        source.clip = clip;
        Place(source, at);
        source.Play();
    }

    static void Place(AudioSource source, Vector3 at)
    {
        source.usePoint = true;
        source.point = at;
        source.spatialBlend = 1f;
    }

    // The player's own sounds and the interface stay centred.
    static void Centre(AudioSource source)
    {
        source.usePoint = false;
        source.spatialBlend = 0f;
    }

    public void PlayMonoSoundForNPC(AnimalController.EntityTypes entityType, npsSoundType soundType, bool looped)
    {
        var group = findNPCSoundsGroup(entityType);
        var source = getFreeSource();
        if (group == null) return;
        var clip = ClipOf(group, soundType);
        if (clip == null) return;
        if (looped)
        {
            if (soundType == npsSoundType.walking) { StartFootsteps(entityType, clip); return; }
            var entry = getLoopedSourceOfType(soundType, clip);
            entry.loopedAudioSource?.Play();
            return;
        }
        if (source == null) return;
        source.clip = clip;
        Centre(source);
        source.bus = SoundBus.Effects;
        source.Play();
    }

    public void PlayMonoSoundForNPC(AnimalController.EntityTypes entityType, npsSoundType soundType, bool looped, bool playAnyWay)
    {
        if (!playAnyWay || looped) return;
        var group = findNPCSoundsGroup(entityType);
        if (group == null) return;
        var clip = ClipOf(group, soundType);
        if (clip == null || monoSource1 == null || !monoSource1.IsLive) return;
        monoSource1.PlayOneShot(clip, 1f);
    }

    public void StopLoopedSound(AnimalController.EntityTypes entityType, npsSoundType soundType)
    {
        var group = findNPCSoundsGroup(entityType);
        if (group == null) return;
        if (soundType == npsSoundType.walking && StopFootsteps()) return;
        var clip = ClipOf(group, soundType);
        if (clip == null) return;
        var entry = getLoopedSourceOfType(soundType, clip);
        var source = entry.loopedAudioSource;
        if (source == null) return;
        source.Stop();
        // A cleared clip keeps a later resume from starting it again and marks the source as reusable.
        source.clip = null;
    }

    public void PlayMonoSoundForGUI(gameSoundType soundType)
    {
        var source = getFreeSource();
        if (source == null) return;
        var clip = ClipOf(soundType);
        if (clip == null) return;
        source.clip = clip;
        Centre(source);
        // The ambient loop follows the ambience volume; win, loss and clicks the interface volume.
        source.bus = soundType == gameSoundType.ambient ? SoundBus.Ambience : SoundBus.Interface;
        source.Play();
        DuckFor(clip);
        if (soundType == gameSoundType.win) PlaySting("sting_win");
        else if (soundType == gameSoundType.lose) PlaySting("sting_lose");
    }

    public void PauseAllSounds()
    {
        foreach (var e in loopedSourcesForActions) if (Live.Is(e.loopedAudioSource)) e.loopedAudioSource!.Pause();
    }

    public void ResumeAllSounds()
    {
        foreach (var e in loopedSourcesForActions) if (Live.Is(e.loopedAudioSource)) e.loopedAudioSource!.Play();
    }

    /// <summary>
    /// The looped source playing this kind and clip. A stopped source (clip cleared) is reused before a new
    /// one is made, so the list grows only with the number of loops sounding at the same time.
    /// </summary>
    public LoopedSourceForAction getLoopedSourceOfType(npsSoundType soundType, SoundClip? sound)
    {
        LoopedSourceForAction? idle = null;
        for (int i = 0; i < loopedSourcesForActions.Count; i++)
        {
            var e = loopedSourcesForActions[i];
            var s = e.loopedAudioSource;
            if (!Live.Is(s)) { loopedSourcesForActions.RemoveAt(i--); continue; }
            if (e.soundType == soundType && s!.clip == sound && sound != null) return e;
            if (idle == null && s!.clip == null) idle = e;
        }
        if (idle != null)
        {
            idle.soundType = soundType;
            idle.loopedAudioSource!.clip = sound;
            idle.loopedAudioSource.loop = true;
            return idle;
        }
        var host = MainCameraObject();
        var source = host.AddComponent<AudioSource>();
        source.loop = true;
        source.clip = sound;
        var entry = new LoopedSourceForAction(soundType, source);
        loopedSourcesForActions.Add(entry);
        return entry;
    }

    SceneObject MainCameraObject()
    {
        var main = Camera.Main;
        if (main != null && main.IsLive) return main.Owner;
        var cams = Find.ObjectsWithTag(MainCameraTag);
        foreach (var c in cams) if (c.ActiveInHierarchy) return c;
        return Owner;
    }
}
