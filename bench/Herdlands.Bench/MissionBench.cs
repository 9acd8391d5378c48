using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game;

namespace Herdlands.Bench;

/// <summary>
/// The mission layer in the real hills scene: a story mission running with the arrow shown and pointed at a far key
/// point, the heads-up radar refreshing, the wolf walking and turning among sixty creatures and items placed around
/// it (the spawn pool adds its own). Prints the time of one radar refresh (with the pool's creatures, then with only
/// the sixty placed things), the bytes the radar, the arrow and the
/// progress text allocate once warm, and the bytes per frame of the whole scene for comparison.
/// Arguments: measured seconds (20).
/// </summary>
public static class MissionBench
{
    const float FrameTime = 0.02f;

    public static void Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 20f;
        Log.EchoToConsole = false;
        var root = GameSetup.FindContent() ?? throw new InvalidOperationException("no content folder: run from the repository");
        using var host = new TestHost(seed: 5) { FrameTime = FrameTime };
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        UiSprites.Install();
        // The desktop makes the sounds at start; clips of the same names stand in for them here.
        foreach (var name in new[] { "step", "hit", "attack", "jump", "eat", "drink", "click", "win", "levelup", "lose", "ambient_HILLS" })
            if (Assets.Get<SoundClip>(name) == null) Assets.Register(new SoundClip(name, 0.5f));
        foreach (var k in Enum.GetNames<AnimalController.EntityTypes>())
            foreach (var name in new[] { "cry_" + k, "die_" + k })
                if (Assets.Get<SoundClip>(name) == null) Assets.Register(new SoundClip(name, 0.5f));
        var catalogue = ContentCatalogue.Start(root, host.Runtime);
        try { Measure(host, (int)MathF.Round(seconds / FrameTime)); }
        finally { catalogue.Uninstall(); }
    }

    static void Measure(TestHost host, int frames)
    {
        bool failed = false;
        host.Runtime.Scenes.SceneLoadFailed += (_, why) => { failed = true; Console.WriteLine("mission: the hills did not load: " + why); };
        host.Runtime.Scenes.LoadScene("WOLF_HILLS");
        if (failed) return;
        host.Step(50);
        var player = MainController.Get<AnimalController>()!.currentPlayer!;
        var radar = Find.Component<Radar>()!;
        var arrow = NavigationArrow.Instance!;
        var nav = MainController.Get<NavigationController>()!;
        var missions = MainController.Get<MissionController>()!;

        // A story mission of two base tasks; the first far from done, so it runs the whole time.
        var mo = new SceneObject("BenchMission");
        var mission = mo.AddComponent<MultiMission>();
        for (int i = 0; i < 2; i++)
        {
            var t = new SceneObject("Task" + i);
            t.Transform.SetParent(mo.Transform);
            t.AddComponent<Herdlands.Game.Task>().repeatAmount = 1000;
        }
        missions.missions.Add(mission);
        missions.currentMission = mission;
        mission.Step();
        var far = nav.paths!.keyPoints.First(k => k.name == "NorthMeadow");
        arrow.StartArrow(far.Transform);

        // Sixty creatures and items around the animal, inside the radar's reach.
        var at = player.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            float a = i * 0.7f, r = 6f + (i % 10) * 3.5f;
            var p = at + new Vector3(MathF.Cos(a) * r, 0.5f, MathF.Sin(a) * r);
            if (i % 5 == 4)
            {
                var item = new SceneObject("BenchItem" + i);
                item.Transform.Position = p;
                item.AddComponent<SphereCollider>().isTrigger = true;
                item.AddComponent<Item>();
            }
            else ContentCatalogue.Current!.Instantiate("templates/creatures/deer.json", p, Quaternion.Identity);
        }
        host.Input.SetOnScreenAxis(InputAxes.Vertical, 1f);
        host.Input.SetOnScreenAxis(InputAxes.Horizontal, 0.25f);
        host.Step(200); // warm: routines, pools and caches settle

        radar.RefreshAllNPCsInRange();
        int dots = radar.ShownDots;
        const int refreshes = 4000;
        long radarBytes = 0;
        var (refreshUs, refreshMin) = Timed(() => radarBytes += Allocated(() => { for (int i = 0; i < refreshes / 20; i++) radar.RefreshAllNPCsInRange(); }), refreshes / 20);

        // The same with only the sixty placed things about: the pool's own creatures sent away.
        var pool = MainController.Get<PullController>();
        if (pool != null)
        {
            pool.player = null;
            foreach (var item in pool.CurrentNPCs.ToList()) item.transform?.Owner.Destroy();
        }
        foreach (var m in Find.Components<PackMember>().ToList()) m.Owner.Destroy();
        host.Step(2);
        radar.RefreshAllNPCsInRange();
        int dots60 = radar.ShownDots;
        var (sixtyUs, sixtyMin) = Timed(() => { for (int i = 0; i < refreshes / 20; i++) radar.RefreshAllNPCsInRange(); }, refreshes / 20);

        long arrowBytes = Allocated(() => { for (int i = 0; i < 100000; i++) arrow.Aim(); });
        var task = mission.currentTask!;
        long textBytes = Allocated(() => { for (int i = 0; i < 100000; i++) task.WriteProgressText(); });

        // Frames of the whole scene with the mission layer running, then the same number with it switched off.
        long withLayer = Allocated(() => host.Step(frames));
        radar.Enabled = false;
        arrow.OffArrow();
        long withoutLayer = Allocated(() => host.Step(frames));

        Console.WriteLine($"mission: WOLF_HILLS, {frames * FrameTime:0.#} s per phase, walking and turning; radar {radar.radarPoints.Count} dots, {dots} shown");
        Console.WriteLine($"  radar refresh, scene with its pool ({dots} dots): median {refreshUs:0.0} us, best batch {refreshMin:0.0} us, {radarBytes / (double)refreshes:0.##} bytes each ({refreshes} refreshes)");
        Console.WriteLine($"  radar refresh, the sixty placed creatures and items only ({dots60} dots): median {sixtyUs:0.0} us, best batch {sixtyMin:0.0} us");
        Console.WriteLine($"  arrow aim: {arrowBytes / 100000.0:0.##} bytes each; progress text unchanged: {textBytes / 100000.0:0.##} bytes each");
        Console.WriteLine($"  whole scene: {withLayer / (double)frames:0.#} bytes/frame with the mission layer, {withoutLayer / (double)frames:0.#} without");
    }

    /// <summary>Twenty batches of <paramref name="perBatch"/> calls: the median and the best microseconds per call (the best shows the cost on a busy machine).</summary>
    static (double median, double best) Timed(Action batch, int perBatch)
    {
        var times = new List<double>();
        for (int b = 0; b < 20; b++)
        {
            var sw = Stopwatch.StartNew();
            batch();
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / perBatch);
        }
        double best = times.Min();
        return (BenchRegistry.Median(times), best);
    }

    static long Allocated(Action a)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
