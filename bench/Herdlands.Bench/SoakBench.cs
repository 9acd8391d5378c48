/*
 * Builds a world in code, drives it frame by frame and compares Snapshots taken along the way. Run
 * sets the player's place itself through Place before each walking frame, while the pool, the
 * squad and the creatures act inside the runtime's frame. The order carries the result: settle,
 * walk one unmeasured loop, settle, count, walk the measured frames with kills, settle, count
 * again, and only then time the removal pass. Take makes each count, and RestFor comes before
 * those that are compared. The verdict is printed text, a yes or NO on the creatures per kind and
 * before-and-after figures for the rest; no exit code is set here.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Bench;

/// <summary>
/// A long headless run of the populated world: the player's animal walks a loop 700 units across over hilly
/// terrain with a lake and a meadow that admits only some kinds, followed by two allies, while the spawn pool
/// keeps its creatures around it; now and then a creature is killed (some left as carcasses). At the start and
/// at the end, with the animal at rest (the start after one warm-up loop), it counts the creatures per kind, the scene's objects, the running
/// routines and the managed memory, which must not grow.
/// Arguments: simulated minutes (60).
/// </summary>
public static class SoakBench
{
    const float FrameTime = 0.02f;
    const float LoopRadius = 350f;
    const float WalkSpeed = 6f;
    const float KillEvery = 15f;
    const float Rest = 10f;

    /// <summary>
    /// One table feeds the pool's limits and templates, the printed lines and the final check, so a
    /// kind added here is covered by all of them. The amounts come to 39 creatures.
    /// </summary>
    static readonly (Kind kind, int amount)[] Limits =
    {
        (Kind.Deer, 12), (Kind.Boar, 10), (Kind.Fox, 8), (Kind.Stag, 3), (Kind.Ram, 6),
    };

    /// <summary>
    /// Live is keyed by the type each creature has at the moment of counting, and its values add up
    /// to Owned. Queued holds the kinds waiting in the pool's queue, and Objects spans the whole
    /// scene, not just the pool.
    /// </summary>
    sealed record Snapshot(Dictionary<Kind, int> Live, Dictionary<Kind, int> Queued, int Owned, int Objects, int Routines, long Managed);

    public static void Run(string[] args)
    {
        // A missing or unreadable argument gives 60. The invariant culture makes "1.5" mean one
        // and a half under every locale.
        float minutes = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 60f;
        Log.EchoToConsole = false;
        int warnings = 0;
        Log.MessageLogged += (level, _) => { if (level >= LogLevel.Warning) warnings++; };
        using var host = new TestHost(seed: 7) { FrameTime = FrameTime };
        var rt = host.Runtime;

        var registry = BenchScenes.MainWithCombat(host);
        var main = registry.Owner;

        // Rolling hills 1024 units across.
        var terrain = host.Create("Terrain");
        terrain.Layer = Layers.Terrain;
        var tc = terrain.AddComponent<TerrainCollider>();
        Func<float, float, float> height = (x, z) => 6f * MathF.Sin(x * 0.013f) * MathF.Cos(z * 0.011f) + 3f * MathF.Sin((x + z) * 0.031f);
        // 513 samples 2 units apart make 512 cells, from -512 to 512. The loop reaches 350 and the
        // spawn radius adds 70, so 420 stays inside the edge. The same height function places the
        // animal in PathPoint, which keeps the walk on this ground.
        tc.heightField = HeightField.FromFunction(513, 513, 2f, new Vector3(-512, 0, -512), height);

        // A lake on the loop and a meadow for grazers only, across the loop further on.
        var lake = host.Create("Lake", new Vector3(0, 8f, LoopRadius));
        lake.Layer = Layers.Water;
        var lakeBox = lake.AddComponent<BoxCollider>();
        // Centred at height 8, the box spans 7.5 to 8.5, over ground near -3 at its middle. The
        // loop crosses it a quarter of the way round.
        lakeBox.size = new Vector3(90, 1, 90);
        lakeBox.isTrigger = true;
        var meadow = host.Create("Meadow", new Vector3(-LoopRadius, 10f, 0));
        meadow.Layer = Layers.Biome;
        var meadowBox = meadow.AddComponent<BoxCollider>();
        // The ground stays between -9 and 9, so a box from -20 to 40 encloses all of it here.
        meadowBox.size = new Vector3(160, 60, 160);
        meadowBox.isTrigger = true;
        var biome = meadow.AddComponent<BiomeSetUp>();
        biome.allowedTypes.AddRange(new[] { Kind.Deer, Kind.Stag, Kind.Ram });

        var marker = BenchScenes.IdleMarker();

        var pool = host.Create("Pool").AddComponent<PullController>();
        // Each mask is a single bit and must match the Layer given above to the terrain, the lake
        // and the meadow.
        pool.groundLayer = 1 << Layers.Terrain;
        pool.waterLayer = 1 << Layers.Water;
        pool.biomeLayer = 1 << Layers.Biome;
        pool.radiusOfSpawn = 70f;
        pool.radiusOfPlayerZone = 10f;
        pool.pullUpdateTime = 2f;
        foreach (var (kind, amount) in Limits)
        {
            // Each kind gets a limit and a template under the same type; the two lists are filled
            // together so that they cover the same kinds.
            pool.limits.Add(new LimitAnimal { type = kind, amount = amount });
            pool.animalsSetttings.Add(new AnimalType { type = kind, animal = CreatureTemplate(kind, marker) });
        }
        registry.controllers.Add(pool);

        var wolf = PlayerTemplate();
        var roster = main.AddComponent<AnimalController>();
        roster.animals.Add(new PlayerAnimalType { animalPrefub = wolf, Etype = Kind.Wolf });
        roster.currentType = Kind.Wolf;
        var spawn = host.Create("SpawnPoint", PathPoint(0f, height));
        roster.spawnPos = spawn.Transform;
        registry.controllers.Add(roster);

        // Two allies placed in the scene; the roster hands them to the animal's squad.
        var allies = new List<NPC>();
        for (int i = 0; i < 2; i++)
        {
            var ally = Creature(host.Create("Ally" + i, PathPoint(0f, height) + new Vector3(3 + 2 * i, 0, 3)), Kind.Wolf, marker);
            // Slower than the animal: they fall behind and the squad brings them back.
            ally.movementForce = 4.5f;
            ally.Owner.AddComponent<SquadMember>();
            allies.Add(ally);
        }

        // The roster's currentPlayer is read straight after this step and taken to be set, so the
        // step has to come after the roster and its spawn point are ready.
        host.Step();
        var player = roster.currentPlayer!;
        var body = player.GetComponent<Rigidbody>()!;
        float walked = 0f;

        RestFor(host, Rest);
        var fresh = Take(host, pool);
        Console.WriteLine($"soak: {minutes:0.#} simulated minutes at {1 / FrameTime:0} frames/s, loop radius {LoopRadius}, walking {WalkSpeed} u/s, pool radius {pool.radiusOfSpawn}");
        Print("fresh", fresh);
        // One loop first: the engine's broad-phase arrays grow to the largest stretch of the world in use, once.
        float loop = 2 * MathF.PI * LoopRadius;
        // The loop is about 2199 units; at 6 units a second and 0.02 s a frame that is about
        // 18,326 frames, rounded up so the circle is closed.
        int warmFrames = (int)MathF.Ceiling(loop / WalkSpeed / FrameTime);
        for (int f = 0; f < warmFrames; f++)
        {
            walked += WalkSpeed * FrameTime;
            Place(player, body, walked, height);
            rt.Frame(FrameTime);
        }
        // Starting again from zero keeps the warm-up out of the distance reported and puts the
        // animal back where the fresh count was taken.
        walked = 0f;
        Place(player, body, walked, height);
        RestFor(host, Rest);
        // Made before the first count, so the frame times themselves are no growth.
        int frames = (int)MathF.Round(minutes * 60f / FrameTime);
        // The full capacity is reserved now, 180,000 doubles or about 1.4 MB for 60 minutes, and
        // one time is added per frame, so the list never has to grow.
        var frameMs = new List<double>(frames);
        var start = Take(host, pool);
        Print("start", start);

        // 15 s is 750 frames, and the report below comes every 30,000 frames, or ten minutes.
        int killEvery = (int)MathF.Round(KillEvery / FrameTime);
        int reportEvery = (int)MathF.Round(600f / FrameTime);
        int kills = 0, carcasses = 0, bringBacks = 0;
        // Taken after the warm-up, so allies brought back during it are not counted.
        var allyAt = allies.Select(a => a.Transform.Position).ToArray();
        var wall = Stopwatch.StartNew();
        for (int f = 1; f <= frames; f++)
        {
            walked += WalkSpeed * FrameTime;
            var at = Place(player, body, walked, height);

            if (f % killEvery == 0 && pool.CurrentNPCs.Count > 0)
            {
                var item = pool.CurrentNPCs[Rng.Range(0, pool.CurrentNPCs.Count)];
                var victim = item?.transform?.Owner;
                // An entry whose creature is already gone is passed over, and that turn makes no
                // kill; the next try comes 750 frames later.
                if (Live.Is(victim))
                {
                    // Every other kill leaves a carcass first, which changes the creature's own kind.
                    var npc = victim!.GetComponent<NPC>();
                    // The parity is that of kills made so far: the first victim is destroyed as it
                    // is, the second becomes Food first. The type must change before Destroy, so
                    // that the removal happens to a creature whose type no longer tells its limit.
                    if (npc != null && (kills & 1) == 1) { npc.type = Kind.Food; carcasses++; }
                    victim.Destroy();
                    kills++;
                }
            }

            // Only the runtime's frame is timed; placing the animal, killing and the counts with
            // their forced collections stay out of the frame figures.
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(FrameTime);
            frameMs.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            // A jump of many units in one frame is the squad bringing a straggler back.
            for (int i = 0; i < allies.Count; i++)
            {
                var now = allies[i].Transform.Position;
                // The player covers 0.12 units a frame, so 10 units is far beyond any walking
                // step.
                if (Vector3.Distance(now, allyAt[i]) > 10f) bringBacks++;
                allyAt[i] = now;
            }

            // The last frame is left out because the end count follows it.
            if (f % reportEvery == 0 && f < frames) Print($"{f * FrameTime / 60f:0} min", Take(host, pool));
        }
        wall.Stop();

        RestFor(host, Rest);
        var end = Take(host, pool);
        Print("end", end);

        // The removal pass on its own, over the populated pool.
        const int passes = 20000;
        // Runs after the end count, so nothing these passes remove or allocate can alter the
        // comparison.
        long p0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < passes; i++) pool.RemovalPass();
        double passUs = (Stopwatch.GetTimestamp() - p0) * 1e6 / Stopwatch.Frequency / passes;
        long passBytes = GC.GetAllocatedBytesForCurrentThread() - a0;

        // Queued creatures count as present, since a kind waiting to be spawned again is not lost.
        // Types outside Limits, such as Food, are not compared.
        bool sameKinds = Limits.All(l => Count(start, l.kind) == Count(end, l.kind));
        // For 60 minutes this gives about 21.6 km and 9.8 loops.
        Console.WriteLine($"  walked {walked / 1000f:0.0} km ({walked / (2 * MathF.PI * LoopRadius):0.0} loops), {kills} kills ({carcasses} as carcasses), allies brought back {bringBacks} times, warnings logged {warnings}");
        Console.WriteLine($"  frame: mean {frameMs.Average():F3} ms, median {BenchRegistry.Median(frameMs):F3} ms, p99 {BenchRegistry.Percentile(frameMs, 0.99):F3} ms, max {frameMs.Max():F2} ms; wall {wall.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"  removal pass over {pool.CurrentNPCs.Count} creatures: {passUs:F2} us, {passBytes / (double)passes:F1} B per pass");
        Console.WriteLine($"  creatures per kind (live + queued) start = end: {(sameKinds ? "yes" : "NO")}; objects {start.Objects} -> {end.Objects}, routines {start.Routines} -> {end.Routines}, managed {start.Managed / 1024.0 / 1024.0:F2} -> {end.Managed / 1024.0 / 1024.0:F2} MB ({(end.Managed - start.Managed) / 1024.0:+0.0;-0.0} KB)");
    }

    static int Count(Snapshot s, Kind k) => s.Live.GetValueOrDefault(k) + s.Queued.GetValueOrDefault(k);

    static void RestFor(TestHost host, float seconds)
    {
        // Frames run without Place, so the player is not moved along the loop while the pool
        // catches up; 10 s is 500 frames.
        int n = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < n; i++) host.Runtime.Frame(FrameTime);
    }

    /// <summary>Puts the animal at the distance along the loop, facing along it.</summary>
    static Vector3 Place(Player player, Rigidbody body, float walked, Func<float, float, float> height)
    {
        // Arc length over radius is the angle in radians: 550 units walked is about a quarter
        // turn, at the lake.
        var at = PathPoint(walked / LoopRadius, height);
        // Body and transform are both set, so that they agree on the new place before the frame
        // runs.
        body.position = at;
        player.Transform.Position = at;
        // Looks at the point one unit further on, height included, so the animal also tilts with
        // the slope.
        player.Transform.Rotation = MathX.LookRotation(PathPoint((walked + 1f) / LoopRadius, height) - at);
        return at;
    }

    static Vector3 PathPoint(float angle, Func<float, float, float> height)
    {
        float x = LoopRadius * MathF.Cos(angle), z = LoopRadius * MathF.Sin(angle);
        return new Vector3(x, height(x, z), z);
    }

    static Snapshot Take(TestHost host, PullController pool)
    {
        var live = new Dictionary<Kind, int>();
        int owned = 0;
        foreach (var item in pool.CurrentNPCs)
        {
            // Skips empty entries, entries whose transform is gone or no longer live, and objects
            // without an NPC.
            var npc = item?.transform != null && item.transform.IsLive ? item.transform.Owner.GetComponent<NPC>() : null;
            if (npc == null) continue;
            owned++;
            live[npc.type] = live.GetValueOrDefault(npc.type) + 1;
        }
        var queued = new Dictionary<Kind, int>();
        foreach (var k in pool.QueueOfMobs) queued[k] = queued.GetValueOrDefault(k) + 1;
        int objects = 0;
        foreach (var root in host.Scene.Roots) objects += CountTree(root);
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second frees what they held; otherwise garbage could pass for growth.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new Snapshot(live, queued, owned, objects, host.Runtime.Routines.ActiveCount, GC.GetTotalMemory(true));
    }

    static int CountTree(SceneObject o)
    {
        // A destroyed object is left out together with everything below it: a root with two
        // children, one destroyed, counts 2.
        if (o.IsDestroyed) return 0;
        int n = 1;
        foreach (var c in o.Transform.Children) n += CountTree(c.Owner);
        return n;
    }

    static void Print(string when, Snapshot s)
    {
        // A kind with 11 live and one queued prints as "Deer 11+1q".
        var kinds = string.Join(", ", Limits.Select(l => $"{l.kind} {s.Live.GetValueOrDefault(l.kind)}" + (s.Queued.GetValueOrDefault(l.kind) > 0 ? $"+{s.Queued[l.kind]}q" : "")));
        Console.WriteLine($"  {when,-6}: {kinds}; owned {s.Owned}; objects {s.Objects}; routines {s.Routines}; managed {s.Managed / 1024.0 / 1024.0:F2} MB");
    }

    static Player PlayerTemplate()
    {
        var p = BenchScenes.WolfTemplate(movementForce: WalkSpeed, gravity: false);
        p.Owner.AddComponent<SquadLeader>();
        return p;
    }

    static SceneObject CreatureTemplate(Kind kind, IdleBehaivor marker)
    {
        var o = new SceneObject(kind.ToString(), detached: true);
        Creature(o, kind, marker);
        return o;
    }

    /// <summary>
    /// Shared by the pool's templates and the allies, so both start from the same settings. It
    /// returns the NPC so a caller can override them, as the allies do by raising movementForce
    /// from 2.5 to 4.5.
    /// </summary>
    static NPC Creature(SceneObject o, Kind kind, IdleBehaivor marker)
    {
        BenchScenes.CreatureBody(o);
        var npc = o.AddComponent<NPC>();
        npc.animator = o.AddComponent<Animator>();
        npc.type = kind;
        npc.currentBehaivorType = NPC.behaviorType.lookAround;
        npc.movementForce = 2.5f;
        npc.rotationSpeed = 4f;
        npc.groundLayer = 1 << Layers.Terrain;
        npc.idleBehavorPrefub = marker;
        npc.radius = 15f;
        npc.minTimeBeforeTurn = 0.5f; npc.maxTimeBeforeTurn = 2f;
        npc.minIdleTime = 0.5f; npc.maxIdleTime = 3f;
        return npc;
    }
}
