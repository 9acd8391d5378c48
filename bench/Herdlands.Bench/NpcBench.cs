using System.Diagnostics;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Bench;

/// <summary>
/// Per-frame cost of a populated world: wandering creatures walking between destinations and pairs of fighters
/// biting each other, with their decision ticks, movement and the physics step. In the first run fighters die and
/// are replaced at once by copies of a template from the copy pool (as the spawn pool replaces its creatures:
/// destroyed copies rest and come back reset); the physics step is also shown on its own.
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

    /// <summary>
    /// Arguments: number of creatures (200), share of fighters; without a share, 0.4 with deaths and respawns, 0.4
    /// with fighters that cannot die, and 0 (wanderers only).
    /// </summary>
    public static void Run(string[] args)
    {
        int creatures = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        if (args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var f)) Measure(creatures, f, mortal: true);
        else
        {
            Measure(creatures, 0.4f, mortal: true);
            // The same fights without deaths, and the crowd without fights: what respawns and bites add.
            Measure(creatures, 0.4f, mortal: false);
            Measure(creatures, 0f, mortal: false);
        }
    }

    /// <summary>Health of a mortal fighter: one bite a second, so each dies after about this many seconds.</summary>
    const int MortalHP = 8;

    static void Measure(int creatures, float share, bool mortal)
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
            var at = new Vector3((i % side) * 12f - side * 6f, 0, (i / side) * 12f - side * 6f);
            var npc = Creature(host.Create("Deer" + i, at), at, NPC.behaviorType.lookAround, DmgTaker.Type.neutral, marker, dealer: false);
            all.Add(npc);
        }
        var pairs = new List<(NPC a, NPC b)>();
        var spots = new List<(Vector3 a, Vector3 b)>();
        // The fighter every replacement is copied from, as the pool copies a kind's template.
        var wolfTemplate = Creature(new SceneObject("Wolf", detached: true), Vector3.Zero, NPC.behaviorType.attack, DmgTaker.Type.enemy, marker, dealer: true, mortal);
        for (int i = 0; i < fighters / 2; i++)
        {
            var at = new Vector3(-250 + (i % 20) * 10f, 0, 200 + (i / 20) * 10f);
            var a = Creature(host.Create("WolfA" + i, at), at, NPC.behaviorType.attack, DmgTaker.Type.enemy, marker, dealer: true, mortal);
            var b = Creature(host.Create("WolfB" + i, at), at + new Vector3(0, 0, 1.6f), NPC.behaviorType.attack, DmgTaker.Type.enemy, marker, dealer: true, mortal);
            b.Transform.Rotation = MathX.Euler(0, 180, 0);
            all.Add(a); all.Add(b);
            pairs.Add((a, b));
            spots.Add((at, at + new Vector3(0, 0, 1.6f)));
        }
        host.Step(2);
        foreach (var (a, b) in pairs) Engage(a, b);

        // A fighter that died is gone; a copy of the template takes its place and the pair fights on.
        int respawns = 0;
        void Replace()
        {
            for (int i = 0; i < pairs.Count; i++)
            {
                var (a, b) = pairs[i];
                bool aGone = !a.IsLive, bGone = !b.IsLive;
                if (!aGone && !bGone) continue;
                if (aGone) { a = Respawn(wolfTemplate, spots[i].a, Quaternion.Identity); respawns++; }
                if (bGone) { b = Respawn(wolfTemplate, spots[i].b, MathX.Euler(0, 180, 0)); respawns++; }
                pairs[i] = (a, b);
                Engage(a, b);
            }
        }

        var rt = host.Runtime;
        var timed = new TimedSystem(PhysicsWorld.Of(rt));
        rt.FixedSystems[rt.FixedSystems.IndexOf(PhysicsWorld.Of(rt))] = timed;

        // Warm-up: every wanderer has chosen a few destinations, so its markers exist and are reused.
        for (int i = 0; i < 1200; i++) { rt.Frame(1f / 60f); Replace(); }
        respawns = 0;
        var copies = rt.Pool;
        int reusedBefore = copies.Reused, madeBefore = copies.Made, letGoBefore = copies.LetGo;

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
            Replace();
            long total = Stopwatch.GetTimestamp() - t0;
            long physics = timed.ticks - p0;
            physicsTotal += physics;
            frameMs.Add(total * 1000.0 / Stopwatch.Frequency);
            npcMs.Add((total - physics) * 1000.0 / Stopwatch.Frequency);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int gcs = GC.CollectionCount(0) - gcBefore;
        long hits = mortal ? 0 : hpBefore - HealthLeft(all);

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
        double whole = BenchRegistry.Median(frameMs);
        Console.WriteLine($"npc: {wanderers} wandering + {fighters} fighting creatures{(fighters > 0 ? mortal ? $" dying after ~{MortalHP} s and replaced by copies" : " that cannot die" : "")}, {frames} frames at 60 fps");
        Console.WriteLine($"  whole frame (physics included): median {whole:F3} ms, p95 {BenchRegistry.Percentile(frameMs, 0.95):F3} ms");
        Console.WriteLine($"  of which the physics step: {physicsTotal * 1000.0 / Stopwatch.Frequency / frames:F3} ms/frame; the creatures alone: median {median:F3} ms, p95 {BenchRegistry.Percentile(npcMs, 0.95):F3} ms");
        Console.WriteLine($"  allocated {bytes / (double)frames:F1} B/frame ({bytes} B in all), gen-0 collections {gcs}"
            + (mortal && fighters > 0 ? $"; {respawns} deaths and respawns ({(respawns > 0 ? bytes / (double)respawns : 0):F0} B each), {copies.Reused - reusedBefore} of them pooled copies reused, {copies.Made - madeBefore} made, {copies.LetGo - letGoBefore} destroyed copies not kept" : $"; bites landed {hits}"));
        Console.WriteLine($"  at the end: {walking} walking, {fighting} fighting, {destinations} with a destination");
        Console.WriteLine($"  target: <= 1 ms/frame with physics, 0 B/frame with deaths and respawns -> {(whole <= 1.0 && bytes == 0 ? "met" : "NOT met")}");
    }

    static void Engage(NPC a, NPC b)
    {
        a.GetComponent<DmgDealer>()!.currentTarget = b.GetComponent<DmgTaker>();
        b.GetComponent<DmgDealer>()!.currentTarget = a.GetComponent<DmgTaker>();
        a.currentBehaivorType = b.currentBehaivorType = NPC.behaviorType.attack;
    }

    static NPC Respawn(NPC template, Vector3 at, Quaternion facing)
        => SceneObject.InstantiatePooled(template.Owner, at, facing).GetComponent<NPC>()!;

    static long HealthLeft(List<NPC> all)
    {
        long sum = 0;
        foreach (var npc in all) if (npc.IsLive) sum += npc.GetComponent<DmgTaker>()!.currentHP;
        return sum;
    }

    static NPC Creature(SceneObject o, Vector3 at, NPC.behaviorType behaviour, DmgTaker.Type attitude, IdleBehaivor marker, bool dealer, bool mortal = false)
    {
        o.Transform.Position = at;
        BenchScenes.CreatureBody(o);
        var animator = o.AddComponent<Animator>();
        var taker = BenchScenes.AddEndlessTaker(o, attitude);
        if (mortal) taker.maxHP = MortalHP;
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
