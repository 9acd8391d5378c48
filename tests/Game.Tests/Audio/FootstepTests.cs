using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game.Tests.Content;
using Xunit;

namespace Herdlands.Game.Tests.Audio;

/// <summary>The footsteps heard while walking follow what the animal stands on, with its own kind of feet.</summary>
public class FootstepTests
{
    static Vector3 Place(ProceduralTerrain t, string place)
    {
        var o = t.Transform.Position;
        float H(Vector2 p) => t.field!.SampleHeight(p.X, p.Y);
        switch (place)
        {
            case "village street":
                var street = t.roads[0].points;
                var at = Vector2.Lerp(street[^2], street[^1], 0.5f);
                return new Vector3(o.X + at.X, o.Y + H(at), o.Z + at.Y);
            case "lake shore":
                // Walk out from the lake's middle to the first dry ground just above the water.
                var lake = t.lakes[0];
                for (float r = 0; r < lake.radius + lake.shore; r += 0.5f)
                {
                    var p = lake.center + new Vector2(-r, 0);
                    float above = H(p) - t.waterLevel;
                    if (above > 0.2f && above < 0.4f) return new Vector3(o.X + p.X, o.Y + H(p), o.Z + p.Y);
                }
                throw new InvalidOperationException("no shore");
            default:
                var meadow = t.flats[1].center;
                return new Vector3(o.X + meadow.X, o.Y + H(meadow), o.Z + meadow.Y);
        }
    }

    [Theory]
    [InlineData("WOLF_HILLS", "village street", "step_road_claw")]
    [InlineData("WOLF_HILLS", "lake shore", "step_sand_claw")]
    [InlineData("WOLF_HILLS", "meadow", "step_grass_claw")]
    [InlineData("DEER_HILLS", "village street", "step_road_hoof")]
    public void The_step_clip_follows_the_ground_under_the_animal(string scene, string place, string clip)
    {
        using var f = new HillsFixture(scene);
        var sounds = MainController.Get<SoundController>()!;
        var terrain = Find.Component<ProceduralTerrain>()!;
        var meadow = Place(terrain, "meadow");
        f.Player.rb!.position = meadow + Vector3.UnitY * 0.3f;
        f.StepSeconds(0.5f);
        f.Host.Input.SetOnScreenAxis("Vertical", 1f);
        f.StepSeconds(0.5f);
        Assert.Equal("step_grass_" + clip.Split('_')[2], sounds.FootstepSource?.clip?.Name);
        // Carried elsewhere while still walking: within a moment the steps sound of the new ground.
        f.Player.rb.position = Place(terrain, place) + Vector3.UnitY * 0.3f;
        // Facing along the shore, so the few steps taken stay on the sand.
        f.Player.Transform.Rotation = MathX.LookRotation(Vector3.UnitZ);
        f.StepSeconds(0.4f);
        Assert.Equal(clip, sounds.FootstepSource?.clip?.Name);
        Assert.InRange(sounds.FootstepSource!.pitch, 0.7f, 1.8f);
        // Stopping silences them, and nothing starts them again on resume.
        f.Host.Input.SetOnScreenAxis("Vertical", 0f);
        f.StepSeconds(0.5f);
        sounds.PauseAllSounds();
        sounds.ResumeAllSounds();
        Assert.Null(sounds.FootstepSource);
        Assert.DoesNotContain(sounds.loopedSourcesForActions, e => e.loopedAudioSource!.IsPlaying);
    }
}
