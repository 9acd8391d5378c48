/*
 * Tests the fantasy land through its committed content and through running scenes. The first test
 * regenerates the documents and compares them with the content folder, then checks how the
 * thirteen animals are divided between built-in scenes and bundles. The others load a scene with
 * HillsFixture, place the player's body by hand, step the simulation and check where creatures or
 * the player end up. Positions on the ground plane are Vector2 values whose Y holds the world Z.
 */
using System.Numerics;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game.Tests.Menu;
using Xunit;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Content;

/// <summary>The fantasy land as it is committed: documents up to date, its scenes built in or shipped, its kinds on their own ground, its islands and bridge usable.</summary>
public class FantasyContentTests
{
    /// <summary>
    /// Upper case as in the build list; the catalogue's bundle names end in lower case, so they are
    /// raised before being compared with these.
    /// </summary>
    static readonly string[] BuiltIn = { "PEGAS_FANTAZY", "UNICORN_FANTAZY", "PONY_FANTAZY", "OWL_FANTAZY" };

    [Fact]
    public void The_committed_fantasy_documents_are_what_the_generators_make_with_four_scenes_built_in_and_nine_shipped_as_bundles()
    {
        var content = HillsFixture.ContentFolder();
        var result = ContentGenerators.Run(content, new HashSet<string> { "fantasy-shots" });
        Assert.Empty(result.Errors);
        // The build list and the download catalogue are left out of this comparison and checked by
        // their contents below.
        var stale = result.Differences(content).Where(p => p != "build.json" && p != DlcCatalogue.Path).ToList();
        Assert.True(stale.Count == 0, "out of date (run dotnet run --project tools/ContentBuild): " + string.Join(", ", stale));
        var catalogue = new ContentCatalogue(content);
        Assert.True(catalogue.LoadBuildList());
        foreach (var s in BuiltIn) Assert.Contains(s, catalogue.BuildScenes);
        var fantasyBuilt = catalogue.BuildScenes.Where(s => s.EndsWith("_FANTAZY")).ToList();
        // With four different names found above, a count of four leaves room for no other fantasy
        // scene and no duplicate.
        Assert.Equal(4, fantasyBuilt.Count);

        // Every animal has a fantasy pair on the menu: thirteen in all, the nine others as downloads.
        MenuAssets.Register();
        var pairs = MenuSceneFixture.Pairs.Where(e => e.location == DataController.location.FANTAZY).ToList();
        Assert.Equal(Enum.GetValues<DataController.animal>().Length, pairs.Count);
        using var config = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, DlcCatalogue.Path)));
        var bundles = config.RootElement.GetProperty("fields").GetProperty("dlcList").EnumerateArray()
            .Select(d => d.GetProperty("name").GetString()!).Where(n => n.EndsWith("_fantazy")).ToList();
        // Thirteen animals less the four built in leaves nine, and the next check keeps a built-in
        // scene from being offered as a download too.
        Assert.Equal(9, bundles.Count);
        Assert.DoesNotContain(bundles, b => BuiltIn.Contains(b.ToUpperInvariant()));
    }

    [Fact]
    public void The_pony_starts_among_its_own_and_trolls_unicorns_and_townsfolk_appear_on_their_own_ground()
    {
        using var f = new HillsFixture("PONY_FANTAZY");
        var p = f.Player;
        Assert.Equal(Kind.Pony, p.animalType);
        Assert.Equal(DataController.location.FANTAZY, MainController.Get<DataController>()!.currentLocation);
        var squad = p.GetComponent<SquadLeader>()!;
        // Needed before the next line, because a check over all members passes on an empty squad.
        Assert.NotEmpty(squad.squadMembers);
        Assert.All(squad.squadMembers, m => Assert.Equal(Kind.Pony, m.GetComponent<NPC>()!.type));

        // Between the troll bridge and the silver glade, where the pool's reach takes in both.
        var between = new Vector2(-50f, 60f);
        p.rb!.position = FantasyWorld.OnGround(between.X, between.Y, 0.5f);
        // Keeps the place where each creature was first noticed, since it may wander off its
        // ground later. Looking every half second for 20 seconds puts that place within half a
        // second's walk of where it appeared, and the widened radii below allow for that.
        var firstSeen = new Dictionary<Transform, (Kind kind, Vector2 at)>();
        for (int s = 0; s < 40; s++)
        {
            f.StepSeconds(0.5f);
            foreach (var item in f.Pool.CurrentNPCs)
                if (item.transform is { } t && !firstSeen.ContainsKey(t))
                    firstSeen[t] = (item.spawnedAs, new Vector2(t.Position.X, t.Position.Z));
        }
        Assert.Empty(f.Errors);
        Assert.True(f.Pool.CurrentNPCs.Count >= 15, $"only {f.Pool.CurrentNPCs.Count} creatures around");
        var kinds = firstSeen.Values.Select(v => v.kind).ToHashSet();
        // These three kinds have to turn up; the ground rules further down then apply to whichever
        // creatures were seen.
        foreach (var k in new[] { Kind.Pony, Kind.Unicorn, Kind.Troll })
            Assert.Contains(k, kinds);
        // Any one of the four grounds is enough. Rocks and the mushroom wood scale with their own
        // radius, so a rock of radius 10 accepts trolls up to 18 m from its centre, while the
        // bridge and the caves use fixed distances.
        bool TrollGround(Vector2 at) => Vector2.Distance(at, FantasyWorld.BridgeCenter) < 30f
            || FantasyWorld.Caves.Any(c => Vector2.Distance(at, c.At) < 22f)
            || FantasyWorld.Ridge.Any(r => Vector2.Distance(at, r.Center) < r.Radius * 1.8f)
            || Vector2.Distance(at, FantasyWorld.MushroomWood.Center) < FantasyWorld.MushroomWood.Radius * 1.5f;
        foreach (var (kind, at) in firstSeen.Values)
        {
            if (kind == Kind.Troll) Assert.True(TrollGround(at), $"a troll appeared away from bridges, caves and rocks at {at}");
            if (kind == Kind.Unicorn)
                Assert.True(FantasyWorld.Glades.Any(g => Vector2.Distance(at, g.Center) < g.Radius * 1.5f), $"a unicorn appeared outside the glades at {at}");
            if (kind is Kind.Man or Kind.Women or Kind.Boy)
                Assert.True(Vector2.Distance(at, FantasyWorld.TownCenter) < FantasyWorld.WallRadius * 1.3f, $"a {kind} appeared outside the town at {at}");
        }
    }

    [Fact]
    public void The_pegasus_flies_down_onto_a_floating_island_and_stands_on_it()
    {
        using var f = new HillsFixture("PEGAS_FANTAZY");
        var p = f.Player;
        Assert.True(p.canFly);
        f.Pool.player = null;
        var top = FantasyWorld.IslandTopAt(0);
        p.rb!.position = top + new Vector3(0, 4f, 0);
        // One step only, so the flier is still close to the 4 m it was placed at when its height
        // is read.
        f.Host.Step();
        // Over the island the flier measures its height from the island, not from the meadow far below.
        Assert.InRange(p.DistanceToGround(), 3f, 5f);
        p.heightSlider!.value = -1f;
        // Three seconds of full descent must cover the 4 m, so a sinking speed below about 1.4 m/s
        // would fail here.
        f.StepSeconds(3f);
        p.heightSlider.value = 0f;
        Assert.True(p.landed, "the pegasus did not touch down");
        f.StepSeconds(2f);
        // Read two seconds after the slider is back at rest: a lower value means it sank through
        // the island, a higher one that it is hovering.
        Assert.InRange(p.Transform.Position.Y, top.Y - 0.2f, top.Y + 0.6f);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_pony_walks_over_the_troll_bridge_without_getting_its_feet_wet()
    {
        using var f = new HillsFixture("PONY_FANTAZY");
        var p = f.Player;
        f.Pool.player = null;
        // The pool loses its player before its creatures are destroyed, and the list is copied so
        // that destroying them cannot disturb the loop.
        foreach (var item in f.Pool.CurrentNPCs.ToList()) item.transform?.Owner.Destroy();
        foreach (var m in p.GetComponent<SquadLeader>()!.squadMembers) m.Owner.SetActive(false);
        // Single makes the test stop at once if a road key is missing or listed twice.
        Vector2 Key(string n) => FantasyRoads.Keys.Single(k => k.Name == n).At;
        var from = Key("BridgeSouth"); var to = Key("BridgeNorth");
        p.rb!.position = FantasyWorld.OnGround(from.X, from.Y, 0.5f);
        // Lets the pony drop the half metre onto the ground before its lowest point is recorded.
        f.Host.Step(5);
        float lowest = float.MaxValue;
        // At 50 steps a second this allows 20 seconds. The loop also ends within 2 m of the far
        // key, and the distance check after it tells arrival from running out of time.
        for (int i = 0; i < 50 * 20 && Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z), to) > 2f; i++)
        {
            var d = new Vector3(to.X, 0, to.Y) - p.Transform.Position;
            // Turned straight at the goal on every step, so only the walking is tested, not the
            // steering. Yaw 0 faces +Z, hence X comes first: a goal due +X gives Atan2(1, 0),
            // which is 90 degrees.
            p.Transform.Rotation = MathX.Euler(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
            f.Host.Input.SetOnScreenAxis(InputAxes.Vertical, 1f);
            f.Host.Step();
            lowest = MathF.Min(lowest, p.Transform.Position.Y);
        }
        f.Host.Input.SetOnScreenAxis(InputAxes.Vertical, 0f);
        Assert.True(Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z), to) <= 2f, $"stuck at {p.Transform.Position}");
        // The lowest point of the whole crossing counts, so one dip through the deck fails even if
        // the pony climbs out again.
        Assert.True(lowest > FantasyWorld.WaterLevel + 0.8f, $"went down to {lowest:F2}, the river is at {FantasyWorld.WaterLevel}");
    }
}
