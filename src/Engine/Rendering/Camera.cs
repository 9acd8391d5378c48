using System.Numerics;
using System.Runtime.CompilerServices;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// A view into the world. The backend draws what the main camera sees. Per-layer cull distances hide
/// small things early (0 for a layer means the far plane).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 600f;
    /// <summary>View distance per layer; 0 means <see cref="farClip"/>.</summary>
    public float[] layerCullDistances = new float[32];
    /// <summary>Clear colour where no sky is drawn; the environment's sky replaces it when present.</summary>
    public Color backgroundColor = Color.Hex("#9CC7E8");
    /// <summary>The main camera is the one the window shows.</summary>
    public bool isMain = true;
    /// <summary>Among several main cameras the highest depth wins.</summary>
    public float depth;
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = Layers.AllMask;
    /// <summary>Sky, light and fog this camera sees; null uses the scene's environment.</summary>
    public SceneEnvironment? environment;

    /// <summary>The camera the window shows: the enabled main camera of highest depth, else any enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            var list = RenderRegistry.Of(rt).Cameras;
            Camera? best = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                if (best == null || (c.isMain && !best.isMain) || (c.isMain == best.isMain && c.depth > best.depth)) best = c;
            }
            return best;
        }
    }

    protected override void OnEnabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Cameras.Add(this);
    protected override void OnDisabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Cameras.Remove(this);

    /// <summary>Copies per-layer distances (missing entries read as 0 = far plane).</summary>
    public void SetLayerCullDistances(float[]? distances)
    {
        if (layerCullDistances == null || layerCullDistances.Length != 32) layerCullDistances = new float[32];
        for (int i = 0; i < 32; i++) layerCullDistances[i] = distances != null && i < distances.Length ? MathF.Max(0f, distances[i]) : 0f;
    }

    /// <summary>How far objects of a layer stay visible.</summary>
    public float CullDistanceFor(int layer)
    {
        if (layerCullDistances == null || layer < 0 || layer >= layerCullDistances.Length) return farClip;
        float d = layerCullDistances[layer];
        return d > 0 ? MathF.Min(d, farClip) : farClip;
    }

    /// <summary>World to view (camera space: +X right, +Y up, +Z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var v) ? v : Matrix4x4.Identity;
        }
    }

    /// <summary>Perspective projection to clip space with depth −1 (near) … 1 (far); camera space looks along +Z.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Projection(fieldOfView, aspect, nearClip, farClip);

    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 1e-2f);
        aspect = aspect > 1e-4f ? aspect : 1f;
        float f = 1f / MathF.Tan(MathX.Clamp(fovDegrees, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>
    /// Where a world point lands in the viewport: x and y in 0..1 from the top-left corner, z the distance
    /// in front of the camera (negative when behind). For world-space labels and health bars.
    /// </summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(aspect));
        float ahead = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, ahead);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, 0.5f - clip.Y / clip.W * 0.5f, ahead);
    }

    /// <summary>The ray from the camera through a viewport point (0..1 from the top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport, float aspect)
    {
        float t = MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
        var local = new Vector3((viewport.X * 2f - 1f) * t * aspect, (1f - viewport.Y * 2f) * t, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.Rotation.Rotate(local)));
    }
}

/// <summary>The six planes of a view volume, for sphere and box tests.</summary>
public struct Frustum
{
    // Planes as (normal, d) with inside where dot(n, p) + d >= 0.
    Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a view-projection matrix in the row-vector convention (clip = v × M).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var f = new Frustum
        {
            p0 = Norm(c4 + c1), p1 = Norm(c4 - c1),
            p2 = Norm(c4 + c2), p3 = Norm(c4 - c2),
            p4 = Norm(c4 + c3), p5 = Norm(c4 - c3),
        };
        return f;
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Dist(in Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public readonly bool IntersectsSphere(Vector3 center, float radius)
        => Dist(p0, center) >= -radius && Dist(p1, center) >= -radius && Dist(p2, center) >= -radius
        && Dist(p3, center) >= -radius && Dist(p4, center) >= -radius && Dist(p5, center) >= -radius;

    public readonly bool IntersectsBox(Vector3 min, Vector3 max)
        => BoxIn(p0, min, max) && BoxIn(p1, min, max) && BoxIn(p2, min, max)
        && BoxIn(p3, min, max) && BoxIn(p4, min, max) && BoxIn(p5, min, max);

    static bool BoxIn(in Vector4 p, Vector3 min, Vector3 max)
    {
        // The corner furthest along the plane normal decides.
        var v = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
        return Dist(p, v) >= 0;
    }
}

/// <summary>Visibility rule shared by every renderer: inside the view volume and within the layer's distance.</summary>
public static class Culling
{
    public static bool IsVisible(in Frustum frustum, Vector3 cameraPosition, float layerDistance, Vector3 center, float radius)
    {
        float d2 = Vector3.DistanceSquared(cameraPosition, center);
        float lim = layerDistance + radius;
        if (d2 > lim * lim) return false;
        return frustum.IntersectsSphere(center, radius);
    }
}
