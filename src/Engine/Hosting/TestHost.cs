using System.Numerics;

namespace Herdlands.Engine;

/// <summary>
/// A headless engine for tests and benchmarks: builds scenes in code and steps frames with a chosen frame time.
/// Dispose it at the end of the test.
/// </summary>
public sealed class TestHost : IDisposable
{
    public Runtime Runtime { get; }
    /// <summary>Frame time used by <see cref="Step(int)"/>.</summary>
    public float FrameTime = 1f / 60f;

    public TestHost(KeyValueStore? store = null, int seed = 1)
    {
        Runtime = new Runtime { Store = store ?? new KeyValueStore() };
        Runtime.MakeCurrent();
        Store.Current = Runtime.Store!;
        Rng.Seed(seed);
        Runtime.Scenes.Register("Test", _ => { });
        Runtime.Scenes.LoadScene("Test");
    }

    public Scene Scene => Runtime.Scenes.ActiveScene;
    public InputState Input => Runtime.Input;
    public TimeState Time => Runtime.Time;

    public SceneObject Create(string name = "Object", Vector3? position = null)
    {
        var o = new SceneObject(name);
        if (position != null) o.Transform.Position = position.Value;
        return o;
    }
    public T Create<T>(string name = "Object", Vector3? position = null) where T : Component, new()
        => Create(name, position).AddComponent<T>();

    /// <summary>Runs frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime); }
    public void Step(int frames, float frameTime) { for (int i = 0; i < frames; i++) Runtime.Frame(frameTime); }
    /// <summary>Runs frames until at least the given real seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(n, 1));
    }

    public void Dispose()
    {
        Runtime.ClearCurrent();
    }
}
