using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Herdlands.Bench;

/// <summary>
/// Managed bytes per frame of steady play in every hills scene: each scene runs the benchmark walk twice over in the
/// real game (headless, a fresh data folder, the player's animal walking, fighting and the spawn pool replacing what
/// falls behind). Prints a table of scene; the mean bytes per frame from frame 600 on (after the start-up spawns);
/// the first lap's and the second lap's means (the second is steady play: by then the copy pool holds as many
/// resting copies as the scene uses, coins lying 45 s included); and the walk's median frame time.
/// Arguments: scene names to limit the run to (every *_HILLS scene by default); --jobs N runs N at once; --game DLL
/// runs another build of the game (an older one, for a before/after table).
/// Exit code 1 when a scene does not run to the end.
/// </summary>
public static partial class BytesBench
{
    const int RunTimeoutSeconds = 300;

    public static void Run(string[] args)
    {
        var root = MissionsBench.RepoRoot();
        var game = Path.Combine(root, "src", "Herdlands", "bin", "Release", "net10.0", "Herdlands.dll");
        int jobs = 1;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[i + 1], out var j) && j > 0) { jobs = j; i++; }
            else if (args[i] == "--game" && i + 1 < args.Length) game = Path.GetFullPath(args[++i]);
            else names.Add(args[i]);
        }
        if (!File.Exists(game)) { Console.WriteLine("bytes: build the game first (dotnet build -c Release): " + game); Environment.ExitCode = 1; return; }
        var content = Path.Combine(root, "content");
        var builtIn = MissionsBench.BuiltIn(content);
        var scenes = Directory.GetFiles(Path.Combine(content, "scenes"), "*_HILLS.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .Where(s => names.Count == 0 || names.Contains(s, StringComparer.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToList();
        if (scenes.Count == 0) { Console.WriteLine("bytes: no hills scene by those names"); Environment.ExitCode = 1; return; }
        Console.WriteLine($"{"scene",-22} {"from 600 B/fr",13} {"lap 1 B/fr",10} {"lap 2 B/fr",10} {"median ms",9}");
        var results = new Result?[scenes.Count];
        int printed = 0;
        var gate = new object();
        Parallel.For(0, scenes.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var r = Walk(game, content, builtIn.Contains(scenes[i]) ? scenes[i] : "scenes/" + scenes[i] + ".json");
            lock (gate)
            {
                results[i] = r;
                while (printed < scenes.Count && results[printed] is { } done)
                {
                    string name = scenes[printed++];
                    Console.WriteLine(done.Ok
                        ? $"{name,-22} {done.Steady,13:F1} {done.Lap1,10:F1} {done.Lap2,10:F1} {done.Median,9:F2}"
                        : $"{name,-22} FAILED: {done.Why}");
                }
            }
        });
        var ok = results.Where(r => r is { Ok: true }).Select(r => r!).ToList();
        if (ok.Count > 0)
            Console.WriteLine($"bytes: {ok.Count} scenes, steady play (lap 2) {ok.Min(r => r.Lap2):F1} to {ok.Max(r => r.Lap2):F1} B/frame (mean {ok.Average(r => r.Lap2):F1}); from frame 600 {ok.Min(r => r.Steady):F1} to {ok.Max(r => r.Steady):F1}");
        if (ok.Count < scenes.Count) Environment.ExitCode = 1;
    }

    sealed record Result(bool Ok, double Steady, double Lap1, double Lap2, double Median, string Why);

    static Result Walk(string game, string content, string scene)
    {
        var data = Directory.CreateTempSubdirectory("herdlands-bytes-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["HERDLANDS_CONTENT"] = content;
            foreach (var a in new[] { game, "--scene", scene, "--walk", "--laps", "2", "--headless", "--data-dir", data.FullName })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(RunTimeoutSeconds * 1000)) { p.Kill(entireProcessTree: true); return new(false, 0, 0, 0, 0, "timed out"); }
            _ = err.Result;
            var steady = Steady().Match(output);
            var whole = Whole().Match(output);
            // Each stretch's line: frames and mean bytes; the second lap's stretches carry " 2".
            double[] frames = new double[2], bytes = new double[2];
            foreach (Match m in Stretch().Matches(output))
            {
                int lap = m.Groups[2].Success ? 1 : 0;
                double n = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
                frames[lap] += n;
                bytes[lap] += n * double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            }
            if (p.ExitCode != 0 || !steady.Success || !whole.Success || frames[1] == 0)
                return new(false, 0, 0, 0, 0, $"exit code {p.ExitCode}, {(steady.Success && frames[1] > 0 ? "" : "no steady figure, ")}{output.Split('\n').LastOrDefault(l => l.Contains("ERROR") || l.Contains("rror")) ?? ""}".TrimEnd(' ', ','));
            double D(Match m, int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new(true, D(steady, 1), bytes[0] / frames[0], bytes[1] / frames[1], D(whole, 1), "");
        }
        finally { try { data.Delete(recursive: true); } catch (IOException) { } }
    }

    [GeneratedRegex(@"bench: steady play from frame \d+: \d+ frames, managed allocation per frame mean ([0-9.]+) B")]
    private static partial Regex Steady();

    [GeneratedRegex(@"bench: whole walk: \d+ frames, median ([0-9.]+) ms.*managed allocation per frame mean ([0-9.]+) B")]
    private static partial Regex Whole();

    [GeneratedRegex(@"bench: (lake|village|forest)( 2)?: (\d+) frames, .*managed allocation per frame mean ([0-9.]+) B")]
    private static partial Regex Stretch();
}
