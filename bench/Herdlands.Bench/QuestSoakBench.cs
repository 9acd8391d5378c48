using System.Diagnostics;
using System.Globalization;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game;

namespace Herdlands.Bench;

/// <summary>
/// The soak of survival with quests: the real wolf's hills, the quest autoplay taking a quest at the nearest giver,
/// playing it (walking with the forward axis, biting, escorting) and confirming its win, one after another for the
/// whole run. After the first quest and at the end, between two quests, it counts the live creatures, the scene's
/// objects, the running routines and the managed memory, which must not grow.
/// Arguments: simulated minutes (60).
/// </summary>
public static class QuestSoakBench
{
    const float FrameTime = 0.02f;

    /// <param name="Drops">Drops lying about (coins left where a creature was removed, each with its own timer) and their objects.</param>
    sealed record Snapshot(int Creatures, int Objects, int Routines, long Managed, int Drops, int DropObjects, Dictionary<string, int> ObjectsByName, Dictionary<string, int> RoutinesByName);

    public static void Run(string[] args)
    {
        float minutes = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 60f;
        Log.EchoToConsole = false;
        int errors = 0;
        var firstErrors = new List<string>();
        Log.MessageLogged += (level, text) =>
        {
            if (level < LogLevel.Error) return;
            errors++;
            if (firstErrors.Count < 3) firstErrors.Add(text);
        };
        using var host = new TestHost(seed: 21) { FrameTime = FrameTime };
        var catalogue = Open(host);
        try
        {
            host.Runtime.Scenes.LoadScene("WOLF_HILLS");
            host.Step(50);
            var auto = new QuestAutoplay(host.Runtime);
            int frames = (int)MathF.Round(minutes * 60f / FrameTime);
            int quests = 0, frame = 0, longest = 0, current = 0;
            var kinds = new int[5];
            Snapshot? start = null;
            var wall = Stopwatch.StartNew();
            while (frame < frames)
            {
                auto.Step();
                host.Step();
                frame++;
                current++;
                if (auto.State != QuestAutoplay.Phase.Done) continue;
                quests++;
                kinds[Math.Clamp(auto.Kind, 0, 4)]++;
                longest = Math.Max(longest, current);
                current = 0;
                auto.Next();
                if (start == null) { start = Take(host); Print("start", start); }
            }
            wall.Stop();
            // The end is counted between two quests, as the start was.
            for (int i = 0; i < 50 * 900 && auto.State != QuestAutoplay.Phase.Done; i++) { auto.Step(); host.Step(); }
            if (auto.State == QuestAutoplay.Phase.Done) { quests++; kinds[Math.Clamp(auto.Kind, 0, 4)]++; }
            var end = Take(host);
            if (Environment.GetEnvironmentVariable("SOAK_DEBUG") == "1")
            {
                var pl = MainController.Get<AnimalController>()?.currentPlayer;
                foreach (var r in host.Scene.Roots.Where(r => r.Name == "Coins(Clone)").Take(40))
                    Console.WriteLine($"    coins at {r.Transform.Position} active {r.ActiveInHierarchy} d {(pl == null ? -1 : System.Numerics.Vector3.Distance(pl.Transform.Position, r.Transform.Position)):0}");
            }
            Print("end", end);
            Console.WriteLine($"questsoak: {minutes:0.#} simulated minutes, {quests} quests won (kill {kinds[1]}, group {kinds[2]}, escort {kinds[3]}, visit {kinds[4]}), longest {longest * FrameTime:0} s, recoveries {auto.Recoveries}, lost {auto.Losses}, errors logged {errors}, wall {wall.Elapsed.TotalSeconds:F0} s");
            foreach (var e in firstErrors) Console.WriteLine("  error: " + e);
            if (start != null)
            {
                Console.WriteLine($"  creatures {start.Creatures} -> {end.Creatures}, objects {start.Objects} -> {end.Objects}, routines {start.Routines} -> {end.Routines}, managed {start.Managed / 1048576.0:F2} -> {end.Managed / 1048576.0:F2} MB");
                // Every creature the pool removes far away leaves its coins for their 45 seconds: how many lie about at a
                // moment follows how fast the animal is travelling then, not how long the game has run.
                Console.WriteLine($"  drops lying {start.Drops} -> {end.Drops}; objects apart from them {start.Objects - start.DropObjects} -> {end.Objects - end.DropObjects}, routines apart from their timers {start.Routines - start.Drops} -> {end.Routines - end.Drops}");
                PrintGrowth("objects", start.ObjectsByName, end.ObjectsByName);
                PrintGrowth("routines", start.RoutinesByName, end.RoutinesByName);
            }
        }
        finally { catalogue.Uninstall(); }
    }

