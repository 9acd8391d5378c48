/*
 * Checks the static Rng for repeatable sequences, exact range limits, even spread and freedom from
 * allocation. Most tests seed it first, so their random draws are the same on each run and the
 * statistical limits do not fail by chance. Range, Lerp and UnitInclusive are tested at their
 * ends, where overflow and rounding show up. The sphere and circle draws are judged by length and
 * direction over thousands of samples.
 */
using System.Numerics;

namespace Herdlands.Engine.Tests.Services;

// Rng is static: keep these out of parallel runs with anything else that draws.
[Collection(ServiceStatics.Name)]
public class RngTests
{
    /// <summary>
    /// Reseeds, then records 20 rounds of six kinds of draw, 120 numbers in all. Mixing the kinds
    /// means that one which consumes a different amount of randomness shifts what follows. Vector
    /// parts are weighted by 1, 10 and 100 so that swapped parts change the sum.
    /// </summary>
    static float[] Draws(int seed)
    {
        Rng.Seed(seed);
        var list = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            list.Add(Rng.Value);
            list.Add(Rng.Range(-5f, 5f));
            list.Add(Rng.Range(0, 1000));
            var s = Rng.InsideUnitSphere;
            list.Add(s.X + s.Y * 10 + s.Z * 100);
            var c = Rng.InsideUnitCircle;
            list.Add(c.X + c.Y * 10);
            var d = Rng.OnUnitSphere;
            list.Add(d.X + d.Y * 10 + d.Z * 100);
        }
        return list.ToArray();
    }

    [Fact]
    public void SameSeedReplaysTheSameSequenceAcrossAllDraws()
    {
        Assert.Equal(Draws(42), Draws(42));
        Assert.Equal(Draws(0), Draws(0));
        Assert.Equal(Draws(-1), Draws(-1));
        Assert.NotEqual(Draws(42), Draws(43));
        Assert.NotEqual(Draws(0), Draws(1));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(10, 17)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void IntRangeIsHalfOpenAndHitsEveryValue(int min, int max)
    {
        Rng.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = Rng.Range(min, max);
            // InRange includes both ends, so the exclusive max is checked as max - 1.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Subtracting as long cannot overflow. For 10 and 17 it gives 7 distinct values, which
        // 5000 draws must all have hit.
        Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void EmptyIntRangeReturnsMin(int min, int max)
    {
        // Equal or reversed bounds give min without throwing, so (5, 3) returns 5.
        Assert.Equal(min, Rng.Range(min, max));
    }

    [Fact]
    public void FullIntRangeStaysInBoundsAndCoversBothSigns()
    {
        Rng.Seed(3);
        int negative = 0;
        for (int i = 0; i < 2000; i++)
        {
            // This span is 2^32 - 1, which as an int would wrap to -1; the draw must handle it as
            // an unsigned or wider number.
            int v = Rng.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            if (v < 0)
                negative++;
        }
        // About 1000 negatives are expected with a standard deviation near 22, so the limits are
        // wide.
        Assert.InRange(negative, 800, 1200);
    }

    [Fact]
    public void IntRangeIsUniform()
    {
        // Range 3 out of 2^32 is where a plain modulo would be biased; 60000 draws per bucket-set is plenty.
        Rng.Seed(99);
        var counts = new int[3];
        for (int i = 0; i < 60000; i++)
            counts[Rng.Range(0, 3)]++;
        // Each bucket expects 20000 with a standard deviation near 115.
        Assert.All(counts, c => Assert.InRange(c, 19000, 21000));
    }

    [Fact]
    public void UnitDrawIncludesBothEnds()
    {
        Assert.Equal(0f, Rng.UnitInclusive(0));
        Assert.Equal(1f, Rng.UnitInclusive(uint.MaxValue));
        Assert.InRange(Rng.UnitInclusive(uint.MaxValue / 2), 0.49f, 0.51f);
    }

    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1e-7f, 3.3f)]
    [InlineData(1000.7f, 1000.9f)]
    [InlineData(-2.5f, -2.5f)]
    [InlineData(3f, -3f)]
    public void FloatRangeEndsAreReachedButNeverPassed(float min, float max)
    {
        // The ends must match exactly. Computing min + (max - min) * t can round to just beside
        // max at t = 1, so bounds such as 0.1 and 0.3 are tried.
        Assert.Equal(min, Rng.Lerp(min, max, 0f));
        Assert.Equal(max, Rng.Lerp(min, max, 1f));
        // Reversed float bounds are valid, unlike the int case: (3, -3) draws from -3 to 3.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        Rng.Seed(5);
        for (int i = 0; i < 2000; i++)
            Assert.InRange(Rng.Range(min, max), lo, hi);
    }

    [Fact]
    public void ValueMeanIsNearHalf()
    {
        Rng.Seed(11);
        double sum = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float v = Rng.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }
        // The mean of 100,000 even draws has a standard deviation near 0.0009, so 0.005 either way
        // leaves ample room.
        Assert.InRange(sum / 100_000, 0.495, 0.505);
    }

    [Fact]
    public void GeometricDrawsStayInShapeAndSpreadOverAllDirections()
    {
        Rng.Seed(21);
        var octants = new HashSet<int>();
        var quadrants = new HashSet<int>();
        Vector3 directionSum = Vector3.Zero;
        const int N = 4000;
        for (int i = 0; i < N; i++)
        {
            var inside = Rng.InsideUnitSphere;
            Assert.True(inside.LengthSquared() <= 1f);
            // Packs the three signs into a number from 0 to 7: negative X and Z give 1 + 4 = 5.
            // Eight distinct numbers mean every octant was reached.
            octants.Add((inside.X < 0 ? 1 : 0) | (inside.Y < 0 ? 2 : 0) | (inside.Z < 0 ? 4 : 0));

            var circle = Rng.InsideUnitCircle;
            Assert.True(circle.LengthSquared() <= 1f);
            quadrants.Add((circle.X < 0 ? 1 : 0) | (circle.Y < 0 ? 2 : 0));

            var dir = Rng.OnUnitSphere;
            Assert.InRange(dir.Length(), 0.9999f, 1.0001f);
            directionSum += dir;
        }
        Assert.Equal(8, octants.Count);
        Assert.Equal(4, quadrants.Count);
        // Even directions cancel out: the mean of 4000 unit vectors has a length of about 0.016,
        // so 0.05 would reveal a lean.
        Assert.True((directionSum / N).Length() < 0.05f, $"directions lean {directionSum / N}");
    }

    [Fact]
    public void DrawsDoNotAllocate()
    {
        float sink = 0;
        // Warm-up, so that one-time costs such as static setup fall before the first reading of
        // the allocation counter.
        for (int i = 0; i < 1000; i++)
            sink += Rng.Value + Rng.Range(0f, 1f) + Rng.Range(0, 10) + Rng.InsideUnitSphere.X + Rng.InsideUnitCircle.X + Rng.OnUnitSphere.X;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
            sink += Rng.Value + Rng.Range(0f, 1f) + Rng.Range(0, 10) + Rng.InsideUnitSphere.X + Rng.InsideUnitCircle.X + Rng.OnUnitSphere.X;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(float.IsNaN(sink));
    }
}
