using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Herdlands.Bench;

/// <summary>
/// Every story mission of every animal scene with a story (built in or shipped as a bundle) played by the game's
/// autopilot, each in its own run of the real game (headless, a fresh data folder): a table of scene, mission,
/// result, game seconds and real seconds.
/// Arguments: scene names to limit the run to (all with a story by default). Exit code 1 when any is not won.
/// </summary>
public static partial class MissionsBench
{
    const int RunTimeoutSeconds = 600;

    public static void Run(string[] args)
    {
        var root = RepoRoot();
        var game = Path.Combine(root, "src", "Herdlands", "bin", "Release", "net10.0", "Herdlands.dll");
        if (!File.Exists(game)) { Console.WriteLine("missions: build the game first (dotnet build -c Release): " + game); Environment.ExitCode = 1; return; }
        var scenes = Directory.GetFiles(Path.Combine(root, "content", "scenes"), "*_*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f), Count: StoryCount(f)))
            .Where(s => s.Count > 0 && (args.Length == 0 || args.Contains(s.Name, StringComparer.OrdinalIgnoreCase))).ToList();
        Console.WriteLine($"{"scene",-20} {"mission",7}  {"result",-6} {"game s",8} {"real s",8}");
        int lost = 0;
        foreach (var (scene, count) in scenes)
            for (int n = 1; n <= count; n++)
            {
                var (won, sim, real) = Play(game, scene, n);
                if (!won) lost++;
                Console.WriteLine($"{scene,-20} {n,7}  {(won ? "won" : "LOST"),-6} {sim,8:F1} {real,8:F1}");
            }
        Console.WriteLine(lost == 0 ? $"missions: all {scenes.Sum(s => s.Count)} won" : $"missions: {lost} not won");
        if (lost > 0) Environment.ExitCode = 1;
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

    static (bool Won, double Sim, double Real) Play(string game, string scene, int mission)
    {
        var data = Directory.CreateTempSubdirectory("herdlands-missions-");
        var sw = Stopwatch.StartNew();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
