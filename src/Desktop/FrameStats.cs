namespace Herdlands.Desktop;

/// <summary>Frame times and managed allocations of a run, summarised at exit for --bench; also by the label each frame carried.</summary>
public sealed class FrameStats
{
    // Room for a whole walk (about 4,900 frames) and more: growing mid-run copies the lists and compiles their
    // growth on the spot, and that time lands in the next frame measured.
    const int Room = 16384;
    readonly List<double> ms = new(Room);
    readonly List<long> bytes = new(Room);
    readonly List<string?> labels = new(Room);
    /// <summary>Frames at the start that are left out (loading, first uploads, JIT).</summary>
    public int Warmup = 60;

    public int Count => ms.Count;

    public void Add(double milliseconds, long allocatedBytes, string? label = null) { ms.Add(milliseconds); bytes.Add(allocatedBytes); labels.Add(label); }

    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        double idx = p * (sorted.Count - 1);
        int lo = (int)Math.Floor(idx), hi = (int)Math.Ceiling(idx);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (idx - lo);
    }

    /// <summary>Frame from which play counts as steady: the start-up spawns, first placements and retries are done.</summary>
    public const int SteadyFrom = 600;

    /// <summary>Mean managed bytes per frame from <see cref="SteadyFrom"/> on, or null when the run was shorter.</summary>
    public string? SteadySummary()
    {
        if (bytes.Count <= SteadyFrom) return null;
        double sum = 0;
        for (int i = SteadyFrom; i < bytes.Count; i++) sum += bytes[i];
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench: steady play from frame {SteadyFrom}: {bytes.Count - SteadyFrom} frames, managed allocation per frame mean {sum / (bytes.Count - SteadyFrom):F1} B");
    }

    int Skip => ms.Count > Warmup * 2 ? Warmup : ms.Count / 4;

    public string Summary()
    {
        int skip = Skip;
        var t = ms.Skip(skip).OrderBy(x => x).ToList();
        var b = bytes.Skip(skip).Select(x => (double)x).OrderBy(x => x).ToList();
        if (t.Count == 0) return "bench: no frames";
        double median = Percentile(t, 0.5), p95 = Percentile(t, 0.95), p99 = Percentile(t, 0.99), worst = t[^1];
        double mean = t.Average();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench: {t.Count} frames (after {skip} warm-up) median {median:F2} ms, 95th percentile {p95:F2} ms, 99th percentile {p99:F2} ms, worst {worst:F2} ms, {1000.0 / mean:F1} fps (mean {mean:F2} ms), managed allocation per frame median {Percentile(b, 0.5):F0} B, mean {b.Average():F0} B");
    }

    /// <summary>One line per label, in the order the labels first came, over the frames that carried it (warm-up frames too).</summary>
    public IEnumerable<string> LabelSummaries()
    {
        var order = new List<string>();
        foreach (var l in labels) if (l != null && !order.Contains(l)) order.Add(l);
        if (order.Count == 0) yield break;
        var all = new List<double>();
        foreach (var name in order)
        {
            var t = new List<double>(); double b = 0;
            for (int i = 0; i < ms.Count; i++)
                if (labels[i] == name) { t.Add(ms[i]); b += bytes[i]; }
            all.AddRange(t);
            yield return Line(name, t, b / t.Count);
        }
        double allBytes = 0; for (int i = 0; i < ms.Count; i++) if (labels[i] != null) allBytes += bytes[i];
        yield return Line("whole walk", all, allBytes / all.Count);
    }

    static string Line(string name, List<double> t, double meanBytes)
    {
        t.Sort();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench: {name}: {t.Count} frames, median {Percentile(t, 0.5):F2} ms, 95th percentile {Percentile(t, 0.95):F2} ms, 99th percentile {Percentile(t, 0.99):F2} ms, worst {t[^1]:F2} ms, managed allocation per frame mean {meanBytes:F0} B");
    }
}
