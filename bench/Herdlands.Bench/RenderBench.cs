using System.Diagnostics;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Bench;

/// <summary>
/// The drawing work that does not need a GPU, per frame: the engine's late step animating and posing 40 creatures, then
/// culling them and 300 props against the camera, and (once) building the ground mesh of a 160 × 160 terrain at three
/// detail levels.
/// Reports the median and 95th percentile frame cost and managed bytes per frame. Arguments: "frames=N" (default 2000).
/// The full frame with the GPU is measured by the game itself: Herdlands --scene Sandbox --bench (under Xvfb in CI).
/// </summary>
public static class RenderBench
{
    public static void Run(string[] args)
    {
        int frames = 2000;
        foreach (var a in args) if (a.StartsWith("frames=")) frames = int.Parse(a[7..]);
        using var host = new TestHost();
        var kinds = new[] { "Deer", "Wolf", "Bear", "Pony", "GrayHorse", "Fox", "Pigeon", "Owl", "Man", "Zebre" };
        var models = new List<CreatureModel>();
        for (int i = 0; i < 40; i++)
        {
            var o = host.Create(kinds[i % kinds.Length], new Vector3(i % 8 * 3f, 0, i / 8 * 3f));
            var anim = o.AddComponent<Animator>();
            anim.SetBool("isWalking", i % 3 != 0); anim.SetFloat("speed", 2f);
            models.Add(o.AddComponent<CreatureModel>().Use(CreatureModels.ForKind(kinds[i % kinds.Length])));
        }
        var props = new List<PropRenderer>();
        for (int i = 0; i < 300; i++)
        {
            var o = host.Create("prop", new Vector3(Rng.Range(-80f, 80f), 0, Rng.Range(-80f, 80f)));
            var p = o.AddComponent<PropRenderer>();
            p.kind = PropMeshes.Kinds[i % PropMeshes.Kinds.Count];
            props.Add(p);
        }
        var cam = host.Create<Camera>("cam", new Vector3(0, 6, -30));
        cam.Transform.LookAt(new Vector3(10, 0, 10));

        var sw = Stopwatch.StartNew();
        var field = HeightField.FromFunction(161, 161, 1.25f, new Vector3(-100, 0, -100), (x, z) => MathF.Sin(x * 0.05f) * 6f + MathF.Cos(z * 0.07f) * 4f);
        int tris = 0;
        for (int lod = 0; lod < 3; lod++)
            for (int cz = 0; cz < field.CellsZ; cz += 32)
                for (int cx = 0; cx < field.CellsX; cx += 32)
                    tris += TerrainMesh.BuildChunk(field, cx, cz, 32, 1 << lod, Palettes.Get("HILLS"), 0.4f).TriangleCount;
        Console.WriteLine($"render: terrain 160x160 cells, 3 detail levels, {tris} triangles built in {sw.Elapsed.TotalMilliseconds:F0} ms");

        // Triangles per creature as drawn near and small on screen (the coarse forms, no eyes).
        var counts = new List<string>();
        foreach (var kind in CreatureLooks.Kinds.Order(StringComparer.Ordinal))
        {
            int near = 0, small = 0;
            foreach (var part in CreatureModels.ForKind(kind).parts)
            {
                near += CreatureMeshes.FormMesh(CreatureMeshes.Form(part, false, false))?.TriangleCount ?? 0;
                small += CreatureMeshes.FormMesh(CreatureMeshes.Form(part, true, false))?.TriangleCount ?? 0;
            }
            counts.Add($"{kind} {near}/{small}");
        }
        Console.WriteLine("render: triangles per creature near/small: " + string.Join(", ", counts));

        var late = host.Runtime.LateSystems;
        var times = new List<double>(frames);
        long bytes = 0;
        int visible = 0;
        for (int f = 0; f < frames + 100; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            var fr = Frustum.FromMatrix(cam.ViewProjection(16f / 9f));
            var cp = cam.Transform.Position;
            visible = 0;
            for (int i = 0; i < props.Count; i++)
            {
                var p = props[i];
                var w = p.WorldMatrix;
                if (Culling.IsVisible(fr, cp, cam.CullDistanceFor(p.Owner.Layer), w.Translation, p.BoundingRadius)) visible++;
            }
            // The engine's late step animates and poses every creature, as each game frame does; drawing reads the poses.
            for (int i = 0; i < late.Count; i++) late[i].LateStep(1f / 60f);
            for (int i = 0; i < models.Count; i++)
            {
                var m = models[i];
                if (!Culling.IsVisible(fr, cp, cam.farClip, m.Transform.Position, m.BoundingRadius)) continue;
                var world = m.WorldMatrix;
                var poses = m.PartMatrices;
                Matrix4x4 sink = default;
                for (int k = 0; k < poses.Length; k++) sink = poses[k] * world;
                if (sink.M44 == 12345f) Console.Write("");
            }
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            long db = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (f >= 100) { times.Add(ms); bytes += db; }
        }
        Console.WriteLine($"render: 40 creatures posed, 300 props culled ({visible} visible): median {BenchRegistry.Median(times):F3} ms, " +
                          $"95th percentile {BenchRegistry.Percentile(times, 0.95):F3} ms per frame, {bytes / frames} managed bytes per frame");
    }
}
