using System.Numerics;

namespace Herdlands.Engine;

/// <summary>
/// The game's random numbers: one seedable generator (xoshiro128**, seeded by splitmix64), so a seed
/// replays the same game. Main thread only; no allocation.
/// </summary>
public static class Rng
{
    static uint s0, s1, s2, s3;

    static Rng() => Seed(unchecked((int)Environment.TickCount64 ^ Environment.ProcessId * 31));

    /// <summary>Restarts the sequence; the same seed always gives the same draws.</summary>
    public static void Seed(int seed)
    {
        ulong x = unchecked((ulong)(uint)seed);
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        // splitmix64 never yields an all-zero pair twice in a row, but stay safe: zero state is stuck forever.
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
    }

    /// <summary>The generator's whole state, to put back after work that must leave the sequence where it was.</summary>
    internal static (uint, uint, uint, uint) State
    {
        get => (s0, s1, s2, s3);
        set => (s0, s1, s2, s3) = value;
    }

    /// <summary>32 uniformly random bits.</summary>
    public static uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => UnitInclusive(NextUInt());

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => Lerp(min, max, Value);

    /// <summary>An integer in [min, max); min when max &lt;= min. Unbiased.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
            return min;
        uint range = (uint)((long)max - min);
        // Lemire's multiply-and-reject: uniform without a division on the common path.
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = unchecked(0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>A uniform point inside (or on) the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniform point inside (or on) the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }

    /// <summary>A uniform direction: a point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                float lenSq = p.LengthSquared();
                // Reject points near the centre, where normalising would lose precision.
                if (lenSq <= 1f && lenSq > 1e-4f)
                    return p / MathF.Sqrt(lenSq);
            }
        }
    }

    internal static float UnitInclusive(uint bits) => (float)(bits / (double)uint.MaxValue);

    internal static float Lerp(float min, float max, float t)
    {
        float v = min + (max - min) * t;
        // Rounding may step one ulp past an end; keep both ends inclusive and never beyond.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    static float Signed() => Value * 2f - 1f;

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
