using Herdlands.Bench;

// The game's looks, props and palettes, which the scenes benchmarked here are made of.
Herdlands.Game.GameData.Register();

// Benchmarks of the engine and game rules, run headless: dotnet run -c Release --project bench/Herdlands.Bench -- <name>
var which = args.Length > 0 ? args[0] : "engine";
var rest = args.Skip(1).ToArray();
var benches = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = EngineBench.Run,
};
BenchRegistry.AddKnown(benches);
if (which == "all")
{
    foreach (var (name, run) in benches) { Console.WriteLine($"== {name}"); run(rest); }
    return 0;
}
if (!benches.TryGetValue(which, out var bench))
{
    Console.Error.WriteLine($"unknown benchmark '{which}'; known: {string.Join(", ", benches.Keys)}, all");
    return 2;
}
bench(rest);
// A benchmark that fails (a mission not won) says so in its exit code.
return Environment.ExitCode;
