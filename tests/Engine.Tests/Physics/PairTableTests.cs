using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Physics;

public class PairTableTests
{
    // Keys as the world makes them (older id high, younger low), crowded into few ids so runs form and wrap round,
    // against the framework's map through adds, replacements and removals that shift runs back.
    [Theory]
    [InlineData(1, 40, 20000)]
    [InlineData(2, 3000, 60000)]
    public void Behaves_as_a_map_through_adds_replacements_and_removals(int seed, int ids, int steps)
    {
        var rng = new Random(seed);
        var table = new PairTable<string>();
        var expected = new Dictionary<long, string>();
        for (int step = 0; step < steps; step++)
        {
            int a = rng.Next(1, ids), b = rng.Next(a + 1, ids + 1);
            long key = ((long)a << 32) | (uint)b;
            if (rng.Next(3) == 0)
                Assert.Equal(expected.Remove(key), table.Remove(key));
            else
            {
                var v = step.ToString();
                expected[key] = v;
                table.Set(key, v);
            }
            if (step % 997 == 0)
                foreach (var (k, v) in expected)
                {
                    Assert.True(table.TryGetValue(k, out var got));
                    Assert.Same(v, got);
                }
        }
        Assert.Equal(expected.Count, table.Count);
        foreach (var (k, v) in expected) { Assert.True(table.TryGetValue(k, out var got)); Assert.Same(v, got); }
        Assert.False(table.TryGetValue(((long)ids + 5 << 32) | 1u, out _));
    }
}
