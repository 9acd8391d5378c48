using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using System.Numerics;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// Shapes: a shape's placement is its object's times its own offset, rotation and size, which are open fields, so
/// the renderer keeps each shape's world matrix and radius with the values they came from and works them out again
/// only when one of those (or the transform) changed, instead of building the local placement every frame.
/// </summary>
public sealed partial class WorldRenderer
{
    struct ShapeCull
    {
        public ShapeRenderer? shape;
        public Transform transform;
        public int version, stamp;
        public Vector3 offset, size, rotation;
        public Matrix4x4 world;
        public float radius;
    }

    ShapeCull[] shapeCull = Array.Empty<ShapeCull>();
    int shapeCullCount;

    void DrawShapes(RenderRegistry reg, Camera cam, in Frustum frustum, Vector3 camPos)
    {
        var list = reg.Shapes;
        // As much room as the list has: it has room for the shapes of copies kept ready too.
        if (shapeCull.Length < list.Count) Array.Resize(ref shapeCull, Math.Max(list.Capacity, shapeCull.Length * 2));
        if (shapeCullCount > list.Count) Array.Clear(shapeCull, list.Count, shapeCullCount - list.Count);
        shapeCullCount = list.Count;
        int mask = cam.cullingMask;
        var cull = shapeCull;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.IsActiveAndEnabled) continue;
            int layer = s.Owner.Layer;
            if (!Layers.InMask(layer, mask)) continue;
            ref var c = ref cull[i];
            if (!ReferenceEquals(c.shape, s) || c.transform.Version != c.version || c.stamp != s.localStamp
                || c.offset != s.offset || c.size != s.size || c.rotation != s.rotation)
                Refresh(ref c, s);
            if (!Culling.IsVisible(frustum, camPos, layerLimit[layer], c.world.Translation, c.radius)) continue;
            shapeMeshes[(int)s.shape].Add(c.world, s.color, s.emissive);
            Stats.Shapes++;
        }
    }

    static void Refresh(ref ShapeCull c, ShapeRenderer s)
    {
        c.shape = s;
        c.transform = s.Transform;
        c.version = c.transform.Version;
        c.stamp = s.localStamp;
        c.offset = s.offset; c.size = s.size; c.rotation = s.rotation;
        c.world = s.WorldMatrix;
        c.radius = s.BoundingRadius;
    }
}
