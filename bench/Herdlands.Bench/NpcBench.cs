using System.Diagnostics;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Bench;

/// <summary>
/// Per-frame cost of a populated world: wandering creatures walking between destinations and pairs of fighters
/// biting each other, with their decision ticks and movement. The physics step is timed apart and left out.
/// </summary>
public static class NpcBench
{
    /// <summary>Times the physics step so it can be taken out of the frame.</summary>
    sealed class TimedSystem(IFixedStepSystem inner) : IFixedStepSystem
    {
        public long ticks;
        public void Step(float dt)
        {
            long t0 = Stopwatch.GetTimestamp();
            inner.Step(dt);
            ticks += Stopwatch.GetTimestamp() - t0;
        }
    }

    /// <summary>Arguments: number of creatures (200), share of fighters; without a share, 0.4 and then 0 (wanderers only).</summary>
    public static void Run(string[] args)
    {
        int creatures = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        if (args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var f)) Measure(creatures, f);
        else
        {
            Measure(creatures, 0.4f);
            // The same crowd without fights: what the behaviour itself allocates, apart from the bites' bookkeeping.
            Measure(creatures, 0f);
        }
    }

    static void Measure(int creatures, float share)
    {
        int fighters = ((int)(creatures * share)) & ~1;
        int wanderers = creatures - fighters;
        Log.EchoToConsole = false;
        using var host = new TestHost(seed: 11);

        var registry = BenchScenes.MainWithCombat(host);
        var pool = host.Create("Pool").AddComponent<PullController>();
        registry.controllers.Add(pool);
        var ground = host.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.Layer = Layers.Ground;
        ground.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);

        var marker = BenchScenes.IdleMarker();

        var all = new List<NPC>(creatures);
        int side = (int)MathF.Ceiling(MathF.Sqrt(wanderers));
        for (int i = 0; i < wanderers; i++)
        {
            var npc = Creature(host, "Deer" + i, new Vector3((i % side) * 12f - side * 6f, 0, (i / side) * 12f - side * 6f),
                NPC.behaviorType.lookAround, DmgTaker.Type.neutral, marker, dealer: false);
            all.Add(npc);
        }
        var pairs = new List<(NPC, NPC)>();
        for (int i = 0; i < fighters / 2; i++)
        {
            var at = new Vector3(-250 + (i % 20) * 10f, 0, 200 + (i / 20) * 10f);
            var a = Creature(host, "WolfA" + i, at, NPC.behaviorType.attack, DmgTaker.Type.enemy, marker, dealer: true);
            var b = Creature(host, "WolfB" + i, at + new Vector3(0, 0, 1.6f), NPC.behaviorType.attack, DmgTaker.Type.enemy, marker, dealer: true);
            b.Transform.Rotation = MathX.Euler(0, 180, 0);
            all.Add(a); all.Add(b);
            pairs.Add((a, b));
        }
        host.Step(2);
        foreach (var (a, b) in pairs)
        {
            a.GetComponent<DmgDealer>()!.currentTarget = b.GetComponent<DmgTaker>();
            b.GetComponent<DmgDealer>()!.currentTarget = a.GetComponent<DmgTaker>();
            a.currentBehaivorType = b.currentBehaivorType = NPC.behaviorType.attack;
        }

        var rt = host.Runtime;
        var timed = new TimedSystem(PhysicsWorld.Of(rt));
        rt.FixedSystems[rt.FixedSystems.IndexOf(PhysicsWorld.Of(rt))] = timed;

        // Warm-up: every wanderer has chosen a few destinations, so its markers exist and are reused.
        for (int i = 0; i < 1200; i++) rt.Frame(1f / 60f);

        const int frames = 1200;
        var frameMs = new List<double>(frames);
        var npcMs = new List<double>(frames);
        long physicsTotal = 0;
        long hpBefore = HealthLeft(all);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long p0 = timed.ticks;
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            long total = Stopwatch.GetTimestamp() - t0;
            long physics = timed.ticks - p0;
            physicsTotal += physics;
            frameMs.Add(total * 1000.0 / Stopwatch.Frequency);
            npcMs.Add((total - physics) * 1000.0 / Stopwatch.Frequency);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int gcs = GC.CollectionCount(0) - gcBefore;
        long hits = hpBefore - HealthLeft(all);

        if (Environment.GetEnvironmentVariable("NPC_BENCH_DEBUG") == "1")
            foreach (var (a, b) in pairs.Take(4))
                Console.WriteLine($"  pair {a.currentBehaivorType}/{b.currentBehaivorType} hp {a.GetComponent<DmgTaker>()!.currentHP}/{b.GetComponent<DmgTaker>()!.currentHP} d={Vector3.Distance(a.Transform.Position, b.Transform.Position):F2}");
        int walking = 0, fighting = 0, destinations = 0;
        foreach (var npc in all)
        {
            if (npc.currentBehaivorType is NPC.behaviorType.attack or NPC.behaviorType.chase) fighting++;
            if (npc.canMoveBehaivor) walking++;
            if (npc.currentBehaivor != null) destinations++;
        }
        double median = BenchRegistry.Median(npcMs);
        Console.WriteLine($"npc: {wanderers} wandering + {fighters} fighting creatures, {frames} frames at 60 fps");
        Console.WriteLine($"  whole frame: median {BenchRegistry.Median(frameMs):F3} ms, p95 {BenchRegistry.Percentile(frameMs, 0.95):F3} ms");
        Console.WriteLine($"  physics step (left out): {physicsTotal * 1000.0 / Stopwatch.Frequency / frames:F3} ms/frame");
        Console.WriteLine($"  creatures without physics: median {median:F3} ms, p95 {BenchRegistry.Percentile(npcMs, 0.95):F3} ms");
        Console.WriteLine($"  allocated {bytes / (double)frames:F1} B/frame ({bytes} B in all), gen-0 collections {gcs}; bites landed {hits} ({(hits > 0 ? bytes / (double)hits : 0):F0} B per bite)");
        Console.WriteLine($"  at the end: {walking} walking, {fighting} fighting, {destinations} with a destination");
        Console.WriteLine($"  target: <= 1 ms/frame, 0 B/frame -> {(median <= 1.0 && bytes == 0 ? "met" : "NOT met")}"
            + (bytes > 0 && hits > 0 ? " (the allocation comes with the bites: damage dealing and the attack animation)" : ""));
    }

    static long HealthLeft(List<NPC> all)
    {
        long sum = 0;
        foreach (var npc in all) sum += npc.GetComponent<DmgTaker>()!.currentHP;
        return sum;
    }

    static NPC Creature(TestHost host, string name, Vector3 at, NPC.behaviorType behaviour, DmgTaker.Type attitude, IdleBehaivor marker, bool dealer)
    {
        var o = host.Create(name, at);
        BenchScenes.CreatureBody(o);
        var animator = o.AddComponent<Animator>();
        BenchScenes.AddEndlessTaker(o, attitude);
        if (dealer) BenchScenes.AddBiter(o, attackCD: 1f);
        var npc = o.AddComponent<NPC>();
        npc.animator = animator;
        npc.currentBehaivorType = behaviour;
        npc.movementForce = 2.5f;
        npc.rotationSpeed = 4f;
        npc.groundLayer = 1 << Layers.Ground;
        npc.idleBehavorPrefub = marker;
        npc.radius = 20f;
        npc.visionDistance = 30f;
        npc.minDistanceToRunAway = 15f;
        npc.minTimeBeforeTurn = 0.5f; npc.maxTimeBeforeTurn = 2f;
        npc.minIdleTime = 0.5f; npc.maxIdleTime = 3f;
        return npc;
    }
}
