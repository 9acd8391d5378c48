/*
 * Checks the road networks of three locations, both as plain data and in built scenes. Of gathers
 * a location's keys, roads, fords, heights and bridge test into one Network, and Course turns a
 * road into its full line of points, so the same walk along a road serves each location. The data
 * test samples that line for slope, depth and borders, and the scene test samples it for solid
 * obstacles. Two more tests use the hills scenes' NavigationController: one asks for a route
 * between each pair of key points, the other steers a wolf along one.
 */
using System.Numerics;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Game.Tests.Content;
using Xunit;

namespace Herdlands.Game.Tests.Missions;

public class RoadNetworkTests
{
    /// <summary>
    /// Puts the two end keys around the checkpoints, so that the first and last stretch are checked
    /// too. Both names must be among the keys, or First throws.
    /// </summary>
    static List<Vector2> Course(HillsRoads.Road r, HillsRoads.Key[] keys)
    {
        Vector2 At(string name) => keys.First(k => k.Name == name).At;
        var pts = new List<Vector2> { At(r.From) };
        pts.AddRange(HillsRoads.Checkpoints(r, keys));
        pts.Add(At(r.To));
        return pts;
    }

    /// <summary>A location's roads and ground: its fords, and where a bridge carries the way over the water.</summary>
    sealed record Network(HillsRoads.Key[] Keys, HillsRoads.Road[] Roads, Vector2[] Fords, float Half, float Water, Func<Vector2, float> Height, Func<Vector2, bool> OnBridge);

    /// <summary>
    /// Any name other than hills and savanna gives the fantasy land. Only that one has a bridge,
    /// taken as a circle around its centre with half its length plus 1 as radius.
    /// </summary>
    static Network Of(string location) => location switch
    {
        "hills" => new(HillsRoads.Keys, HillsRoads.Roads, new[] { HillsWorld.NorthFord, HillsWorld.EastFord }, HillsWorld.Half, HillsWorld.WaterLevel, HillsWorld.Height, _ => false),
        "savanna" => new(SavannaRoads.Keys, SavannaRoads.Roads, SavannaWorld.Sandbanks, SavannaWorld.Half, SavannaWorld.WaterLevel, SavannaWorld.Height, _ => false),
        _ => new(FantasyRoads.Keys, FantasyRoads.Roads, new[] { FantasyWorld.Ford }, FantasyWorld.Half, FantasyWorld.WaterLevel, FantasyWorld.Height,
            p => Vector2.Distance(p, FantasyWorld.BridgeCenter) < FantasyWorld.BridgeLength * 0.5f + 1f),
    };

