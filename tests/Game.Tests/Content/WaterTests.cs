using System.Numerics;
using Herdlands.Engine;
using Xunit;

namespace Herdlands.Game.Tests.Content;

/// <summary>Creatures in the hills' lake: they float at the surface instead of walking the bottom, and so does prey killed there.</summary>
public class WaterTests
{
    [Fact]
    public void A_creature_in_deep_water_swims_at_the_surface_and_its_carcass_floats_there_without_its_bar()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        var deer = Find.Components<NPC>().First(n => n.type == AnimalController.EntityTypes.Deer && n.IsLive);
        var lakes = Find.Component<ProceduralTerrain>()!.lakes[0];
        var at = new Vector3(lakes.center.X - lakes.radius * 0.4f, 0f, lakes.center.Y);
        Assert.True(Water.TryGetDepth(at, out float depth, out float surface) && depth > 2.5f, $"the lake is deep there ({depth})");
        // The wolf watches from the shore, near enough that the world around it keeps the deer.
        var shore = new Vector3(lakes.center.X - lakes.radius - 6f, surface + 8f, lakes.center.Y);
        f.Player.rb!.position = shore;
        deer.rb!.position = new Vector3(at.X, surface - depth + 0.1f, at.Z);
        f.StepSeconds(3f);
        Assert.Equal(WaterState.Swimming, deer.water);
        float top = deer.Transform.Position.Y + deer.BodyHeight;
        Assert.InRange(top, surface, surface + deer.BodyHeight * 0.6f);

        // Killed by the wolf there: a carcass that stays afloat, its health bar gone.
        var taker = deer.GetComponent<DmgTaker>()!;
        taker.TakeDMG(taker.currentHP + 1, f.Player.GetComponent<DmgDealer>());
        f.StepSeconds(3f);
        Assert.True(taker.isDead);
        Assert.True(deer.Owner.ActiveInHierarchy);
        Assert.InRange(deer.Transform.Position.Y + deer.BodyHeight, surface - 0.05f, surface + deer.BodyHeight);
        Assert.False(taker.hpBar!.Owner.ActiveSelf);
    }
}
