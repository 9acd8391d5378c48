using Herdlands.Engine.UI;

namespace Herdlands.Desktop.UI;

/// <summary>
/// Puts a back-to-front list of draws into groups that share a state (a program, a scissor), so the state changes
/// once per group instead of once per draw, with the same picture: a draw joins the earliest group of its state that
/// comes after every group holding an earlier draw it overlaps. Draws that overlap keep their order; draws that do not
/// overlap cannot tell which came first. Reused from frame to frame without allocating.
/// </summary>
public sealed class DrawGroups<TState> where TState : IEquatable<TState>
{
    UiRectF[] bounds = new UiRectF[64];
    int[] groupOf = new int[64], order = new int[64], start = new int[17];
    TState[] states = new TState[16];

    public int Count { get; private set; }
    public int GroupCount { get; private set; }

    public void Clear() { Count = 0; GroupCount = 0; }

    /// <summary>Adds the next draw (back to front); bounds hold every pixel it may touch. Returns its group.</summary>
    public int Add(TState state, UiRectF box)
    {
        // The last group holding a draw this one overlaps: it goes in that group or a later one.
        int after = 0;
        for (int j = Count - 1; j >= 0; j--)
            if (groupOf[j] > after && Overlap(bounds[j], box)) after = groupOf[j];
        int g = after;
        while (g < GroupCount && !states[g].Equals(state)) g++;
        if (g == GroupCount)
        {
            if (GroupCount == states.Length) Array.Resize(ref states, GroupCount * 2);
            states[GroupCount++] = state;
        }
        if (Count == bounds.Length)
        {
            Array.Resize(ref bounds, Count * 2);
            Array.Resize(ref groupOf, Count * 2);
        }
        bounds[Count] = box;
        groupOf[Count++] = g;
        return g;
    }

    public TState StateOf(int group) => states[group];

    /// <summary>The draws' indices in drawing order: group by group, in list order inside each.</summary>
    public ReadOnlySpan<int> Order()
    {
        if (order.Length < Count) order = new int[bounds.Length];
        if (start.Length < GroupCount + 1) start = new int[states.Length + 1];
        Array.Clear(start, 0, GroupCount + 1);
        for (int i = 0; i < Count; i++) start[groupOf[i] + 1]++;
        for (int g = 0; g < GroupCount; g++) start[g + 1] += start[g];
        for (int i = 0; i < Count; i++) order[start[groupOf[i]]++] = i;
        return order.AsSpan(0, Count);
    }

    static bool Overlap(UiRectF a, UiRectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
