/*
 * Checks how SoundController shares its sources: three for one-shot sounds, and looping sources on
 * the camera's object for sounds such as footsteps. Each test builds a fresh host and rig, calls
 * the controller directly and then looks at which source holds which clip. Time only passes when
 * the host is stepped, so calls made in a row fall within one frame.
 */
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using static Herdlands.Game.SoundController;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Audio;

public class SoundControllerTests
{
    /// <summary>
    /// Keeps the clips beside the controller so that tests can compare by reference which clip a
    /// source was given.
    /// </summary>
    sealed class Rig
    {
        public SoundController sounds = null!;
        public SceneObject camera = null!;
        public SoundClip steps = new("wolf-steps", 0.5f), jump = new("wolf-jump"), bite = new("wolf-bite"), click = new("click", 0.1f);
    }

    static Rig Build(TestHost host)
    {
        var rig = new Rig();
        rig.camera = host.Create("Camera");
        rig.camera.AddComponent<Camera>();
        var obj = host.Create("Sound");
        rig.sounds = obj.AddComponent<SoundController>();
        rig.sounds.monoSource1 = obj.AddComponent<AudioSource>();
        rig.sounds.monoSource2 = obj.AddComponent<AudioSource>();
        rig.sounds.monoSource3 = obj.AddComponent<AudioSource>();
        // Deliberately set to looping before Start, which gives
        // Start_makes_the_one_shot_sources_not_loop something to see cleared.
        rig.sounds.monoSource2.loop = true;
        // Only the wolf gets a group, and it has no drink clip. The silence test relies on the
        // bear being absent, and the reuse test adds a drink clip itself.
        rig.sounds.npcSounds.Add(new SoundGroup { type = Kind.Wolf, steps = rig.steps, jumping = rig.jump, attacking = rig.bite });
        rig.sounds.gameSounds = new GameSounds { click = rig.click };
        // Start runs in this step, so the sources and clips have to be assigned before it.
        host.Step();
        return rig;
    }

    [Fact]
    public void Start_makes_the_one_shot_sources_not_loop()
    {
        using var host = new TestHost();
        var rig = Build(host);
        Assert.False(rig.sounds.monoSource2!.loop);
    }

    [Fact]
    public void Four_clicks_in_one_frame_play_three_and_drop_the_fourth()
    {
        using var host = new TestHost();
        var rig = Build(host);
        for (int i = 0; i < 4; i++) rig.sounds.PlayMonoSoundForGUI(gameSoundType.click);
        var s = rig.sounds;
        Assert.True(s.monoSource1!.IsPlaying && s.monoSource2!.IsPlaying && s.monoSource3!.IsPlaying);
        // A count of 1 shows that the fourth click was dropped and did not restart the first
        // source.
        Assert.Equal(1, s.monoSource1.PlayCount);
        Assert.Null(s.getFreeSource());
        // The click is made with 0.1, so 0.2 seconds is enough for it to end and for the first
        // source to be offered again.
        host.StepSeconds(0.2f);
        Assert.Same(s.monoSource1, s.getFreeSource());
    }

    [Fact]
    public void A_kind_without_a_group_is_silent_in_every_form()
    {
        using var host = new TestHost();
        var rig = Build(host);
        var s = rig.sounds;
        // The calls cover a one-shot, a loop, the play-anyway form and a stop, since each could
        // fail in its own way when the lookup finds no group.
        s.PlayMonoSoundForNPC(Kind.Bear, npsSoundType.attacking, false);
        s.PlayMonoSoundForNPC(Kind.Bear, npsSoundType.walking, true);
        s.PlayMonoSoundForNPC(Kind.Bear, npsSoundType.jumping, false, true);
        s.StopLoopedSound(Kind.Bear, npsSoundType.walking);
        Assert.Null(s.monoSource1!.clip);
        Assert.Empty(s.loopedSourcesForActions);
        Assert.Empty(host.Runtime.Audio.OneShots);
    }

