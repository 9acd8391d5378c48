using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using System.Numerics;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// Creatures: every part goes into its shape's instance batch, so the cost per creature is a few matrix products and
/// the draw calls stay one per shape whatever the number of animals. A creature small on screen takes the coarse
/// form of its lofted parts and drops its eyes; smaller still, its spots.
/// </summary>
public sealed partial class WorldRenderer
{
    /// <summary>Below this radius on screen (pixels) a creature is drawn with the coarse part meshes.</summary>
    public const float CoarseCreaturePixels = 56f;
    /// <summary>Below this radius on screen a creature drops its spots.</summary>
    public const float TinyCreaturePixels = 22f;

    readonly GpuMesh?[] coarseShapes = new GpuMesh?[Primitives.Count];

    void MakeCoarseCreatureMeshes()
    {
        for (int i = 0; i < coarseShapes.Length; i++)
            if (CreatureMeshes.Coarse((PrimitiveShape)i) is { } m) coarseShapes[i] = new GpuMesh(m.Indexed(flatColours: true), 64);
    }

    void FlushCoarseCreatureMeshes() { foreach (var m in coarseShapes) m?.Flush(); }
    void ClearCoarseCreatureMeshes() { foreach (var m in coarseShapes) if (m != null) m.Count = 0; }
    void DisposeCoarseCreatureMeshes() { foreach (var m in coarseShapes) m?.Dispose(); }

    /// <summary>Pixels of a creature's radius on screen at a distance.</summary>
    float CreaturePixels(float radius, float distance) => radius * focalPixels / MathF.Max(distance, 0.01f);

    void DrawCreatures(Runtime rt, RenderRegistry reg, Camera cam, in Frustum frustum, Vector3 camPos)
    {
        // Animation and pose were brought up to date in the engine's late step; drawing only reads them.
        var list = reg.Creatures;
        var red = new Color(0.95f, 0.2f, 0.15f);
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (!m.IsActiveAndEnabled) continue;
            var pos = m.Transform.Position;
            int layer = m.Owner.Layer;
            if (!Layers.InMask(layer, cam.cullingMask)) continue;
            float r = m.BoundingRadius;
            if (!Culling.IsVisible(frustum, camPos, Limit(cam, layer), pos + new Vector3(0, r * 0.5f, 0), r)) continue;
            var world = m.WorldMatrix;
            if (m.parts == null || m.parts.Count == 0)
            {
                shapeMeshes[(int)PrimitiveShape.Capsule].Add(Matrix4x4.CreateScale(0.6f, 1.2f, 0.6f) * Matrix4x4.CreateTranslation(0, 0.6f, 0) * world, Color.Gray);
                continue;
            }
            // Faded out of the camera's way: not drawn at all (the batches are opaque).
            if (m.opacity < 0.5f) continue;
            var poses = m.PartMatrices;
            float flash = m.hitFlash;
            float pixels = CreaturePixels(r, Vector3.Distance(camPos, pos));
            bool coarse = pixels < CoarseCreaturePixels, tiny = pixels < TinyCreaturePixels;
            for (int p = 0; p < poses.Length; p++)
            {
                var part = m.parts[p];
                // Eyes are a pixel or two once the creature is small on screen, spots once it is tiny.
                if (part == null || (coarse && part.kind == PartKind.Eye) || (tiny && part.shape == PrimitiveShape.Spot)) continue;
                var c = flash > 0 ? Color.Lerp(part.color, red, flash * 0.7f) : part.color;
                int shape = Math.Clamp((int)part.shape, 0, shapeMeshes.Length - 1);
                var mesh = part.shape == PrimitiveShape.Sphere && (coarse || part.size.X + part.size.Y + part.size.Z < 0.45f)
                    ? sphereLow : coarse && coarseShapes[shape] is { } low ? low : shapeMeshes[shape];
                mesh.Add(poses[p] * world, c);
                Stats.CreatureTriangles += mesh.TriangleCount;
            }
            Stats.Creatures++;
        }
    }
}
