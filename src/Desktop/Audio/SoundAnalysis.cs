namespace Herdlands.Desktop.Audio;

/// <summary>
/// What a clip measures like, for machines that cannot listen: peak, loudness (RMS), offset from zero, and the jumps
/// at its ends (a one-shot must start and end near silence; a loop's last sample must lead smoothly into its first).
/// </summary>
public readonly record struct SoundStats(float Peak, float Rms, float Dc, float StartJump, float EndJump, float SeamJump)
{
    /// <summary>-1 dBFS: anything louder may clip once mixed.</summary>
    public const float MaxPeak = 0.891f;
    /// <summary>A mean this far from zero is an offset that thumps when the clip starts or stops.</summary>
    public const float MaxDc = 0.01f;
    /// <summary>A jump between neighbouring samples at an end (or across a loop's join) above this is heard as a click.</summary>
    public const float MaxEdgeJump = 0.05f;

    public static SoundStats Measure(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return default;
        double sum = 0, sq = 0;
        float peak = 0;
        foreach (var v in s)
        {
            float a = float.IsFinite(v) ? v : 10f;
            sum += a; sq += a * a;
            peak = MathF.Max(peak, MathF.Abs(a));
        }
        // An end is heard as the jump from silence into the first sample plus any sharp step just after it.
        int edge = Math.Min(16, s.Length - 1);
        float start = MathF.Abs(s[0]), end = MathF.Abs(s[^1]);
        for (int i = 0; i < edge; i++)
        {
            start = MathF.Max(start, MathF.Abs(s[i + 1] - s[i]));
            end = MathF.Max(end, MathF.Abs(s[s.Length - 1 - i] - s[s.Length - 2 - i]));
        }
        float seam = MathF.Abs(s[0] - s[^1]);
        return new SoundStats(peak, (float)Math.Sqrt(sq / s.Length), (float)(sum / s.Length), start, end, seam);
    }

    /// <summary>Loudness in decibels under full scale.</summary>
    public static float Db(float amplitude) => 20f * MathF.Log10(MathF.Max(amplitude, 1e-6f));

    /// <summary>What is wrong with a clip of this category, or null when nothing is.</summary>
    public string? Fault(SoundCategory category, bool loop)
    {
        var (lo, hi) = RmsBand(category);
        if (Peak < 1e-3f || Rms < 1e-4f) return "silent";
        if (Peak > MaxPeak) return $"clipped: peak {Db(Peak):F1} dBFS";
        if (MathF.Abs(Dc) > MaxDc) return $"offset from zero: {Dc:F4}";
        if (loop) { if (SeamJump > MaxEdgeJump) return $"clicks at the loop's join: {SeamJump:F3}"; }
        else if (StartJump > MaxEdgeJump || EndJump > MaxEdgeJump) return $"clicks at an end: start {StartJump:F3}, end {EndJump:F3}";
        if (Rms < lo || Rms > hi) return $"RMS {Db(Rms):F1} dBFS outside {Db(lo):F0}..{Db(hi):F0} for {category}";
        return null;
    }

    /// <summary>The loudness band of each category (linear RMS): ambience sits under the cries, music under everything.</summary>
    public static (float Lo, float Hi) RmsBand(SoundCategory c) => c switch
    {
        SoundCategory.Cry => (0.08f, 0.36f),
        SoundCategory.Step => (0.02f, 0.12f),
        SoundCategory.Effect => (0.03f, 0.2f),
        SoundCategory.Interface => (0.03f, 0.25f),
        SoundCategory.Ambience => (0.02f, 0.12f),
        SoundCategory.Music => (0.04f, 0.16f),
        SoundCategory.Sting => (0.05f, 0.25f),
        _ => (0f, 1f),
    };
}
