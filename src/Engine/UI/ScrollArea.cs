using System.Numerics;

namespace Herdlands.Engine.UI;

/// <summary>
/// Lets a larger <see cref="content"/> rectangle move inside this one, by dragging or by the wheel, kept inside
/// the edges. Put a <see cref="UiClip"/> on the same object so the content is cut at the border (the builder does).
/// </summary>
public sealed class ScrollArea : Component, IDragStartHandler, IDragHandler, IDragEndHandler, IScrollHandler
{
    public UiRect? content;
    public bool horizontal;
    public bool vertical = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 48f;

    [NotSerialized] UiRect? self;

    UiRect? Self => self ??= GetComponent<UiRect>();

    public void OnDragStart(PointerEventData e) { }
    public void OnDragEnd(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => MoveBy(e.delta);

    public void OnScroll(PointerEventData e)
    {
        float d = e.scrollDelta * scrollSensitivity;
        if (vertical) MoveBy(new Vector2(0, d));
        else if (horizontal) MoveBy(new Vector2(d, 0));
    }

    /// <summary>Moves the content by a delta in canvas units, limited so no gap opens at either edge.</summary>
    public void MoveBy(Vector2 delta)
    {
        var s = Self;
        if (content == null || s == null) return;
        var view = s.Rect;
        var c = content.Rect;
        float dx = horizontal ? Limit(delta.X, c.X, c.Width, view.X, view.Width) : 0f;
        float dy = vertical ? Limit(delta.Y, c.Y, c.Height, view.Y, view.Height) : 0f;
        if (dx == 0 && dy == 0) return;
        content.anchoredPosition += new Vector2(dx, dy);
        // Keep the stored rectangle in step so several moves in one frame add up correctly.
        content.rect = new UiRectF(c.X + dx, c.Y + dy, c.Width, c.Height);
    }

    static float Limit(float d, float cPos, float cSize, float vPos, float vSize)
    {
        if (cSize <= vSize) return 0f;
        float target = MathX.Clamp(cPos + d, vPos + vSize - cSize, vPos);
        return target - cPos;
    }

    /// <summary>Scroll position 0..1 on each axis (0 = start: left or top).</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            var s = Self;
            if (content == null || s == null) return Vector2.Zero;
            var v = s.Rect; var c = content.Rect;
            float nx = c.Width > v.Width ? (v.X - c.X) / (c.Width - v.Width) : 0;
            float ny = c.Height > v.Height ? (v.Y - c.Y) / (c.Height - v.Height) : 0;
            return new Vector2(MathX.Clamp01(nx), MathX.Clamp01(ny));
        }
        set
        {
            var s = Self;
            if (content == null || s == null) return;
            var v = s.Rect; var c = content.Rect;
            float tx = v.X - MathX.Clamp01(value.X) * MathF.Max(0, c.Width - v.Width);
            float ty = v.Y - MathX.Clamp01(value.Y) * MathF.Max(0, c.Height - v.Height);
            MoveBy(new Vector2(horizontal ? tx - c.X : 0, vertical ? ty - c.Y : 0));
        }
    }

    /// <summary>Scrolls just enough that a rectangle inside the content is in view (keyboard selection).</summary>
    public void Reveal(UiRectF r)
    {
        var s = Self;
        if (content == null || s == null) return;
        var v = s.Rect;
        float dx = 0, dy = 0;
        if (r.X < v.X) dx = v.X - r.X; else if (r.Right > v.Right) dx = v.Right - r.Right;
        if (r.Y < v.Y) dy = v.Y - r.Y; else if (r.Bottom > v.Bottom) dy = v.Bottom - r.Bottom;
        MoveBy(new Vector2(dx, dy));
    }
}
