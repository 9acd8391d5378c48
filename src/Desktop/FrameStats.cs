namespace Herdlands.Desktop;

/// <summary>Frame times and managed allocations of a run, summarised at exit for --bench.</summary>
public sealed class FrameStats
{
    readonly List<double> ms = new(4096);
    readonly List<long> bytes = new(4096);
    /// <summary>Frames at the start that are left out (loading, first uploads, JIT).</summary>
    public int Warmup = 60;

    public int Count => ms.Count;

    public void Add(double milliseconds, long allocatedBytes) { ms.Add(milliseconds); bytes.Add(allocatedBytes); }

    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        double idx = p * (sorted.Count - 1);
        int lo = (int)Math.Floor(idx), hi = (int)Math.Ceiling(idx);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (idx - lo);
    }

    public string Summary()
    {
        int skip = ms.Count > Warmup * 2 ? Warmup : ms.Count / 4;
        var t = ms.Skip(skip).OrderBy(x => x).ToList();
        var b = bytes.Skip(skip).Select(x => (double)x).OrderBy(x => x).ToList();
        if (t.Count == 0) return "bench: no frames";
        double median = Percentile(t, 0.5), p95 = Percentile(t, 0.95), worst = t[^1];
        double mean = t.Average();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench: {t.Count} frames (after {skip} warm-up) median {median:F2} ms, 95th percentile {p95:F2} ms, worst {worst:F2} ms, {1000.0 / mean:F1} fps (mean {mean:F2} ms), managed allocation per frame median {Percentile(b, 0.5):F0} B, mean {b.Average():F0} B");
    }
}
