using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using System.Numerics;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// Props: thousands in a scene, nearly all standing still, a few hundred in view. What culling needs of each (its
/// world matrix, bounding sphere, meshes and default colour) is kept in one flat array by the prop's place in the
/// registry and worked out again only when its transform, kind or scale changed, so a frame's culling is a pass over
/// that array with a version check per prop.
/// </summary>
public sealed partial class WorldRenderer
{
    struct PropCull
    {
        public PropRenderer? prop;
        public Transform transform;
        public int version, stamp;
        public string kind;
        public float scale;
        public Matrix4x4 world;
        // The sphere around the mesh's middle (the mesh stands on its origin).
        public Vector3 centre;
        public float radius;
        public PropKind meshes;
        public Color defaultColor;
        // The sphere around the origin holding the mesh wherever the wind bends it: what the ground must hide.
        public float solidRadius;
    }

    PropCull[] propCull = Array.Empty<PropCull>();
    int propCullCount;
    // This frame's view distance per layer (see Limit), for props and shapes.
    readonly float[] layerLimit = new float[32];

    void DrawProps(RenderRegistry reg, Camera cam, in Frustum frustum, Vector3 camPos)
    {
        SizeBatches(reg);
        var list = reg.Props;
        if (propCull.Length < list.Count) Array.Resize(ref propCull, Math.Max(list.Count, propCull.Length * 2));
        // Props gone from the end of the list are not held on to.
        if (propCullCount > list.Count) Array.Clear(propCull, list.Count, propCullCount - list.Count);
        propCullCount = list.Count;
        int mask = cam.cullingMask;
        var cull = propCull;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!p.IsActiveAndEnabled) continue;
            int layer = p.Owner.Layer;
            if (!Layers.InMask(layer, mask)) continue;
            ref var c = ref cull[i];
            if (!ReferenceEquals(c.prop, p) || c.transform.Version != c.version || c.stamp != p.localStamp
                || !ReferenceEquals(c.kind, p.kind) || c.scale != p.scale)
                Refresh(ref c, p);
            if (!Culling.IsVisible(frustum, camPos, layerLimit[layer], c.centre, c.radius)) continue;
            if (BehindGround(c.world.Translation, c.solidRadius)) { Stats.PropsBehindGround++; continue; }
            float pixels = c.radius * focalPixels / MathF.Max(Vector3.Distance(camPos, c.centre), 0.01f);
            var color = p.color.A <= 0f ? c.defaultColor : p.color;
            c.meshes.For(pixels).Add(c.world, color, p.emissive);
            Stats.Props++;
        }
    }

    void Refresh(ref PropCull c, PropRenderer p)
    {
        c.prop = p;
        c.transform = p.Transform;
        c.version = c.transform.Version;
        c.stamp = p.localStamp;
        c.kind = p.kind;
        c.scale = p.scale;
        c.world = p.WorldMatrix;
        c.radius = p.BoundingRadius;
        c.centre = c.world.Translation + new Vector3(0, c.radius * 0.5f, 0);
        c.meshes = PropMesh(string.IsNullOrEmpty(p.kind) ? PropKinds.Fallback : p.kind);
        c.defaultColor = PropMeshes.DefaultColor(p.kind);
        // Wind moves a corner sideways by at most 1.7 × sway × its height² (the shader's gust peaks at 1.4, and the
        // bend along z is 0.6 of that along x), heights being the mesh's own, unscaled.
        float local = 0f;
        foreach (var m in c.meshes.lods) local = MathF.Max(local, m.Radius);
        float sway = PropKinds.SwayOf(string.IsNullOrEmpty(p.kind) ? PropKinds.Fallback : p.kind);
        float scaled = c.meshes.lods[0].Radius > 1e-6f ? local * c.radius / c.meshes.lods[0].Radius : c.radius;
        c.solidRadius = MathF.Max(c.radius, scaled) + 1.7f * sway * local * local + 0.05f;
    }

    bool BehindGround(Vector3 centre, float radius)
    {
        for (int i = 0; i < occluders.Count; i++)
            if (occluders[i].Hides(centre, radius)) return true;
        return false;
    }
}
