using System.Diagnostics;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Bench;

/// <summary>
/// Physics step cost with a herd on a terrain: every body has a solid capsule and a trigger sphere, walks by move
/// requests like a creature, falls with gravity and lands on the ground. The same scene is measured with the grid
/// broad phase and with every pair tested, at 100 to 6,400 bodies at the same density
/// (every pair only up to 1,600, where it already takes tens of milliseconds).
/// Beside the wall-clock median, the stepping thread's own processor time per step (<see cref="ThreadClock"/>), and
/// at the end each size's grid step split into its parts.
/// Arguments: body counts (default 100 400 800 1600 3200 6400), "steps=N" measured steps per variant (default 300).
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

    /// <summary>One herd on its own engine runtime.</summary>
    sealed class Scene
    {
        public int n;
        public TestHost host = null!;
        public PhysicsWorld world = null!;
        public Action move = null!;
        public List<double> grid = new(), brute = new();
        public long gridBytes, bruteBytes;
        // Processor time of the stepping thread over all measured grid steps.
        public double gridCpu;
        public int gridSteps, bruteSteps, pairs;
        // Summed time of each part of the measured grid steps.
        public long[] phases = new long[(int)PhysicsWorld.StepPhase.Count];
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
        if (counts.Count == 0) counts.AddRange(new[] { 100, 400, 800, 1600, 3200, 6400 });
        counts.Sort();

        Console.WriteLine($"physics: bodies with a solid capsule and a trigger sphere (r 2) walking on a terrain, 25 m² each; {steps} measured steps per variant");
        var scenes = new List<Scene>();
        _ = ThreadClock.Milliseconds; // binds the system call before anything is measured
        try
        {
            foreach (int n in counts) scenes.Add(Build(n));
            // Both variants of every size run a while first, so the code is fully compiled and the pair tables have
            // grown to size before anything is measured.
            foreach (var sc in scenes)
            {
                sc.host.Runtime.MakeCurrent();
                for (int i = 0; i < 150; i++) { sc.move(); sc.world.Step(0.02f); }
                sc.world.BruteForce = true;
                for (int i = 0; i < (sc.n > 1600 ? 0 : sc.n >= 1600 ? 20 : 100); i++) { sc.move(); sc.world.Step(0.02f); }
                sc.world.BruteForce = false;
                for (int i = 0; i < 300; i++) { sc.move(); sc.world.Step(0.02f); }
            }
            // Measured in short blocks taking turns, so every size and variant sees the same machine load.
            const int block = 25;
            for (int done = 0; done < steps; done += block)
                foreach (var sc in scenes)
                {
                    sc.host.Runtime.MakeCurrent();
                    sc.gridSteps += Timed(sc, block, bruteForce: false);
                    // All pairs at the larger sizes is slow: a fifth as many steps, none beyond 1,600.
                    if (sc.n <= 1600) sc.bruteSteps += Timed(sc, sc.n >= 1600 ? block / 5 : block, bruteForce: true);
                    sc.pairs = sc.world.ActivePairCount;
                }

            Console.WriteLine("  bodies  pairs | grid median     p95  alloc/step  growth   cpu/step  growth | all pairs median     p95  alloc/step");
            Scene? prev = null;
            foreach (var sc in scenes)
            {
                // Growth per doubling of the body count, whatever the step between the sizes asked for.
                string growth = prev == null ? "" : $"x{Growth(Median(prev.grid), Median(sc.grid), prev.n, sc.n):F2}";
                string cpuGrowth = prev == null ? "" : $"x{Growth(Cpu(prev), Cpu(sc), prev.n, sc.n):F2}";
                string brute = sc.bruteSteps == 0 ? "   (not run above 1,600)" : $"{Median(sc.brute),11:F3} ms {P95(sc.brute),7:F3} {sc.bruteBytes / (double)sc.bruteSteps,7:F1} B";
                Console.WriteLine($"  {sc.n,6} {sc.pairs,6} | {Median(sc.grid),8:F3} ms {P95(sc.grid),7:F3} {sc.gridBytes / (double)sc.gridSteps,7:F1} B {growth,7} {Cpu(sc),7:F3} ms {cpuGrowth,7} | {brute}");
                prev = sc;
            }
            var s400 = scenes.Find(x => x.n == 400);
            var big = scenes.FindAll(x => x.n > 400);
            if (s400 != null && big.Count > 0)
            {
                double worst = 0;
                prev = s400;
                foreach (var sc in big)
                {
                    worst = Math.Max(worst, Math.Pow(Median(sc.grid) / Median(prev.grid), 1 / Math.Log2(sc.n / (double)prev.n)));
                    prev = sc;
                }
                double worstCpu = 0;
                prev = s400;
                foreach (var sc in big) { worstCpu = Math.Max(worstCpu, Growth(Cpu(prev), Cpu(sc), prev.n, sc.n)); prev = sc; }
                bool met = Median(s400.grid) <= 1.0 && worst <= 2.2 && scenes.TrueForAll(x => x.gridBytes == 0);
                Console.WriteLine($"  target: grid <= 1 ms at 400, at most x2.2 per doubling above it (worst x{worst:F2}; by thread time x{worstCpu:F2}), 0 B per steady step -> {(met ? "met" : "NOT met")}");
            }
            // Where a grid step's time goes, so a size that grows faster than the rest shows which part does it.
            Console.WriteLine("  grid step by part (ms per step):");
            Console.Write("  bodies");
            foreach (var name in Enum.GetNames<PhysicsWorld.StepPhase>()[..(int)PhysicsWorld.StepPhase.Count]) Console.Write($" {name.ToLowerInvariant(),9}");
            Console.WriteLine();
            foreach (var sc in scenes)
            {
                Console.Write($"  {sc.n,6}");
                foreach (long t in sc.phases) Console.Write($" {t * 1000.0 / Stopwatch.Frequency / Math.Max(1, sc.gridSteps),9:F3}");
                Console.WriteLine();
            }
        }
        finally
        {
            foreach (var sc in scenes) sc.host.Dispose();
        }
    }

    static double Growth(double from, double to, int n0, int n1) => Math.Pow(to / from, 1 / Math.Log2(n1 / (double)n0));
    static double Cpu(Scene sc) => sc.gridCpu / Math.Max(1, sc.gridSteps);

    static double Median(List<double> xs) => BenchRegistry.Median(new List<double>(xs));
    static double P95(List<double> xs) => BenchRegistry.Percentile(new List<double>(xs), 0.95);

    static Scene Build(int n)
    {
        var host = new TestHost(seed: 3);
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
        return new Scene { n = n, host = host, world = world, move = Move };
    }

    static readonly long[] phaseBefore = new long[(int)PhysicsWorld.StepPhase.Count];

    static int Timed(Scene sc, int steps, bool bruteForce)
    {
        var world = sc.world;
        world.BruteForce = bruteForce;
        var times = bruteForce ? sc.brute : sc.grid;
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sc.move();
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpu0 = ThreadClock.Milliseconds;
            if (!bruteForce) Array.Copy(world.phaseTicks, phaseBefore, phaseBefore.Length);
            sw.Restart();
            world.Step(0.02f);
            sw.Stop();
            if (!bruteForce)
                for (int k = 0; k < phaseBefore.Length; k++) sc.phases[k] += world.phaseTicks[k] - phaseBefore[k];
            if (!bruteForce) sc.gridCpu += ThreadClock.Milliseconds - cpu0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bruteForce) sc.bruteBytes += bytes; else sc.gridBytes += bytes;
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        world.BruteForce = false;
        return steps;
    }

    static Vector3 RandomDir(Random rng)
    {
        float a = rng.NextSingle() * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }
}
