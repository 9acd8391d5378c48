using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Herdlands.Bench;

/// <summary>
/// Every story mission of every animal scene with a story (built in or shipped as a bundle) played by the game's
/// autopilot, each in its own run of the real game (headless, a fresh data folder): a table of scene, mission,
/// result, game seconds and real seconds.
/// Arguments: scene names to limit the run to (all with a story by default); --missions A-B (or N) only those
/// missions; --jobs N plays N at once (the real seconds then include the wait for a share of the machine); --seed S
/// seeds the game's random source (the autopilot's default otherwise), so a run plays the same way every time;
/// --seeds N plays each mission under N seeds (S, S+1, ...) and ends with each mission's won/lost tally.
/// Exit code 1 when any is not won.
/// </summary>
public static partial class MissionsBench
{
    const int RunTimeoutSeconds = 600;

    public static void Run(string[] args)
    {
        var root = RepoRoot();
        var game = Path.Combine(root, "src", "Herdlands", "bin", "Release", "net10.0", "Herdlands.dll");
        if (!File.Exists(game)) { Console.WriteLine("missions: build the game first (dotnet build -c Release): " + game); Environment.ExitCode = 1; return; }
        int jobs = 1, seed = DefaultSeed, seeds = 1, first = 1, last = int.MaxValue;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            if (a is "--jobs" or "--seed" or "--seeds" or "--missions")
            {
                i++;
                bool ok = a switch
                {
                    "--jobs" => int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) && jobs > 0,
                    "--seed" => int.TryParse(next, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                    "--seeds" => int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out seeds) && seeds > 0,
                    _ => MissionRange(next, out first, out last),
                };
                if (!ok) { Console.WriteLine($"missions: {a} needs {(a == "--missions" ? "a mission number or a range (3 or 2-5)" : a == "--seed" ? "a whole number" : "a number from 1")}"); Environment.ExitCode = 2; return; }
            }
            else if (a.StartsWith("--", StringComparison.Ordinal)) { Console.WriteLine($"missions: unknown option '{a}'"); Environment.ExitCode = 2; return; }
            else names.Add(a);
        }
        var content = Path.Combine(root, "content");
        var builtIn = BuiltIn(content);
        // Scenes that ship as downloads are written beside the built-in ones: the game reads them from there by path.
        var scenes = Directory.GetFiles(Path.Combine(content, "scenes"), "*_*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f), Count: StoryCount(f)))
            .Where(s => s.Count > 0 && (names.Count == 0 || names.Contains(s.Name, StringComparer.OrdinalIgnoreCase))).ToList();
        var runs = scenes.SelectMany(s => Enumerable.Range(1, s.Count).Where(n => n >= first && n <= last)
            .SelectMany(n => Enumerable.Range(0, seeds).Select(k => (s.Name, Mission: n, Seed: seed + k)))).ToList();
        if (runs.Count == 0) { Console.WriteLine("missions: no story mission matches"); Environment.ExitCode = 1; return; }
        Console.WriteLine($"{"scene",-22} {"mission",7} {"seed",6}  {"result",-6} {"game s",8} {"real s",8}");
        var results = new (bool Won, double Sim, double Real)?[runs.Count];
        int printed = 0;
        var gate = new object();
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (scene, n, sd) = runs[i];
            var r = Play(game, content, builtIn.Contains(scene) ? scene : "scenes/" + scene + ".json", n, sd);
            lock (gate)
            {
                results[i] = r;
                // In order, as soon as every run before has ended.
                while (printed < runs.Count && results[printed] is { } done)
                {
                    var (sc, m, sd2) = runs[printed++];
                    Console.WriteLine($"{sc,-22} {m,7} {sd2,6}  {(done.Won ? "won" : "LOST"),-6} {done.Sim,8:F1} {done.Real,8:F1}");
                }
            }
        });
        if (seeds > 1) Tally(runs, results);
        int lost = results.Count(r => r?.Won != true);
        Console.WriteLine(lost == 0 ? $"missions: all {runs.Count} won" : $"missions: {lost} of {runs.Count} not won");
        if (lost > 0) Environment.ExitCode = 1;
    }

    /// <summary>The autopilot's own default seed (the game's), so a bench run without --seed plays what the game's run plays.</summary>
    const int DefaultSeed = 1;

    /// <summary>"3" or "2-5": the missions to play.</summary>
    static bool MissionRange(string? text, out int first, out int last)
    {
        first = last = 0;
        if (text == null) return false;
        var parts = text.Split('-');
        if (parts.Length > 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)) return false;
        last = first;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last)) return false;
        return first >= 1 && last >= first;
    }

    /// <summary>Each mission's won/lost count over its seeds, and the seeds that lost it.</summary>
    static void Tally(List<(string Scene, int Mission, int Seed)> runs, (bool Won, double Sim, double Real)?[] results)
    {
        Console.WriteLine();
        Console.WriteLine($"{"scene",-22} {"mission",7}  {"won",5} {"lost",5}  seeds lost");
        foreach (var g in runs.Select((r, i) => (r, i)).GroupBy(x => (x.r.Scene, x.r.Mission)))
        {
            var lostSeeds = g.Where(x => results[x.i]?.Won != true).Select(x => x.r.Seed.ToString(CultureInfo.InvariantCulture)).ToList();
            int won = g.Count() - lostSeeds.Count;
            Console.WriteLine($"{g.Key.Scene,-22} {g.Key.Mission,7}  {won,5} {lostSeeds.Count,5}  {string.Join(' ', lostSeeds)}");
        }
    }

    /// <summary>Names of the scenes the game is built with (content/build.json).</summary>
    internal static HashSet<string> BuiltIn(string content)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "build.json")));
        foreach (var e in doc.RootElement.GetProperty("scenes").EnumerateArray())
            set.Add(Path.GetFileNameWithoutExtension(e.GetString() ?? ""));
        return set;
    }

    /// <summary>Story missions a scene lists (its mission controller's override), 0 when none.</summary>
    static int StoryCount(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            if (o.TryGetProperty("overrides", out var ov) && ov.TryGetProperty("Missions/MissionController.missions", out var list))
                return list.GetArrayLength();
        return 0;
    }

    static (bool Won, double Sim, double Real) Play(string game, string content, string scene, int mission, int seed)
    {
        var data = Directory.CreateTempSubdirectory("herdlands-missions-");
        var sw = Stopwatch.StartNew();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["HERDLANDS_CONTENT"] = content;
            foreach (var a in new[] { game, "--scene", scene, "--mission", mission.ToString(CultureInfo.InvariantCulture), "--autopilot", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--headless", "--data-dir", data.FullName })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(RunTimeoutSeconds * 1000)) { p.Kill(entireProcessTree: true); return (false, double.NaN, sw.Elapsed.TotalSeconds); }
            _ = err.Result;
            var m = Summary().Match(output);
            double sim = m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
            return (p.ExitCode == 0, sim, sw.Elapsed.TotalSeconds);
        }
        finally { try { data.Delete(recursive: true); } catch (IOException) { } }
    }

    [GeneratedRegex(@"after ([0-9.]+) s of play")]
    private static partial Regex Summary();

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Herdlands.slnx"))) return d.FullName;
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
