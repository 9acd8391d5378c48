using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>World matrix cache shared by the renderer components: rebuilt only when the transform changed.</summary>
public abstract class CachedRenderer : Component
{
    int cachedVersion = -1;
    int cachedLocalStamp = -1;
    Matrix4x4 world;
    /// <summary>Bumped by subclasses when a field that changes the matrix changes (offsets, sizes).</summary>
    [NotSerialized] public int localStamp;

    /// <summary>The object's world matrix times the renderer's own local placement (row-vector convention).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var t = Transform;
            int v = t.Version;
            if (v != cachedVersion || localStamp != cachedLocalStamp || HasAnimatedLocal)
            {
                world = LocalMatrix() * TransformMatrix(t);
                cachedVersion = v;
                cachedLocalStamp = localStamp;
            }
            return world;
        }
    }

    /// <summary>Renderers whose local placement reads public fields every frame say so here.</summary>
    protected virtual bool HasAnimatedLocal => true;
    protected virtual Matrix4x4 LocalMatrix() => Matrix4x4.Identity;

    public static Matrix4x4 TransformMatrix(Transform t)
        => Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
}

/// <summary>One primitive shape with a colour, placed by a local offset, rotation and size.</summary>
public sealed class ShapeRenderer : CachedRenderer
{
    public PrimitiveShape shape = PrimitiveShape.Box;
    public Color color = Color.White;
    public Vector3 offset;
    public Vector3 size = Vector3.One;
    /// <summary>Local rotation in Euler degrees.</summary>
    public Vector3 rotation;
    /// <summary>Glow added on top of lighting (0 = none).</summary>
    public float emissive;

    protected override Matrix4x4 LocalMatrix()
        => Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathX.Euler(rotation)) * Matrix4x4.CreateTranslation(offset);

    /// <summary>Radius of a sphere around <see cref="Center"/> holding the shape.</summary>
    public float BoundingRadius
    {
        get { var s = Transform.LossyScale; return 0.87f * MathF.Max(MathF.Abs(size.X * s.X), MathF.Max(MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z))); }
    }
    public Vector3 Center => Transform.TransformPoint(offset);

    protected override void OnEnabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Shapes.Add(this);
    protected override void OnDisabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Shapes.Remove(this);
}

/// <summary>
/// A prop or plant drawn from a code-built low-poly mesh of a registered kind (see <see cref="PropKinds"/>).
/// Props of a kind are drawn together in one batch.
/// </summary>
public sealed class PropRenderer : CachedRenderer
{
    public string kind = PropKinds.Fallback;
    /// <summary>Colour of the prop's main part (foliage, paint, walls); a fully transparent colour means the kind's default.</summary>
    public Color color = Color.Clear;
    public float scale = 1f;
    /// <summary>Glow added on top of lighting (crystals, candy trees at dusk).</summary>
    public float emissive;

    protected override bool HasAnimatedLocal => false;
    protected override Matrix4x4 LocalMatrix() => Matrix4x4.CreateScale(scale);

    /// <summary>The colour the batch uses: <see cref="color"/>, or the kind's default when unset.</summary>
    public Color EffectiveColor => color.A <= 0f ? PropMeshes.DefaultColor(kind) : color;

    float radius = -1; string? radiusKind; float radiusScale;
    /// <summary>World radius of the prop's mesh around its origin.</summary>
    public float BoundingRadius
    {
        get
        {
            if (radius < 0 || !ReferenceEquals(radiusKind, kind) || radiusScale != scale)
            {
                radiusKind = kind; radiusScale = scale;
                radius = PropMeshes.Get(kind).RadiusFromOrigin() * MathF.Abs(scale);
            }
            var s = Transform.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    /// <summary>Changing <see cref="scale"/> after creation: call this so the cached matrix is rebuilt.</summary>
    public void MarkChanged() => localStamp++;

    protected override void OnEnabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Props.Add(this);
    protected override void OnDisabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Props.Remove(this);
}

/// <summary>
/// A still water surface centred on the object, its height the water level. Slightly translucent, lighter
/// towards the shore where it meets a terrain.
/// </summary>
public sealed class WaterSurface : Component
{
    /// <summary>Extent along X and Z.</summary>
    public Vector2 size = new(40f, 40f);
    /// <summary>Deep-water colour; fully transparent means the palette's.</summary>
    public Color color = Color.Clear;
    /// <summary>Colour of the shallow rim; fully transparent means the palette's.</summary>
    public Color rimColor = Color.Clear;
    public float alpha = 0.78f;
    /// <summary>Water depth over which the rim fades into the deep colour.</summary>
    public float rimDepth = 1.2f;
    /// <summary>Height of the gentle swell.</summary>
    public float waveHeight = 0.05f;
    /// <summary>Glow (a magic pond).</summary>
    public float emissive;
    /// <summary>Palette name; empty uses the scene environment's.</summary>
    public string palette = "";

    public float Level => Transform.Position.Y;

    protected override void OnEnabled() { var r = RenderRegistry.Of(Runtime.CurrentOrThrow); r.Waters.Add(this); r.StaticVersion++; }
    protected override void OnDisabled() { var r = RenderRegistry.Of(Runtime.CurrentOrThrow); r.Waters.Remove(this); r.StaticVersion++; }
}

/// <summary>A soft round shadow laid on the ground under the object.</summary>
public sealed class BlobShadow : Component
{
    public float radius = 0.8f;
    public float opacity = 0.35f;
    /// <summary>Offset from the object's position in the ground plane (local X and Z).</summary>
    public Vector2 offset;
    /// <summary>Length along the object's forward axis relative to its width (long bodies cast long shadows).</summary>
    public float stretch = 1.3f;

    protected override void OnEnabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Shadows.Add(this);
    protected override void OnDisabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Shadows.Remove(this);
}
