/*
 * Tests interface drawing in two parts: DrawGroups, which sorts draws into groups by state, and
 * UiShapes.Segments, which picks how many straight pieces a curve gets. Grouping is tried first on
 * random boxes against rules that any valid order must keep, then on a small layout whose exact
 * order is known. Curves are checked against the distance a chord may stray from the arc.
 */
using Herdlands.Desktop.UI;
using Herdlands.Engine.UI;

namespace Herdlands.Desktop.Tests;

public class InterfaceDrawingTests
{
    [Fact]
    public void Grouped_draws_keep_the_order_of_every_pair_that_overlaps()
    {
        // The fixed seed repeats the same boxes on each run, so a failing round can be reproduced
        // from its number.
        var rng = new Random(7);
        var groups = new DrawGroups<int>();
        for (int round = 0; round < 400; round++)
        {
            groups.Clear();
            int n = rng.Next(1, 70);
            var boxes = new UiRectF[n];
            var states = new int[n];
            var groupOf = new int[n];
            for (int i = 0; i < n; i++)
            {
                boxes[i] = new UiRectF(rng.Next(0, 300), rng.Next(0, 200), rng.Next(1, 120), rng.Next(1, 80));
                states[i] = rng.Next(3);
                groupOf[i] = groups.Add(states[i], boxes[i]);
            }
            var order = groups.Order().ToArray();
            Assert.Equal(Enumerable.Range(0, n), order.Order());
            // Inverts the order: order 2, 0, 1 gives at[2] = 0, at[0] = 1 and at[1] = 2.
            var at = new int[n];
            for (int p = 0; p < n; p++) at[order[p]] = p;
            for (int p = 1; p < n; p++) Assert.True(groupOf[order[p - 1]] <= groupOf[order[p]], "groups are drawn one after another");
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(states[i], groups.StateOf(groupOf[i]));
                for (int j = i + 1; j < n; j++)
                    if (Overlap(boxes[i], boxes[j])) Assert.True(at[i] < at[j], $"round {round}: draw {j} overlaps {i} and came before it");
            }
        }
    }

    static bool Overlap(UiRectF a, UiRectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void Draws_in_different_places_share_a_group_and_touching_edges_do_not_overlap()
    {
        var g = new DrawGroups<char>();
        g.Add('s', new UiRectF(0, 0, 100, 40));    // panel
        g.Add('t', new UiRectF(10, 10, 50, 20));   // its label
        g.Add('s', new UiRectF(100, 0, 100, 40));  // the next panel, edge to edge with the first
        g.Add('t', new UiRectF(110, 10, 50, 20));  // its label
        g.Add('s', new UiRectF(30, 15, 10, 10));   // a mark over the first label
        Assert.Equal(3, g.GroupCount);
        // Draw 4 has the panels' state but covers label 1, so it cannot join their group and needs
        // a third one after the labels.
        Assert.Equal(new[] { 0, 2, 1, 3, 4 }, g.Order().ToArray());
    }

    [Theory]
    [InlineData(0.1f, 360f, 36)]
    [InlineData(5f, 360f, 36)]
    [InlineData(40f, 360f, 36)]
    [InlineData(200f, 360f, 36)]
    [InlineData(30f, 90f, 16)]
    [InlineData(12f, 180f, 32)]
    public void Curves_take_the_segments_their_size_needs_and_never_more_than_before(float radius, float degrees, int most)
    {
        int n = UiShapes.Segments(radius, degrees, most);
        // The floor is four segments unless the cap itself is lower.
        Assert.InRange(n, Math.Min(4, most), most);
        // Each segment's chord strays from the curve by no more than the tolerance, unless capped at the old count.
        float sagitta = radius * (1f - MathF.Cos(degrees / n * MathF.PI / 180f / 2f));
        if (n < most) Assert.True(sagitta <= UiShapes.Tolerance + 1e-4f, $"{n} segments stray {sagitta} px");
        // Large curves must reach the cap, even where their chords then stray beyond the
        // tolerance.
        if (radius >= 100f) Assert.Equal(most, n);
        if (radius <= 6f) Assert.True(n <= most / 2, $"a small dot still takes {n} segments");
    }
}
