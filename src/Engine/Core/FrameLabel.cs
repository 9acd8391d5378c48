namespace Herdlands.Engine;

/// <summary>
/// The named part of a scripted run the current frame belongs to (the stretches of a benchmark walk), so the host
/// can give frame figures per part. Null outside such a run.
/// </summary>
public static class FrameLabel
{
    public static string? Current;
}
