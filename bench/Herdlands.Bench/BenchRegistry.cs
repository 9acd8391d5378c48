using System.Reflection;

namespace Herdlands.Bench;

/// <summary>Finds every static XxxBench.Run(string[]) in this assembly, so benchmarks register themselves by name.</summary>
static class BenchRegistry
{
    public static void AddKnown(Dictionary<string, Action<string[]>> into)
    {
        foreach (var t in typeof(BenchRegistry).Assembly.GetTypes())
        {
            if (!t.Name.EndsWith("Bench") || t.Name == "EngineBench") continue;
            var m = t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) });
            if (m == null) continue;
            var name = t.Name[..^"Bench".Length].ToLowerInvariant();
            into.TryAdd(name, a => m.Invoke(null, new object[] { a }));
        }
    }

    /// <summary>Median of a sample (sorts it).</summary>
    public static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
    public static double Percentile(List<double> xs, double p) { xs.Sort(); return xs[Math.Min(xs.Count - 1, (int)(xs.Count * p))]; }
}
