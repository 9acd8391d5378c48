using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Bench;

/// <summary>
/// Per-frame overhead of the engine: 2,000 small trees (a root with two children, a grandchild under the first)
/// whose components all do work every frame: the root turns and steps, the children follow and sway under the
/// moving parent (so world poses change down the tree), a routine ticks and the grandchild reads its world pose.
/// Then the same with churn by destruction and template copies (what a spawn pool does).
/// </summary>
public static class EngineBench
{
    sealed class Spinner : Component
    {
        public float speed = 30f;
        protected override void OnUpdate() => Transform.Rotate(0, speed * Time.DeltaTime, 0);
    }
    sealed class Follower : Component
    {
        public Transform? target = null;
        public Vector3 offset = new(0.5f, 0, 0);
        protected override void OnLateUpdate() { if (target != null) Transform.Position = target.Position + offset; }
    }
    sealed class Swayer : Component
    {
        float t;
        protected override void OnUpdate() { t += Time.DeltaTime; Transform.LocalPosition = new Vector3(MathF.Sin(t), 1, 0); }
    }
    sealed class Ticker : Component
    {
        static readonly WaitSeconds wait = new(0.05f);
        public int ticks;
        // A loop of reused runs, kept when the pool hands the tree out again: a tick or a new life makes nothing.
        [KeptOnReuse] RepeatableRoutine? loop;
        protected override void OnFirstActive()
        {
            loop ??= new RepeatableRoutine(this, () => { ticks++; return wait; }, () => loop!.Start());
            loop.Start();
        }
    }
    sealed class Stepper : Component
    {
        public Vector3 v = new(0.1f, 0, 0);
        protected override void OnFixedStep() => Transform.LocalPosition += v * Time.DeltaTime;
    }
    sealed class Reader : Component
    {
        public float sum;
        protected override void OnLateUpdate() { var p = Transform.Position; sum += p.X + p.Y + p.Z; }
    }

    static SceneObject Template()
    {
        var root = new SceneObject("unit", detached: true);
        root.AddComponent<Spinner>();
        root.AddComponent<Stepper>();
        root.AddComponent<Ticker>();
        var a = new SceneObject("arm", detached: true);
        a.Transform.SetParent(root.Transform, keepWorld: false);
        a.AddComponent<Swayer>();
        var b = new SceneObject("tail", detached: true);
        b.Transform.SetParent(root.Transform, keepWorld: false);
        // Follows its sibling in world space: the reference is remapped into each copy.
        b.AddComponent<Follower>().target = a.Transform;
        var hand = new SceneObject("hand", detached: true);
        hand.Transform.SetParent(a.Transform, keepWorld: false);
        hand.AddComponent<Reader>();
        return root;
    }

    public static void Run(string[] args)
    {
        int objects = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        using var host = new TestHost();
        var template = Template();
        var live = new List<SceneObject>(objects);
        for (int i = 0; i < objects; i++) live.Add(SceneObject.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity));
        // Long enough for the JIT to settle on its optimised code before anything is timed.
        host.Step(1200);

        // Steady frames: everything updates, routines tick, nothing is created.
        var steady = Measure(host, 600, out long steadyBytes);
        // Churn: each frame destroys two objects and copies two in (what a spawn pool does).
        int next = 0;
        var churn = Measure(host, 600, out long churnBytes, () =>
        {
            for (int k = 0; k < 2; k++)
            {
                int idx = next++ % live.Count;
                live[idx].Destroy();
                live[idx] = SceneObject.Instantiate(template, new Vector3(idx, 0, 0), Quaternion.Identity);
            }
        });
        // The same churn through the copy pool, at a spawn pool's pace (a copy every few frames, over the same 120
        // trees): destroyed trees rest and come back reset; the first 10 s make the pool's copies.
        int frame = 0, ring = 0;
        void PooledChurn()
        {
            if (frame++ % 5 != 0) return;
            int idx = ring++ % Math.Min(120, live.Count);
            live[idx].Destroy();
            live[idx] = SceneObject.InstantiatePooled(template, new Vector3(idx, 0, 0), Quaternion.Identity);
        }
        Measure(host, 600, out _, PooledChurn);
        int reused = host.Runtime.Pool.Reused;
        var pooled = Measure(host, 600, out long pooledBytes, PooledChurn);
        reused = host.Runtime.Pool.Reused - reused;
        Console.WriteLine($"engine: {objects} trees of 4 objects, 6 working components each");
        Console.WriteLine($"  steady frame: median {BenchRegistry.Median(steady):F3} ms, p95 {BenchRegistry.Percentile(steady, 0.95):F3} ms, allocated {steadyBytes / 600.0:F1} B/frame");
        Console.WriteLine($"  with 2 destroys + 2 copies per frame: median {BenchRegistry.Median(churn):F3} ms, p95 {BenchRegistry.Percentile(churn, 0.95):F3} ms, allocated {churnBytes / 600.0:F0} B/frame");
        Console.WriteLine($"  with 1 destroy + 1 pooled copy every 5 frames (after 10 s): median {BenchRegistry.Median(pooled):F3} ms, p95 {BenchRegistry.Percentile(pooled, 0.95):F3} ms, allocated {pooledBytes / 600.0:F1} B/frame, {reused} copies reused");
        Console.WriteLine($"  target: steady median < 1 ms, 0 B/frame steady and with pooled copies -> {(BenchRegistry.Median(steady) < 1.0 && steadyBytes == 0 && pooledBytes == 0 ? "met" : "NOT met")}");
    }

    static List<double> Measure(TestHost host, int frames, out long bytes, Action? perFrame = null)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            perFrame?.Invoke();
            host.Runtime.Frame(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before; // the list has its capacity already
        return times;
    }
}
