using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using System.Numerics;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// Creatures: every part goes into its shape's instance batch, so the cost per creature is a few matrix products and
/// the draw calls stay one per shape whatever the number of animals. A creature small on screen takes the coarse
/// form of its lofted parts and drops its eyes; smaller still, its spots (see CreatureMeshes.Form).
/// </summary>
public sealed partial class WorldRenderer
{
    /// <summary>Below this radius on screen (pixels) a creature is drawn with the coarse part meshes.</summary>
    public const float CoarseCreaturePixels = 64f;
    /// <summary>Below this radius on screen a creature drops its spots.</summary>
    public const float TinyCreaturePixels = 22f;

    // The forms creature parts are drawn in (see CreatureMeshes.Form): the primitives' batches are shared with the
    // rest of the world, the others are the creatures' own.
    readonly GpuMesh?[] creatureForms = new GpuMesh?[CreatureMeshes.FormCount];
    readonly List<GpuMesh> ownForms = new();

    void MakeCoarseCreatureMeshes()
    {
        for (int i = 0; i < creatureForms.Length; i++)
        {
            if (i < CreatureMeshes.CoarseForms) { creatureForms[i] = shapeMeshes[i]; continue; }
            if (i == CreatureMeshes.LowSphereForm) { creatureForms[i] = sphereLow; continue; }
            if (CreatureMeshes.FormMesh(i) is not { } m) continue;
            var g = new GpuMesh(m.FlatFaces(), 64);
            creatureForms[i] = g;
            ownForms.Add(g);
        }
    }

    void FlushCoarseCreatureMeshes() { foreach (var m in ownForms) m.Flush(); }
    void ClearCoarseCreatureMeshes() { foreach (var m in ownForms) m.Count = 0; }
    void DisposeCoarseCreatureMeshes() { foreach (var m in ownForms) m.Dispose(); }

    /// <summary>Pixels of a creature's radius on screen at a distance.</summary>
    float CreaturePixels(float radius, float distance) => radius * focalPixels / MathF.Max(distance, 0.01f);

    void DrawCreatures(Runtime rt, RenderRegistry reg, Camera cam, in Frustum frustum, Vector3 camPos)
    {
        // The animation moved on in the engine's late step; the part matrices are made as they are first read here.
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
            // Model units that cover two pixels on screen (the model's radius r covers `pixels`).
            float smallest = tiny ? 2f * m.ModelRadius / MathF.Max(pixels, 0.5f) : 0f;
            for (int p = 0; p < poses.Length; p++)
            {
                var part = m.parts[p];
                if (part == null) continue;
                int form = CreatureMeshes.Form(part, coarse, tiny, smallest);
                if (form < 0 || creatureForms[form] is not { } mesh) continue;
                var c = flash > 0 ? Color.Lerp(part.color, red, flash * 0.7f) : part.color;
                mesh.Add(poses[p] * world, c);
                Stats.CreatureTriangles += mesh.TriangleCount;
            }
            Stats.Creatures++;
        }
    }
}
