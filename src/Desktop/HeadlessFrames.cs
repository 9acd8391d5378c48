namespace Herdlands.Desktop;

/// <summary>A run with no window and no sound at a fixed 1/60 s frame time, stopped by Ctrl+C.</summary>
public sealed class HeadlessFrames : FrameDriver, IDisposable
{
    readonly Herdlands.Engine.Runtime rt;
    volatile bool stop;
    readonly ConsoleCancelEventHandler onCancel;

    public HeadlessFrames(Herdlands.Engine.Runtime rt)
    {
        this.rt = rt;
        onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
    }

    public void Dispose() => Console.CancelKeyPress -= onCancel;

    public override bool ShouldClose => stop;
    public override float FrameTime(int frame) => 1f / 60f;
    // No devices and no screen: input comes from scripts and tests, and nothing is drawn or shown.
    public override void ReadInput() { }
    public override void DrawWorld() { }
    public override void DrawInterface() { }
    public override void Present(bool lastFrame) { }
    // No sound device: the frame's one-shot requests are dropped so they do not pile up.
    public override void PlaySound() => rt.Audio.OneShots.Clear();
}
