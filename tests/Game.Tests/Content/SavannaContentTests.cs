/*
 * Checks the committed savanna by regenerating its documents and by playing the zebra's scene. The
 * first test runs the savanna generator and lists the files that differ from those on disk. The
 * other two load ZEBRE_SAVANNA through HillsFixture, advance simulated time, and measure positions
 * against the rivers, rocks and village that SavannaWorld describes. Ground positions are Vector2
 * values whose Y holds the world's Z.
 */
using System.Numerics;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Xunit;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Content;

/// <summary>The savanna as it is committed: documents up to date, the zebra's scene loading, its kinds where they belong.</summary>
public class SavannaContentTests
{
    [Fact]
    public void The_committed_savanna_documents_are_what_the_generators_make_and_the_zebra_scene_is_built_in()
    {
        var content = HillsFixture.ContentFolder();
        var result = ContentGenerators.Run(content, new HashSet<string> { "savanna-scenes" });
        Assert.Empty(result.Errors);
        // The build list is left out of this comparison and checked separately below for the one
        // scene that matters here.
        var stale = result.Differences(content).Where(p => p != "build.json").ToList();
        Assert.True(stale.Count == 0, "out of date (run dotnet run --project tools/ContentBuild): " + string.Join(", ", stale));
        var catalogue = new ContentCatalogue(content);
        Assert.True(catalogue.LoadBuildList());
        Assert.Contains("ZEBRE_SAVANNA", catalogue.BuildScenes);
    }

    /// <summary>
    /// Metres to the nearer of the river and the waterhole's edge. Inside the waterhole the result
    /// is negative: 10 m from the centre of a 15 m pool gives -5.
    /// </summary>
    static float WaterDistance(Vector2 p)
        => MathF.Min(SavannaWorld.RiverDistance(p), Vector2.Distance(p, SavannaWorld.WaterholeCenter) - SavannaWorld.WaterholeRadius);

    [Fact]
    public void The_zebra_starts_among_its_own_and_each_wild_kind_appears_on_its_own_ground()
    {
        using var f = new HillsFixture("ZEBRE_SAVANNA");
        var p = f.Player;
        Assert.Equal(Kind.Zebre, p.animalType);
        Assert.Equal(DataController.location.SAVANNA, MainController.Get<DataController>()!.currentLocation);
        Assert.False(p.isPredator);
        var squad = p.GetComponent<SquadLeader>()!;
        // Assert.All passes on an empty list, so the squad must first be shown to have members.
        Assert.NotEmpty(squad.squadMembers);
        Assert.All(squad.squadMembers, m => Assert.Equal(Kind.Zebre, m.GetComponent<NPC>()!.type));
        Assert.Contains(Find.Components<PossibleFamilyMember>(), m => m.GetComponent<NPC>()!.type == Kind.Zebre);

        // Where each creature first appears: the pool only lets a kind in where its ground is.
        var firstSeen = new Dictionary<Transform, (Kind kind, Vector2 at)>();
        // 120 samples of half a second cover one minute of play. A position is therefore noted up
        // to half a second after the creature appeared, and the distances allowed below have to
        // leave room for that walk.
        for (int s = 0; s < 120; s++)
        {
            f.StepSeconds(0.5f);
            foreach (var item in f.Pool.CurrentNPCs)
                if (item.transform is { } t && !firstSeen.ContainsKey(t))
                    firstSeen[t] = (item.spawnedAs, new Vector2(t.Position.X, t.Position.Z));
        }
        Assert.Empty(f.Errors);
        var ground = SavannaWorld.Height(p.Transform.Position.X, p.Transform.Position.Z);
        Assert.InRange(p.Transform.Position.Y, ground - 0.3f, ground + 2f);
        Assert.True(f.Pool.CurrentNPCs.Count >= 20, $"only {f.Pool.CurrentNPCs.Count} creatures around");
        var kinds = firstSeen.Values.Select(v => v.kind).ToHashSet();
        foreach (var k in new[] { Kind.Zebre, Kind.Crocodile, Kind.Hippopotamus, Kind.Lion, Kind.Elephant })
            Assert.Contains(k, kinds);
        foreach (var (kind, at) in firstSeen.Values)
        {
            // Kinds that match none of these three conditions are not checked for place.
            if (kind is Kind.Crocodile or Kind.Hippopotamus)
                Assert.True(WaterDistance(at) < 30f, $"a {kind} appeared {WaterDistance(at):F0} m from the water at {at}");
            // The limit grows with the rock: an outcrop of radius 10 allows a lion up to 22 m from
            // its centre.
            if (kind == Kind.Lion)
                Assert.True(SavannaWorld.Outcrops.Any(o => Vector2.Distance(o.Center, at) < o.Radius * 2.2f), $"a lion appeared away from the rocks at {at}");
            if (kind is Kind.Man or Kind.Women or Kind.Boy)
                Assert.True(Vector2.Distance(SavannaWorld.VillageCenter, at) < SavannaWorld.VillageRadius * 1.5f, $"a {kind} appeared outside the village at {at}");
        }
        // Lions come as prides: the leader brings lionesses that follow it.
        Assert.Contains(Find.Components<PackMember>(), m => m.GetComponent<NPC>()!.type == Kind.Lion && m.leader != null);
    }

    [Fact]
    public void The_zebra_drinks_at_the_waterhole_and_grazes_the_plain_it_starts_on()
    {
        using var f = new HillsFixture("ZEBRE_SAVANNA");
        var p = f.Player;
        var rb = p.GetComponent<Rigidbody>()!;
        var gui = MainController.Get<GUIController>()!;
        f.Pool.player = null;
        f.StepSeconds(1);
        var thirst = p.GetComponent<Thirst>()!;
        var hunger = p.GetComponent<Hunger>()!;

        var c = SavannaWorld.WaterholeCenter;
        // This point lies 4 m inside the waterhole's edge, on the side of lower Z.
        var shore = new Vector2(c.X, c.Y - SavannaWorld.WaterholeRadius + 4f);
        // Starting slightly above the ground keeps the body from beginning inside it; the second
        // that follows lets it settle and the drink button appear.
        rb.position = new Vector3(shore.X, SavannaWorld.Height(shore) + 0.2f, shore.Y);
        f.StepSeconds(1);
        Assert.True(gui.drinkButton!.Owner.ActiveSelf);
        // A known value set right before the click means that a rise can only come from drinking.
        thirst.currentValue = 40;
        f.Roster.OnDrinkClick();
        Assert.True(thirst.currentValue > 40);

        // First throws if the scene has no plants; otherwise the nearest one must also lie within
        // 20 m of the spawn.
        var grass = Find.Components<Food>().Where(x => x.currentFoodType == Food.FoodType.Plant)
            .OrderBy(x => Vector2.Distance(new Vector2(x.Transform.Position.X, x.Transform.Position.Z), SavannaWorld.Spawn)).First();
        Assert.True(Vector2.Distance(new Vector2(grass.Transform.Position.X, grass.Transform.Position.Z), SavannaWorld.Spawn) < 20f);
        rb.position = grass.Transform.Position + new Vector3(0.8f, 0.3f, 0f);
        f.StepSeconds(0.6f);
        Assert.True(gui.eatButton!.Owner.ActiveSelf);
        hunger.currentValue = 40;
        f.Roster.OnEatClick();
        // Unlike drinking, which is checked straight after the click, eating is given half a
        // second to take effect.
        f.StepSeconds(0.5f);
        Assert.True(hunger.currentValue > 40);
        Assert.Empty(f.Errors);
    }
}
