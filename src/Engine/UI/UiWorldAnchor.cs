using System.Numerics;
using Herdlands.Engine.Rendering;

namespace Herdlands.Engine.UI;

/// <summary>
/// Pins an interface object to a point in the world (a name label or bar above a creature): each layout its anchor
/// moves to where the target plus <see cref="worldOffset"/> appears through the main camera. Behind the camera, past
/// <see cref="maxDistance"/>, or without a target or camera, the object and its children are not shown.
/// Use it on a direct child of a canvas (the anchor is a fraction of the parent's rectangle).
/// </summary>
public sealed class UiWorldAnchor : Component
{
    public Transform? target;
    public Vector3 worldOffset = new(0, 2f, 0);
    /// <summary>0 for no limit.</summary>
    public float maxDistance = 60f;
    /// <summary>Shrinks the object with distance: full size up to this distance, then in proportion (0 keeps the size).</summary>
    public float referenceDistance = 8f;
    public float minScale = 0.45f;

    /// <summary>Whether the anchor was in view at the last layout.</summary>
    [NotSerialized] public bool InView;
    /// <summary>
    /// Kept clear of the heads-up display and of other such markers: when its place is taken it moves up a step or
    /// two, and when there is no room it is not shown. Nearer markers and higher <see cref="priority"/> go first.
    /// </summary>
    public bool declutter = true;
    /// <summary>Set to keep the marker out of sight for a while (its creature is not drawn either).</summary>
    [NotSerialized] public bool hidden;
    /// <summary>Among markers at about the same distance, a higher priority claims its place first.</summary>
    public int priority;
    /// <summary>Distance from the camera at the last layout (for the order in which markers claim their places).</summary>
    [NotSerialized] internal float viewDistance;

    protected override void OnEnabled()
    {
        var canvas = Transform.Parent?.Owner.GetComponent<Canvas>();
        if (canvas != null) canvas.worldPin = this;
    }

    protected override void OnDisabled()
    {
        var canvas = Transform.Parent?.Owner.GetComponent<Canvas>();
        if (canvas != null && canvas.worldPin == this) canvas.worldPin = null;
    }

    /// <summary>The distance along the view (no placement); +∞ when it cannot be shown.</summary>
    internal float Depth(float aspect)
    {
        var cam = Camera.Main;
        if (cam == null || target == null || !target.IsLive) return float.PositiveInfinity;
        var v = cam.WorldToViewport(target.Position + worldOffset, aspect);
        return v.Z <= cam.nearClip ? float.PositiveInfinity : v.Z;
    }

    /// <summary>Places the anchor; returns false when the object should not be shown, and the size factor by distance.</summary>
    internal bool Place(UiRect? rect, float aspect, out float scale)
    {
        scale = 1f;
        InView = false;
        var cam = Camera.Main;
        if (hidden || rect == null || cam == null || target == null || !target.IsLive) return false;
        var world = target.Position + worldOffset;
        var v = cam.WorldToViewport(world, aspect);
        if (v.Z <= cam.nearClip) return false;
        if (maxDistance > 0 && v.Z > maxDistance) return false;
        rect.anchorMin = rect.anchorMax = new Vector2(v.X, v.Y);
        if (referenceDistance > 0 && v.Z > referenceDistance) scale = MathF.Max(minScale, referenceDistance / v.Z);
        InView = true;
        return true;
    }
}
