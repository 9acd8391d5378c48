namespace Herdlands.Engine;

/// <summary>Frame and fixed-step time of one runtime.</summary>
public sealed class TimeState
{
    internal float fixedAccumulator;
    internal bool inFixedStep;
    internal int frameCount;
    internal double fixedTime;
    float timeScale = 1f;

    public float UnscaledDeltaTime { get; private set; }
    public float FrameDeltaTime { get; private set; }
    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime => fixedTime;
    public int FrameCount => frameCount;
    public bool InFixedStep => inFixedStep;
    /// <summary>Multiplies the flow of scaled time; 0 freezes scaled waits and physics.</summary>
    public float TimeScale { get => timeScale; set { timeScale = value < 0 ? 0 : value; TimeScaleChanges++; } }
    /// <summary>Counts every setting of <see cref="TimeScale"/>, so a caller can tell whether someone else set it since.</summary>
    public int TimeScaleChanges { get; private set; }
    /// <summary>Longest frame that counts in full; longer frames are clipped so the game does not jump.</summary>
    public float MaximumDeltaTime = 0.25f;

    internal void BeginFrame(float realDt)
    {
        UnscaledDeltaTime = realDt;
        UnscaledTime += realDt;
        float clipped = MathF.Min(realDt, MaximumDeltaTime);
        FrameDeltaTime = clipped * timeScale;
        Time += FrameDeltaTime;
    }
}

/// <summary>Static access to the current runtime's time.</summary>
public static class Time
{
    static TimeState T => Runtime.CurrentOrThrow.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static double Now => T.Time;
    public static double UnscaledNow => T.UnscaledTime;
    public static int FrameCount => T.FrameCount;
}