    [Theory]
    [InlineData("hills")]
    [InlineData("savanna")]
    [InlineData("fantasy")]
    public void Every_road_keeps_to_walkable_ground_and_crosses_water_only_at_the_fords_and_bridges(string location)
    {
        var net = Of(location);
        var (fords, keys, half, water, height) = (net.Fords, net.Keys, net.Half, net.Water, net.Height);
        foreach (var r in net.Roads)
        {
            var pts = Course(r, keys);
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                // The extra 0.01 allows for rounding in the placing of the checkpoints.
                Assert.True(Vector2.Distance(pts[i], pts[i + 1]) <= HillsRoads.Spacing + 0.01f, $"{r.From}-{r.To}: checkpoints {i} and {i + 1} too far apart");
                // Cuts the stretch into pieces about one unit long: 7.6 units give 7 pieces of
                // about 1.09. The minimum of 1 keeps a stretch shorter than a unit from being
                // skipped.
                int n = Math.Max(1, (int)Vector2.Distance(pts[i], pts[i + 1]));
                for (int k = 0; k < n; k++)
                {
                    var a = Vector2.Lerp(pts[i], pts[i + 1], k / (float)n);
                    var b = Vector2.Lerp(pts[i], pts[i + 1], (k + 1) / (float)n);
                    Assert.True(MathF.Abs(a.X) < half - 40f && MathF.Abs(a.Y) < half - 40f, $"{r.From}-{r.To} runs into the border at {a}");
                    // Over a bridge the deck carries the way, whatever the ground does under it.
                    if (net.OnBridge(a) || net.OnBridge(b)) continue;
                    float ha = height(a), hb = height(b);
                    // Height change over ground distance, so 1.2 is a slope of about 50 degrees,
                    // uphill or downhill.
                    Assert.True(MathF.Abs(hb - ha) / Vector2.Distance(a, b) < 1.2f, $"{r.From}-{r.To} too steep at {a}");
                    // Dry ground needs no further check. Below the water level the point must be
                    // within 12 of a ford and less than 1.2 deep.
                    if (ha >= water) continue;
                    Assert.True(fords.Any(f => Vector2.Distance(f, a) < 12f), $"{r.From}-{r.To} in water away from a ford at {a}");
                    Assert.True(ha > water - 1.2f, $"{r.From}-{r.To} too deep at {a}");
                }
            }
        }
    }

    [Fact]
    public void Each_hills_scene_carries_the_whole_network_and_a_route_joins_any_two_key_points()
    {
        using var f = new HillsFixture("BEAR_HILLS");
        var nav = MainController.Get<NavigationController>()!;
        var map = nav.paths!;
        // Compares the names in order, so the scene has to list its key points just as the data
        // does.
        Assert.Equal(HillsRoads.Keys.Select(k => k.Name), map.keyPoints.Select(k => k.name));
        Assert.Equal(HillsRoads.Roads.Length, map.paths.Count);
        foreach (var want in new[] { "Village", "LakeShore", "NorthMeadow", "WestMeadow", "SouthMeadow", "PineForest", "OakWood", "SouthWood", "DeepWood", "NorthFord", "EastFord" })
            Assert.Contains(map.keyPoints, k => k.name == want);
        var mc = MainController.Get<MissionController>()!;
        Assert.Null(mc.Owner.GetComponent<MainController>());
        Assert.NotNull(mc.finish);
        Assert.NotNull(NavigationArrow.Instance);

        var keys = map.keyPoints;
        foreach (var a in keys)
            foreach (var b in keys)
            {
                if (a == b) continue;
                var chain = nav.GetLongPathFromAToB(a, b);
                // A route holds both of its ends, so even two neighbouring points give at least
                // two entries.
                Assert.True(chain.Count >= 2, $"no route {a.name} to {b.name}");
                Assert.Same(a, chain[0]);
                Assert.Same(b, chain[^1]);
                // The distance here includes the difference in height, hence the wider allowance
                // of 1 over the spacing.
                for (int i = 0; i + 1 < chain.Count; i++)
                    Assert.True(Vector3.Distance(chain[i].Transform.Position, chain[i + 1].Transform.Position) < HillsRoads.Spacing + 1f);
            }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_wolf_walks_a_route_over_the_east_ford_checkpoint_by_checkpoint()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        var nav = MainController.Get<NavigationController>()!;
        var keys = nav.paths!.keyPoints;
        var chain = nav.GetLongPathFromAToB(keys.Single(k => k.name == "LakeShore"), keys.Single(k => k.name == "SouthMeadow"));
        Assert.Contains(chain, w => w is KeyWayPoint { name: "EastFord" });
        var p = f.Player;
        // Companions and wild creatures are taken away so that only the ground itself can stop the
        // wolf.
        foreach (var m in p.GetComponent<SquadLeader>()!.squadMembers) m.Owner.SetActive(false);
        f.Pool.player = null;
        foreach (var item in f.Pool.CurrentNPCs.ToList()) item.transform?.Owner.Destroy();
        var rb = p.GetComponent<Rigidbody>()!;
        // Starts one unit above the first checkpoint, and the five steps after it let the body
        // drop towards the ground.
        rb.position = chain[0].Transform.Position + Vector3.UnitY;
        f.Host.Step(5);
        for (int i = 1; i < chain.Count; i++)
        {
            var goal = chain[i].Transform.Position;
            int steps = 0;
            // Steps are counted only while the wolf is outside the radius, up to 1500, or 30
            // seconds. When time runs out the last test still raises the count, to 1501, so the
            // assert below fails. Height is ignored, as a checkpoint may lie above or below the
            // body.
            while (Flat(p.Transform.Position - goal) > HillsRoads.CheckpointRadius && steps++ < 50 * 30)
            {
                var d = goal - p.Transform.Position;
                // Turns the wolf towards the goal again at each step. Zero degrees faces +Z, so a
                // goal straight along +X gives 90.
                p.Transform.Rotation = MathX.Euler(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
                f.Host.Input.SetOnScreenAxis(InputAxes.Vertical, 1f);
                f.Host.Step();
            }
            Assert.True(steps < 50 * 30, $"checkpoint {i} of {chain.Count} not reached in 30 s, stuck at {p.Transform.Position}");
        }
        // Lets go of the stick, which would otherwise stay pushed forward.
        f.Host.Input.SetOnScreenAxis(InputAxes.Vertical, 0f);
    }

    /// <summary>How far from a road's line a walking animal's body needs the way clear.</summary>
    const float Clearance = 2.5f;

    [Theory]
    [InlineData("BEAR_HILLS")]
    [InlineData("ZEBRE_SAVANNA")]
    [InlineData("PONY_FANTAZY")]
    public void Nothing_solid_stands_on_a_road_between_its_checkpoints(string scene)
    {
        var net = Of(scene.EndsWith("HILLS") ? "hills" : scene.EndsWith("SAVANNA") ? "savanna" : "fantasy");
        using var f = new HillsFixture(scene);
        var keys = net.Keys;
        var height = net.Height;
        // Creatures move off the road themselves; only what stands still is in question.
        int still = Layers.AllMask & ~((1 << Layers.Creature) | (1 << Layers.Player) | (1 << Layers.Terrain) | (1 << Layers.Ground) | (1 << Layers.Water) | (1 << Layers.Food));
        var blocked = new List<string>();
        var hits = new List<Collider>();
        foreach (var r in net.Roads)
        {
            var pts = Course(r, keys);
            for (int i = 0; i + 1 < pts.Count; i++)
                for (float d = 0f, len = Vector2.Distance(pts[i], pts[i + 1]); d < len; d += 1f)
                {
                    var a = Vector2.Lerp(pts[i], pts[i + 1], d / len);

                    hits.Clear();
                    // Centred one unit above the ground at samples one unit apart, so with a
                    // radius of 2.5 neighbouring spheres overlap and leave no gaps along the line.
                    Physics.OverlapSphere(new Vector3(a.X, height(a) + 1f, a.Y), Clearance, hits, still, QueryTriggers.Ignore);
                    foreach (var c in hits)
                    {
                        // Colliders that belong to an Entity are let through too, whichever layer
                        // they are on.
                        if (c is TerrainCollider || c.GetComponentInParent<Entity>() != null) continue;
                        // A bridge is there to be walked over: its deck and parapets carry the road.
                        if (net.OnBridge(new Vector2(c.Transform.Position.X, c.Transform.Position.Z))) continue;
                        string what = $"{r.From}-{r.To}: {c.Owner.Name} at {c.Transform.Position}";
                        // One obstacle is met by several samples in a row but listed once for each
                        // road. Collecting them all lets a single failure name every blocked
                        // place.
                        if (!blocked.Contains(what)) blocked.Add(what);
                    }
                }
        }
        Assert.True(blocked.Count == 0, string.Join("; ", blocked));
    }

    /// <summary>
    /// Length on the ground plane, leaving out height.
    /// </summary>
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
