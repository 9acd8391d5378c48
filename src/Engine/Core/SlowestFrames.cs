namespace Herdlands.Engine;

/// <summary>One frame's figures as a benchmark keeps them: the time of each of its parts and what else ran in it.</summary>
public class FrameRecord
{
    public readonly double[] ms;
    public double total, jitMs;
    public int frame, jitMethods, gen0, gen1, gen2;
    public string? label;
    public DateTime start, end;

    public FrameRecord(int parts) => ms = new double[parts];

    public virtual void CopyFrom(FrameRecord r)
    {
        Array.Copy(r.ms, ms, ms.Length);
        total = r.total; jitMs = r.jitMs; jitMethods = r.jitMethods; frame = r.frame; label = r.label;
        gen0 = r.gen0; gen1 = r.gen1; gen2 = r.gen2; start = r.start; end = r.end;
    }
}

/// <summary>
/// The slowest frames seen so far, slowest first, in records made up front, so keeping one allocates nothing.
/// </summary>
public sealed class SlowestFrames<T> where T : FrameRecord
{
    readonly T[] rows;

    public SlowestFrames(int capacity, Func<T> make)
    {
        rows = new T[capacity];
        for (int i = 0; i < capacity; i++) rows[i] = make();
    }

    public int Count { get; private set; }
    public T this[int k] => rows[k];

    /// <summary>A copy of the frame replaces the quickest one kept when it is slower (or there is room).</summary>
    public void Offer(T r)
    {
        int at;
        if (Count < rows.Length) at = Count++;
        else if (rows[^1].total >= r.total) return;
        else at = rows.Length - 1;
        rows[at].CopyFrom(r);
        for (int i = at; i > 0 && rows[i].total > rows[i - 1].total; i--)
            (rows[i], rows[i - 1]) = (rows[i - 1], rows[i]);
    }
}
