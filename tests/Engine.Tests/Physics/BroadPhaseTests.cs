using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// A herd wandering over hills among rocks, small zones and one wide zone, some rocks pushed about (as markers
    /// are moved), coins dropped and picked up as the run goes; returns every report and query answer in order.
    /// </summary>
    static List<string> Run(bool bruteForce, float cellSize, bool outpost = false, bool prefetch = false)
    {
        using var host = new TestHost(seed: 7);
        EventLog.Journal = new();
        var world = PhysicsWorld.Of(host.Runtime);
        world.BruteForce = bruteForce;
        // A herd this small stays in the caches and the step leaves its look-ahead out; switched on, the same reports must come.
        if (prefetch) world.PrefetchFrom = 0;
        world.CellSize = cellSize;
        World.Terrain(host, 64, (x, z) => MathF.Sin(x * 0.2f) + MathF.Cos(z * 0.15f));
        var rng = new Random(11);
        var rocks = new List<BoxCollider>();
        for (int i = 0; i < 12; i++)
        {
            var rock = World.Box(host, $"rock{i}", new Vector3(rng.NextSingle() * 60, 1, rng.NextSingle() * 60), new Vector3(2, 2, 2), trigger: i % 3 == 0);
            rock.Owner.AddComponent<EventLog>().label = rock.Owner.Name;
            rocks.Add(rock);
        }
        var coins = new List<SceneObject>();
        var near = new List<Collider>();
        var wide = World.Box(host, "plain", new Vector3(32, 0, 32), new Vector3(40, 6, 40), trigger: true);
        wide.Owner.AddComponent<EventLog>().label = "plain";
        var herd = new List<(Rigidbody rb, Vector3 dir)>();
        var far = new List<(Rigidbody rb, Vector3 dir)>();
        // A few bodies kilometres away: the occupied cells are then too sparse for a dense table and are hashed.
        for (int i = 0; outpost && i < 6; i++)
        {
            var rb = World.Body(host, $"far{i}", new Vector3(5000 + i * 1.5f, 2.2f, 5000 + (i % 2) * 2f), kinematic: true);
            World.Capsule(rb.Owner);
            World.Sphere(rb.Owner, 2f, trigger: true);
            rb.Owner.AddComponent<EventLog>().label = rb.Owner.Name;
            far.Add((rb, Vector3.Normalize(new Vector3(i % 3 - 1, 0, 1))));
        }
        for (int i = 0; i < 30; i++)
        {
            // Kinematic, so the outcome does not depend on the order the solver meets the pairs in.
            var rb = World.Body(host, $"c{i}", new Vector3(rng.NextSingle() * 60, 2.2f, rng.NextSingle() * 60), kinematic: true);
            World.Capsule(rb.Owner);
            World.Sphere(rb.Owner, 2f, trigger: true);
            rb.Owner.AddComponent<EventLog>().label = rb.Owner.Name;
            float a = rng.NextSingle() * MathF.Tau;
            herd.Add((rb, new Vector3(MathF.Cos(a), 0, MathF.Sin(a))));
        }
        // The player with its wide zone, which covers too many cells for the grid at small cell sizes.
        var player = World.Body(host, "player", new Vector3(30, 2.2f, 30), kinematic: true);
        World.Capsule(player.Owner);
        World.Sphere(player.Owner, 20f, trigger: true);
        player.Owner.AddComponent<EventLog>().label = "player";
        herd.Add((player, Vector3.Normalize(new Vector3(1, 0, 0.3f))));
        for (int step = 0; step < 200; step++)
        {
            foreach (var (rb, dir) in herd)
            {
                var p = rb.Transform.Position + dir * 0.15f;
                p.X = (p.X + 64) % 64; p.Z = (p.Z + 64) % 64;
                rb.MovePosition(p);
            }
            foreach (var (rb, dir) in far) rb.MovePosition(rb.Transform.Position + dir * 0.1f);
            // Statics that move, join and leave after the first steps.
            if (step % 7 == 3)
            {
                var r = rocks[step % rocks.Count].Transform;
                r.Position = new Vector3((r.Position.X + 9) % 64, r.Position.Y, (r.Position.Z + 5) % 64);
                world.OverlapSphere(r.Position, 1.5f, near);
                EventLog.Journal.Add($"{step}:near {r.Owner.Name}:" + string.Join(",", near.Select(c => c.Owner.Name)));
            }
            if (step % 20 == 10)
            {
                var coin = host.Create($"coin{step}", new Vector3(rng.NextSingle() * 60, 1.5f, rng.NextSingle() * 60));
                World.Sphere(coin, 1f, trigger: true);
                coin.AddComponent<EventLog>().label = coin.Name;
                coins.Add(coin);
            }
            if (step % 30 == 25 && coins.Count > 0) { coins[0].Destroy(); coins.RemoveAt(0); }
            World.Steps(host, 1);
        }
        return EventLog.Journal;
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(1f)]   // colliders spread over many cells
    [InlineData(25f)]  // many colliders per cell
    [InlineData(4f, true)]
    [InlineData(4f, false, true)]
    public void The_grid_reports_exactly_what_testing_every_pair_reports(float cellSize, bool outpost = false, bool prefetch = false)
    {
        var reference = Run(bruteForce: true, cellSize, outpost);
        var grid = Run(bruteForce: false, cellSize, outpost, prefetch);
        if (prefetch) Assert.Equal(Run(bruteForce: false, cellSize), grid); // same order too
        if (outpost) Assert.Contains(grid, e => e.Contains("far1") && e.Contains(":enter:"));
        Assert.True(reference.Count > 1000);
        Assert.Equal(reference.Where(e => e.Contains(":enter:")).Count(), grid.Where(e => e.Contains(":enter:")).Count());
        // The same reports; the order within a step may differ with the pair order.
        Assert.Equal(reference.OrderBy(e => e, StringComparer.Ordinal), grid.OrderBy(e => e, StringComparer.Ordinal));
    }
}

public class RegistrationChurnTests
{
    [Fact]
    public void Switching_a_body_off_and_on_among_statics_keeps_the_grids_consistent()
    {
        using var host = new TestHost(seed: 3);
        World.Terrain(host, 32, (x, z) => 0f);
        var rb = World.Body(host, "walker", new Vector3(10, 1, 10), kinematic: true);
        World.Capsule(rb.Owner);
        // Statics registered after the body, so removing the body moves a static into its slot.
        for (int i = 0; i < 4; i++) World.Box(host, $"rock{i}", new Vector3(10 + i, 1, 10), new Vector3(1, 1, 1), trigger: false);
        host.Step(3);
        rb.Owner.SetActive(false);
        host.Step(3);
        rb.Owner.SetActive(true);
        host.Step(3);
        Assert.True(PhysicsWorld.Of(host.Runtime).Colliders.Count >= 5);
    }
}