    /// <summary>The content folder opened for a headless host, with sounds standing in and house promotions off.</summary>
    internal static ContentCatalogue Open(TestHost host)
    {
        var root = GameSetup.FindContent() ?? throw new InvalidOperationException("no content folder: run from the repository");
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        UiSprites.Install();
        ServiceSettings.Current = new ServiceSettings { housePromotions = false };
        foreach (var name in new[] { "step", "hit", "attack", "miss", "jump", "eat", "drink", "click", "win", "levelup", "lose", "ambient_HILLS" })
            if (Assets.Get<SoundClip>(name) == null) Assets.Register(new SoundClip(name, 0.5f));
        foreach (var k in Enum.GetNames<AnimalController.EntityTypes>())
            foreach (var name in new[] { "cry_" + k, "die_" + k })
                if (Assets.Get<SoundClip>(name) == null) Assets.Register(new SoundClip(name, 0.5f));
        return ContentCatalogue.Start(root, host.Runtime);
    }

    static Snapshot Take(TestHost host)
    {
        int creatures = 0;
        foreach (var npc in Find.Components<NPC>()) if (npc.IsLive && npc.Owner.ActiveInHierarchy) creatures++;
        int objects = 0;
        var byName = new Dictionary<string, int>();
        int drops = 0, dropObjects = 0;
        foreach (var r in host.Scene.Roots)
        {
            int n = CountTree(r, "", byName);
            objects += n;
            if (r.GetComponent<Food>() is { isDesapear: true }) { drops++; dropObjects += n; }
        }
        var routines = new List<Routine>();
        host.Runtime.Routines.CollectActive(routines);
        var routinesByName = new Dictionary<string, int>();
        foreach (var r in routines)
        {
            string key = (r.Owner?.GetType().Name ?? "?") + "." + (r.Name ?? "?");
            routinesByName[key] = routinesByName.GetValueOrDefault(key) + 1;
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new Snapshot(creatures, objects, host.Runtime.Routines.ActiveCount, GC.GetTotalMemory(true), drops, dropObjects, byName, routinesByName);
    }

    /// <summary>Counts a tree's objects, and by the path of the first two names below a root (where growth shows).</summary>
    static int CountTree(SceneObject o, string path, Dictionary<string, int> byName)
    {
        if (o.IsDestroyed) return 0;
        string here = path.Count(c => c == '/') < 2 ? path + "/" + o.Name : path;
        byName[here] = byName.GetValueOrDefault(here) + 1;
        int n = 1;
        foreach (var c in o.Transform.Children) n += CountTree(c.Owner, here, byName);
        return n;
    }

    /// <summary>The groups that grew between two counts, most first.</summary>
    static void PrintGrowth(string what, Dictionary<string, int> before, Dictionary<string, int> after)
    {
        var grown = after.Select(kv => (kv.Key, d: kv.Value - before.GetValueOrDefault(kv.Key))).Where(x => x.d != 0)
            .Concat(before.Where(kv => !after.ContainsKey(kv.Key)).Select(kv => (kv.Key, d: -kv.Value)))
            .OrderByDescending(x => Math.Abs(x.d)).Take(12).ToList();
        if (grown.Count == 0) return;
        Console.WriteLine($"  {what} changed: " + string.Join(", ", grown.Select(x => $"{x.Key} {x.d:+#;-#}")));
    }

    static void Print(string when, Snapshot s)
        => Console.WriteLine($"  {when,-5}: creatures {s.Creatures}; objects {s.Objects}; routines {s.Routines}; drops lying {s.Drops}; managed {s.Managed / 1048576.0:F2} MB");
}
