namespace Herdlands.Desktop;

/// <summary>What a kind of run does in each phase of a frame; <see cref="DesktopHost.RunFrames"/> runs the phases in order.</summary>
public abstract class FrameDriver
{
    /// <summary>The exit code so far (a phase may fail the run, e.g. a screenshot that could not be written).</summary>
    public int Exit;

    public abstract bool ShouldClose { get; }
    public abstract float FrameTime(int frame);
    public abstract void ReadInput();
    public abstract void PlaySound();
    public abstract void DrawWorld();
    public abstract void DrawInterface();
    public abstract void Present(bool lastFrame);
    /// <summary>Extra lines for --bench after the frame and phase figures.</summary>
    public virtual IEnumerable<string> BenchLines() => Array.Empty<string>();
}
