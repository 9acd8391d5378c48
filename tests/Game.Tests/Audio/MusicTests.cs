/*
 * Steps the DEER_HILLS scene through HillsFixture and reads the music sources, volumes and tension
 * level that SoundController holds after simulated time has passed. Both tests give the scene one
 * second to settle, cause a change (a hunt, or an interface sound), then step again to watch the
 * mix move. The tense and calm layers are judged by volume, not by whether they play, so a layer
 * that cannot be heard still counts as running.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game.Tests.Content;
using Xunit;

namespace Herdlands.Game.Tests.Audio;

/// <summary>The music follows the mood: calm while exploring, tense while something hunts the player, ducked under the interface.</summary>
public class MusicTests
{
    [Fact]
    public void The_tense_layer_rises_while_an_aggressor_hunts_the_player_and_falls_when_it_gives_up()
    {
        using var f = new HillsFixture("DEER_HILLS");
        var sounds = MainController.Get<SoundController>()!;
        f.StepSeconds(1f);
        Assert.Equal("music_calm_HILLS", sounds.calmMusic?.clip?.Name);
        Assert.True(sounds.calmMusic!.IsPlaying && sounds.tenseMusic!.IsPlaying, "both layers run together from the start");
        Assert.True(sounds.calmMusic.volume > 0.2f && sounds.tenseMusic.volume < 0.01f, $"calm {sounds.calmMusic.volume}, tense {sounds.tenseMusic.volume}");

        // A wolf comes for the deer.
        var wolf = f.Pool.CurrentNPCs.Select(i => i.transform!.Owner).First(o => o.GetComponent<NPC>()?.type == AnimalController.EntityTypes.Wolf);
        // A check on the scene rather than the music: if the wolf were no aggressor, the hunt
        // below would prove nothing.
        Assert.Equal(DmgTaker.Type.agressor, wolf.GetComponent<DmgTaker>()!.type);
        var dealer = wolf.GetComponent<DmgDealer>()!;
        dealer.currentTarget = f.Player.GetComponent<DmgTaker>();
        wolf.GetComponent<NPC>()!.currentBehaivorType = NPC.behaviorType.chase;
        // Target, chase behaviour and a place about 10 units away are all forced, so the test need
        // not wait for the wolf to find the deer.
        wolf.GetComponent<Rigidbody>()!.position = f.Player.Transform.Position + new Vector3(10f, 1f, 0f);
        f.StepSeconds(2f);
        Assert.True(sounds.threatened);
        Assert.True(sounds.tenseLevel > 0.95f && sounds.tenseMusic.volume > sounds.calmMusic.volume * 0.9f, $"tense {sounds.tenseLevel}");

        // It loses the deer far away and gives up: the tension ebbs over a few seconds, not at once.
        wolf.GetComponent<Rigidbody>()!.position = f.Player.Transform.Position + new Vector3(250f, 1f, 0f);
        f.StepSeconds(1f);
        Assert.False(sounds.threatened);
        // One second after the threat ends the level must have left its peak without reaching
        // zero; the four further seconds bring it to exactly 0.
        Assert.InRange(sounds.tenseLevel, 0.3f, 0.9f);
        f.StepSeconds(4f);
        Assert.Equal(0f, sounds.tenseLevel);
        Assert.True(sounds.tenseMusic.volume < 0.001f && sounds.calmMusic.volume > 0.2f);
    }

    [Fact]
    public void The_music_ducks_under_an_interface_sound_and_a_sting_plays_over_it()
    {
        using var f = new HillsFixture("DEER_HILLS");
        var sounds = MainController.Get<SoundController>()!;
        f.StepSeconds(1f);
        // The yardstick for the rest of the test. If it were 0.4, the click must push the calm
        // layer below 0.24, three seconds must bring it back to between 0.38 and 0.404, and the
        // win sting must push it below 0.12.
        float before = sounds.calmMusic!.volume;
        sounds.PlayMonoSoundForGUI(SoundController.gameSoundType.click);
        f.StepSeconds(0.2f);
        Assert.True(sounds.calmMusic.volume < before * 0.6f, $"{sounds.calmMusic.volume} under {before}");
        f.StepSeconds(3f);
        Assert.InRange(sounds.calmMusic.volume, before * 0.95f, before * 1.01f);

        sounds.PlayMonoSoundForGUI(SoundController.gameSoundType.win);
        f.StepSeconds(0.1f);
        Assert.Equal("sting_win", sounds.stingMusic?.clip?.Name);
        Assert.True(sounds.stingMusic!.IsPlaying && sounds.calmMusic.volume < before * 0.3f);
    }
}
