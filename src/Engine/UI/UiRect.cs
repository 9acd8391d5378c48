using System.Numerics;

namespace Herdlands.Engine.UI;

/// <summary>
/// Places an interface object inside its parent's rectangle. Canvas convention: (0,0) is the top left and y grows downwards.
/// The anchors are fractions of the parent rectangle; the object's size is the anchor span plus <see cref="sizeDelta"/>,
/// and its <see cref="pivot"/> (a fraction of its own size) sits at the anchor point plus <see cref="anchoredPosition"/>.
/// Objects without a UiRect take their parent's rectangle.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = UiAnchor.Center;
    public Vector2 anchorMax = UiAnchor.Center;
    public Vector2 pivot = UiAnchor.Center;
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    [NotSerialized] internal UiRectF rect;
    [NotSerialized] internal int layoutStamp = -1;

    /// <summary>The rectangle from the last layout pass, in canvas units.</summary>
    public UiRectF Rect => rect;
    /// <summary>Whether the last layout pass reached this object (it is on an active canvas).</summary>
    public bool IsLaidOut => layoutStamp >= 0 && UiSystem.Of(Runtime.CurrentOrThrow).IsCurrentStamp(layoutStamp);

    /// <summary>The rectangle this object gets inside a parent rectangle; offsets are multiplied by scale.</summary>
    public UiRectF Compute(UiRectF parent, float scale = 1f)
    {
        float ax0 = parent.X + anchorMin.X * parent.Width, ay0 = parent.Y + anchorMin.Y * parent.Height;
        float ax1 = parent.X + anchorMax.X * parent.Width, ay1 = parent.Y + anchorMax.Y * parent.Height;
        float w = (ax1 - ax0) + sizeDelta.X * scale, h = (ay1 - ay0) + sizeDelta.Y * scale;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * scale;
        return new UiRectF(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>A fixed-size box: anchored at one point of the parent, the same point of itself there, moved by offset.</summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size) => Place(anchor, anchor, offset, size);

    /// <summary>A fixed-size box anchored at a point of the parent with its own pivot.</summary>
    public UiRect Place(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        this.pivot = pivot;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent minus insets on each side.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = UiAnchor.TopLeft;
        anchorMax = UiAnchor.BottomRight;
        pivot = UiAnchor.Center;
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Spans the parent's width at a fixed height, placed from the top (or from the bottom with a negative y).</summary>
    public UiRect StretchHorizontally(float y, float height, float left = 0, float right = 0, bool fromBottom = false)
    {
        float ay = fromBottom ? 1f : 0f;
        anchorMin = new Vector2(0, ay);
        anchorMax = new Vector2(1, ay);
        pivot = new Vector2(0.5f, ay);
        sizeDelta = new Vector2(-(left + right), height);
        anchoredPosition = new Vector2((left - right) * 0.5f, y);
        return this;
    }

    /// <summary>Spans the parent's height at a fixed width.</summary>
    public UiRect StretchVertically(float x, float width, float top = 0, float bottom = 0, bool fromRight = false)
    {
        float ax = fromRight ? 1f : 0f;
        anchorMin = new Vector2(ax, 0);
        anchorMax = new Vector2(ax, 1);
        pivot = new Vector2(ax, 0.5f);
        sizeDelta = new Vector2(width, -(top + bottom));
        anchoredPosition = new Vector2(x, (top - bottom) * 0.5f);
        return this;
    }
}

/// <summary>Clips the drawing and pointer hits of this object's children to its rectangle (scroll areas).</summary>
public sealed class UiClip : Component { }
