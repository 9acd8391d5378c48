using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game;

namespace Herdlands.Bench;

/// <summary>
/// How long a newcomer takes to get things done in the hills, played by <see cref="NewcomerBot"/>: keys only, a
/// quarter-second reaction delay. The wolf, the fox and the bear hunt until their first level (five minutes at most);
/// the pigeon flies to the lake, skims down to drink, lands on the shore and takes off again; the brown horse walks
/// into the lake and swims across. Prints the game time each goal took (and the real time the run took).
/// Arguments: the runs to make (wolf fox bear pigeon horse; all by default), and "seed=N".
/// </summary>
public static class NewcomerBench
{
    const float FrameTime = 0.02f;
    const float HuntLimit = 300f;

    public static void Run(string[] args)
    {
        int seed = 7;
        var runs = new List<string>();
        foreach (var a in args)
        {
            if (a.StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(a[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) seed = s;
            else runs.Add(a.ToLowerInvariant());
        }
        if (runs.Count == 0) runs.AddRange(new[] { "wolf", "fox", "bear", "pigeon", "horse" });
        int failed = 0;
        foreach (var r in runs)
        {
            var wall = Stopwatch.StartNew();
            NewcomerResult result = r switch
            {
                "wolf" => Hunt("WOLF_HILLS", seed),
                "fox" => Hunt("FOX_HILLS", seed),
                "bear" => Hunt("BEAR_HILLS", seed),
                "pigeon" => NewcomerRuns.Pigeon(Load("PIGEON_HILLS", seed)),
                "horse" => NewcomerRuns.SwimAcross(Load("BROWN_HORSE_HILLS", seed)),
                _ => new NewcomerResult(false, "unknown run '" + r + "'"),
            };
            if (!result.Done) failed++;
            Console.WriteLine($"{r,-7} {(result.Done ? "done" : "NOT DONE"),-9} {result.Report}   (real {wall.Elapsed.TotalSeconds:F1} s)");
            NewcomerRuns.Unload();
        }
        if (failed > 0) Environment.ExitCode = 1;
    }

    static NewcomerResult Hunt(string scene, int seed) => NewcomerRuns.HuntToFirstLevel(Load(scene, seed), HuntLimit);

    static TestHost Load(string scene, int seed) => NewcomerRuns.Load(ContentFolder(), scene, seed, FrameTime);

    static string ContentFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Herdlands.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
    }
}
