using System.Diagnostics;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Bench;

/// <summary>
/// Physics step cost with a herd on a terrain: every body has a solid capsule and a trigger sphere, walks by move
/// requests like a creature, falls with gravity and lands on the ground. The same scene is measured with the grid
/// broad phase and with every pair tested, at 100, 400 and 1,600 bodies at the same density.
/// Arguments: body counts (default 100 400 1600), "steps=N" measured steps per variant (default 300).
/// </summary>
public static class PhysicsBench
{
    sealed class Listener : Component
    {
        public int enters, stays, exits;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
        protected internal override void OnTriggerStay(Collider other) => stays++;
        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    sealed class Walker
    {
        public Rigidbody rb = null!;
        public Vector3 dir;
        public int turnIn;
    }

    public static void Run(string[] args)
    {
        var counts = new List<int>();
        int steps = 300;
        foreach (var a in args)
        {
            if (a.StartsWith("steps=") && int.TryParse(a[6..], out int s)) steps = Math.Max(10, s);
            else if (int.TryParse(a, out int n) && n > 0) counts.Add(n);
        }
        if (counts.Count == 0) counts.AddRange(new[] { 100, 400, 1600 });

        Console.WriteLine($"physics: bodies with a solid capsule and a trigger sphere (r 2) walking on a terrain, 25 m² each; {steps} measured steps");
        Console.WriteLine("  bodies | grid median   p95     alloc/step  pairs | all-pairs median  p95     alloc/step");
        var results = new Dictionary<int, (double grid, double brute, long gridBytes)>();
        foreach (int n in counts)
        {
            var (g, gp, gb, pairs, b, bp, bb) = Measure(n, steps);
            results[n] = (g, b, gb);
            Console.WriteLine($"  {n,6} | {g,8:F3} ms {gp,7:F3} ms {gb / (double)steps,8:F1} B {pairs,6} | {b,11:F3} ms {bp,8:F3} ms {bb / (double)steps,8:F1} B");
        }
        if (results.TryGetValue(400, out var r400) && results.TryGetValue(1600, out var r1600))
        {
            double gg = r1600.grid / r400.grid, bg = r1600.brute / r400.brute;
            Console.WriteLine($"  growth 400 -> 1,600: grid x{gg:F2}, all pairs x{bg:F2}");
            bool met = r400.grid <= 1.0 && r1600.grid <= 5 * r400.grid && r400.gridBytes == 0 && r1600.gridBytes == 0;
            Console.WriteLine($"  target: grid <= 1 ms at 400, <= 5x that at 1,600, 0 B per steady step -> {(met ? "met" : "NOT met")}");
        }
    }

    static (double, double, long, int, double, double, long) Measure(int n, int steps)
    {
        using var host = new TestHost(seed: 3);
        var world = PhysicsWorld.Of(host.Runtime);
        float side = MathF.Sqrt(n * 25f);
        int samples = (int)MathF.Ceiling(side) + 1;
        var ground = new SceneObject("Terrain") { Layer = Layers.Terrain };
        ground.AddComponent<TerrainCollider>().heightField =
            HeightField.FromFunction(samples, samples, 1f, Vector3.Zero, (x, z) => 2f * MathF.Sin(x * 0.05f) + 1.5f * MathF.Cos(z * 0.07f));

        var rng = new Random(5);
        var walkers = new List<Walker>(n);
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject($"animal{i}") { Tag = "NPC", Layer = Layers.Creature };
            o.Transform.Position = new Vector3(2 + rng.NextSingle() * (side - 4), 6, 2 + rng.NextSingle() * (side - 4));
            var rb = o.AddComponent<Rigidbody>();
            rb.freezeRotation = true;
            var cap = o.AddComponent<CapsuleCollider>();
            cap.radius = 0.5f; cap.height = 2f;
            var zone = o.AddComponent<SphereCollider>();
            zone.isTrigger = true; zone.radius = 2f;
            o.AddComponent<Listener>();
            walkers.Add(new Walker { rb = rb, dir = RandomDir(rng), turnIn = rng.Next(20, 120) });
        }

        void Move()
        {
            const float speed = 3f, dt = 0.02f;
            foreach (var w in walkers)
            {
                if (--w.turnIn <= 0) { w.dir = RandomDir(rng); w.turnIn = rng.Next(20, 120); }
                var p = w.rb.Transform.Position;
                // Turn back at the edge of the ground.
                if (p.X < 2 && w.dir.X < 0 || p.X > side - 2 && w.dir.X > 0) w.dir.X = -w.dir.X;
                if (p.Z < 2 && w.dir.Z < 0 || p.Z > side - 2 && w.dir.Z > 0) w.dir.Z = -w.dir.Z;
                w.rb.MovePosition(p + w.dir * (speed * dt));
            }
        }

        // Let the herd fall to the ground and spread into steady pairs; both variants run a while first, so the
        // code is fully compiled and the pair tables have grown to size before anything is measured.
        for (int i = 0; i < 150; i++) { Move(); world.Step(0.02f); }
        world.BruteForce = true;
        for (int i = 0; i < (n >= 1600 ? 30 : 150); i++) { Move(); world.Step(0.02f); }
        world.BruteForce = false;
        for (int i = 0; i < 300; i++) { Move(); world.Step(0.02f); }

        var grid = Timed(world, Move, steps, bruteForce: false, out long gridBytes);
        int pairs = world.ActivePairCount;
        int bruteSteps = n >= 1600 ? Math.Min(steps, 60) : steps;
        var brute = Timed(world, Move, bruteSteps, bruteForce: true, out long bruteBytes);
        bruteBytes = bruteBytes * steps / bruteSteps;
        world.BruteForce = false;
        return (BenchRegistry.Median(grid), BenchRegistry.Percentile(grid, 0.95), gridBytes, pairs,
                BenchRegistry.Median(brute), BenchRegistry.Percentile(brute, 0.95), bruteBytes);
    }

    static List<double> Timed(PhysicsWorld world, Action move, int steps, bool bruteForce, out long bytes)
    {
        world.BruteForce = bruteForce;
        for (int i = 0; i < 20; i++) { move(); world.Step(0.02f); } // settle after the switch
        var times = new List<double>(steps);
        var sw = new Stopwatch();
        bytes = 0;
        for (int i = 0; i < steps; i++)
        {
            move();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(0.02f);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    static Vector3 RandomDir(Random rng)
    {
        float a = rng.NextSingle() * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }
}
