using System.Numerics;

namespace Herdlands.Engine.UI;

/// <summary>
/// A rectangle in canvas units: origin at the top left of the canvas, x to the right, y downwards.
/// </summary>
public struct UiRectF : IEquatable<UiRectF>
{
    public float X, Y, Width, Height;
    public UiRectF(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static UiRectF Intersect(UiRectF a, UiRectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new UiRectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The rectangle grown (or shrunk, for a negative amount) on every side.</summary>
    public UiRectF Inflate(float d) => new(X - d, Y - d, Width + 2 * d, Height + 2 * d);

    /// <summary>The rectangle scaled about its centre.</summary>
    public UiRectF ScaledAboutCenter(float k)
    {
        var c = Center;
        return new UiRectF(c.X - Width * k * 0.5f, c.Y - Height * k * 0.5f, Width * k, Height * k);
    }

    public bool Equals(UiRectF o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is UiRectF r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}

/// <summary>Common anchor points, in the canvas convention (0,0) top left, (1,1) bottom right.</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How an image shows a partial fill (bars, cooldown overlays).</summary>
public enum FillMethod
{
    /// <summary>The whole image, fill amount ignored.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie wedge starting at the top.</summary>
    Radial,
}

/// <summary>The side a horizontal or vertical fill grows from.</summary>
public enum FillOrigin { Start, End }

/// <summary>The way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>Visual state of an interactive widget.</summary>
public enum SelectionState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// Colours a widget applies to its target graphic per state. They multiply the graphic's own colour;
/// hovering also mixes the result towards white by <see cref="hoverBrighten"/> so dark widgets light up visibly.
/// </summary>
public struct UiColors
{
    public Color normal, hover, pressed, disabled;
    public float hoverBrighten;
    /// <summary>Size factor while pressed, so a press reads as a push.</summary>
    public float pressedScale;

    public static UiColors Default => new()
    {
        normal = Color.White,
        hover = Color.White,
        pressed = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabled = new Color(0.55f, 0.55f, 0.55f, 0.55f),
        hoverBrighten = 0.16f,
        pressedScale = 0.94f,
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Hover => hover,
        SelectionState.Pressed => pressed,
        SelectionState.Disabled => disabled,
        _ => normal,
    };
}
