using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Herdlands.Bench;

/// <summary>
/// Every story mission of every animal scene with a story (built in or shipped as a bundle) played by the game's
/// autopilot, each in its own run of the real game (headless, a fresh data folder): a table of scene, mission,
/// result, game seconds and real seconds.
/// Arguments: scene names to limit the run to (all with a story by default); --jobs N plays N at once (the real
/// seconds then include the wait for a share of the machine). Exit code 1 when any is not won.
/// </summary>
public static partial class MissionsBench
{
    const int RunTimeoutSeconds = 600;

    public static void Run(string[] args)
    {
        var root = RepoRoot();
        var game = Path.Combine(root, "src", "Herdlands", "bin", "Release", "net10.0", "Herdlands.dll");
        if (!File.Exists(game)) { Console.WriteLine("missions: build the game first (dotnet build -c Release): " + game); Environment.ExitCode = 1; return; }
        int jobs = 1;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[i + 1], out var j) && j > 0) { jobs = j; i++; }
            else names.Add(args[i]);
        }
        var content = Path.Combine(root, "content");
        var builtIn = BuiltIn(content);
        // Scenes that ship as downloads are written beside the built-in ones: the game reads them from there by path.
        var scenes = Directory.GetFiles(Path.Combine(content, "scenes"), "*_*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f), Count: StoryCount(f)))
            .Where(s => s.Count > 0 && (names.Count == 0 || names.Contains(s.Name, StringComparer.OrdinalIgnoreCase))).ToList();
        var runs = scenes.SelectMany(s => Enumerable.Range(1, s.Count).Select(n => (s.Name, Mission: n))).ToList();
        Console.WriteLine($"{"scene",-22} {"mission",7}  {"result",-6} {"game s",8} {"real s",8}");
        var results = new (bool Won, double Sim, double Real)?[runs.Count];
        int printed = 0;
        var gate = new object();
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (scene, n) = runs[i];
            var r = Play(game, content, builtIn.Contains(scene) ? scene : "scenes/" + scene + ".json", n);
            lock (gate)
            {
                results[i] = r;
                // In order, as soon as every run before has ended.
                while (printed < runs.Count && results[printed] is { } done)
                {
                    var (sc, m) = runs[printed++];
                    Console.WriteLine($"{sc,-22} {m,7}  {(done.Won ? "won" : "LOST"),-6} {done.Sim,8:F1} {done.Real,8:F1}");
                }
            }
        });
        int lost = results.Count(r => r?.Won != true);
        Console.WriteLine(lost == 0 ? $"missions: all {runs.Count} won" : $"missions: {lost} of {runs.Count} not won");
        if (lost > 0) Environment.ExitCode = 1;
    }

    /// <summary>Names of the scenes the game is built with (content/build.json).</summary>
    static HashSet<string> BuiltIn(string content)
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

    static (bool Won, double Sim, double Real) Play(string game, string content, string scene, int mission)
    {
        var data = Directory.CreateTempSubdirectory("herdlands-missions-");
        var sw = Stopwatch.StartNew();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["HERDLANDS_CONTENT"] = content;
            foreach (var a in new[] { game, "--scene", scene, "--mission", mission.ToString(CultureInfo.InvariantCulture), "--autopilot", "--headless", "--data-dir", data.FullName })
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

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Herdlands.slnx"))) return d.FullName;
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
