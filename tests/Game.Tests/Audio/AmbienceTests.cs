/*
 * Moves the player between a village, a lake shore and a meadow in the hills scene and compares
 * the volumes of the ambience layers at each stop. Positions are taken from the generated terrain
 * and the gathered houses, so the test follows the map.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game.Tests.Content;
using Xunit;

namespace Herdlands.Game.Tests.Audio;

/// <summary>The background follows the place: the village near its houses, water by the lake, birds in the meadows.</summary>
public class AmbienceTests
{
    [Fact]
    public void Each_place_brings_up_its_own_layer_and_the_background_stays_under_the_cries()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        var sounds = MainController.Get<SoundController>()!;
        var t = Find.Component<ProceduralTerrain>()!;
        Vector3 At(Vector2 p) => new(p.X, t.field!.SampleHeight(p.X, p.Y) + 0.3f, p.Y);
        var places = AmbiencePlaces.Gather();
        Assert.NotEmpty(places.houses);
        var lake = t.lakes[0];
        // Steps from the lake's centre towards negative x, half a unit at a time, to the first
        // ground more than 0.3 above the water; throws if none lies within 99.5 units.
        var shore = Enumerable.Range(0, 200).Select(i => lake.center + new Vector2(-i * 0.5f, 0)).First(p => t.field!.SampleHeight(p.X, p.Y) - t.waterLevel > 0.3f);

        // Leaves the player at the spot after six seconds for the volumes to settle. The reads
        // that follow a call depend on this: they take another layer's volume at the same place,
        // so keep their order.
        float Layer(Vector3 at, int layer)
        {
            f.Player.rb!.position = at;
            f.StepSeconds(6f);
            return sounds.ambienceLayers[layer]!.volume;
        }
        float villageInVillage = Layer(At(places.houses[0] + new Vector2(3f, 3f)), AmbienceMix.Village);
        float waterInVillage = sounds.ambienceLayers[AmbienceMix.Water]!.volume;
        float waterAtShore = Layer(At(shore), AmbienceMix.Water);
        float villageAtShore = sounds.ambienceLayers[AmbienceMix.Village]!.volume;
        float birdsInMeadow = Layer(At(t.flats[1].center), AmbienceMix.Birds);
        Assert.True(villageInVillage > 0.25f && villageInVillage > villageAtShore * 3f, $"village {villageInVillage} vs {villageAtShore} at the shore");
        Assert.True(waterAtShore > 0.25f && waterAtShore > waterInVillage * 3f, $"water {waterAtShore} vs {waterInVillage} in the village");
        Assert.True(birdsInMeadow > 0.1f);
        // Wind is everywhere, and no layer reaches the level of a cry (played at full volume).
        foreach (var s in sounds.ambienceLayers) Assert.InRange(s!.volume, 0f, SoundController.AmbienceMixLevel);
        Assert.True(sounds.ambienceLayers[AmbienceMix.Wind]!.volume > 0.1f);
    }
}