    [Fact]
    public void The_play_anyway_form_overlaps_on_the_first_source_even_when_busy()
    {
        using var host = new TestHost();
        var rig = Build(host);
        var s = rig.sounds;
        s.PlayMonoSoundForGUI(gameSoundType.click);
        s.PlayMonoSoundForNPC(Kind.Wolf, npsSoundType.jumping, false, true);
        s.PlayMonoSoundForNPC(Kind.Wolf, npsSoundType.jumping, false, false);
        s.PlayMonoSoundForNPC(Kind.Wolf, npsSoundType.jumping, true, true);
        // Of the three jump calls only the first may overlap. The second does not ask to play
        // anyway and the third asks for a loop, so Single fails if either adds a one-shot as well.
        var shot = Assert.Single(host.Runtime.Audio.OneShots);
        Assert.Same(s.monoSource1, shot.Source);
        Assert.Same(rig.jump, shot.Clip);
        Assert.Equal(1f, shot.Volume);
        // The overlapping jump must leave the click as the source's own clip.
        Assert.Same(rig.click, s.monoSource1!.clip);
    }

    [Fact]
    public void One_shot_creature_sound_takes_a_free_source()
    {
        using var host = new TestHost();
        var rig = Build(host);
        rig.sounds.PlayMonoSoundForNPC(Kind.Wolf, npsSoundType.attacking, false);
        Assert.Same(rig.bite, rig.sounds.monoSource1!.clip);
        Assert.True(rig.sounds.monoSource1.IsPlaying);
    }

    [Fact]
    public void Walk_stop_pause_resume_leaves_no_footsteps()
    {
        using var host = new TestHost();
        var rig = Build(host);
        var s = rig.sounds;
        s.PlayMonoSoundForNPC(Kind.Wolf, npsSoundType.walking, true);
        var loop = Assert.Single(s.loopedSourcesForActions).loopedAudioSource!;
        Assert.Same(rig.camera, loop.Owner);
        Assert.True(loop.loop && loop.IsPlaying);

        // Stopping comes before the pause, so the resume must not bring back a loop that was
        // already ended; its clip has to be gone too.
        s.StopLoopedSound(Kind.Wolf, npsSoundType.walking);
        s.PauseAllSounds();
        s.ResumeAllSounds();
        Assert.False(loop.IsPlaying);
        Assert.Null(loop.clip);
    }

    [Fact]
    public void Pause_and_resume_act_on_running_loops()
    {
        using var host = new TestHost();
        var rig = Build(host);
        var s = rig.sounds;
        s.PlayMonoSoundForNPC(Kind.Wolf, npsSoundType.walking, true);
        var loop = s.loopedSourcesForActions[0].loopedAudioSource!;
        s.PauseAllSounds();
        Assert.False(loop.IsPlaying);
        // A paused loop is told from a stopped one by IsPaused, and only the paused one comes back
        // on resume.
        Assert.True(loop.IsPaused);
        s.ResumeAllSounds();
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void Stopped_loops_are_reused_so_a_long_game_keeps_the_list_bounded()
    {
        using var host = new TestHost();
        var rig = Build(host);
        var s = rig.sounds;
        for (int i = 0; i < 200; i++)
        {
            s.PlayMonoSoundForNPC(Kind.Wolf, npsSoundType.walking, true);
            s.StopLoopedSound(Kind.Wolf, npsSoundType.walking);
            // The second stop finds nothing running and must neither throw nor disturb the entry
            // that the next round reuses.
            s.StopLoopedSound(Kind.Wolf, npsSoundType.walking);
        }
        // After 200 rounds there is still one entry and one source on the camera; a new source for
        // each walk would have left 200.
        Assert.Single(s.loopedSourcesForActions);
        Assert.Single(rig.camera.GetComponents<AudioSource>());

        // Two loops sounding together still get a source each.
        var other = new SoundClip("wolf-drink");
        s.npcSounds[0].drink = other;
        s.PlayMonoSoundForNPC(Kind.Wolf, npsSoundType.walking, true);
        s.PlayMonoSoundForNPC(Kind.Wolf, npsSoundType.drink, true);
        // Walking takes the idle entry again, and drinking finds it busy and needs a second, hence
        // two.
        Assert.Equal(2, s.loopedSourcesForActions.Count);
        Assert.All(s.loopedSourcesForActions, e => Assert.True(e.loopedAudioSource!.IsPlaying));
    }
}
