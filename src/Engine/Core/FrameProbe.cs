namespace Herdlands.Engine;

/// <summary>The steps of <see cref="Runtime.Frame"/>, in the order they run (fixed steps may repeat in one frame).</summary>
public enum FrameStep
{
    Loading, Starts, FixedUpdates, Physics, FixedRoutines, Updates, FrameRoutines, LateUpdates, Animation, Sound,
    AfterLate, EndRoutines, Destroy, SceneChange,
}

/// <summary>
/// Told where a frame is as it passes each step, to time the steps (benchmarks). The runtime calls
/// <see cref="BeginFrame"/>, then <see cref="Mark"/> at the end of each step, then <see cref="EndFrame"/>.
/// </summary>
public interface IFrameProbe
{
    void BeginFrame();
    void Mark(FrameStep step);
    void EndFrame();
}
