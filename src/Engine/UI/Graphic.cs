namespace Herdlands.Engine.UI;

/// <summary>Something drawn on a canvas: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Catches pointer hits (and so blocks the world beneath it).</summary>
    public bool raycastTarget = true;
    /// <summary>Takes its red, green and blue from the location's accent (<see cref="UiTheme.Accent"/>); alpha stays from <see cref="color"/>.</summary>
    public bool useAccent;

    // Written by a widget that uses this graphic to show its state.
    [NotSerialized] internal Color stateTint = Color.White;
    [NotSerialized] internal float stateBrighten;

    /// <summary>The colour to draw with: base (or accent), times the widget state's tint, lightened while hovered.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = useAccent ? UiTheme.Accent.WithAlpha(color.A) : color;
            c *= stateTint;
            if (stateBrighten > 0) c = new Color(c.R + (1 - c.R) * stateBrighten, c.G + (1 - c.G) * stateBrighten, c.B + (1 - c.B) * stateBrighten, c.A);
            return c;
        }
    }

    /// <summary>Hit shape test in canvas units; rectangles by default.</summary>
    public virtual bool HitTest(UiRectF rect, System.Numerics.Vector2 p) => rect.Contains(p);
}

/// <summary>
/// A panel, icon, bar or overlay. Without a sprite it is a rectangle with optional rounded corners; with a sprite the
/// backend draws what the sprite's source names ("round", "icon:heart", "avatar:NAME", ...). A fill method shows
/// only part of it (bars, cooldowns).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Corner radius in canvas units for plain rectangles.</summary>
    public float cornerRadius;
    /// <summary>Outline thickness in canvas units (0 for none), drawn in <see cref="outlineColor"/>.</summary>
    public float outline;
    public Color outlineColor = new(1, 1, 1, 0.25f);
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>0..1: the shown part for fill methods other than None.</summary>
    public float fillAmount = 1f;
    /// <summary>Horizontal: Start = from the left; vertical: Start = from the bottom.</summary>
    public FillOrigin fillOrigin = FillOrigin.Start;
    /// <summary>Radial wedges run clockwise from the top when true.</summary>
    public bool fillClockwise = true;
    /// <summary>Radial wedges start this many degrees clockwise from the top (wheel sectors).</summary>
    public float fillStartAngle;
    /// <summary>Keeps a sprite's picture square inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect = true;

    public bool IsRound => sprite != null && sprite.Source == "round";

    public override bool HitTest(UiRectF rect, System.Numerics.Vector2 p)
    {
        if (!rect.Contains(p)) return false;
        if (!IsRound) return true;
        var c = rect.Center;
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        if (rx <= 0 || ry <= 0) return false;
        float dx = (p.X - c.X) / rx, dy = (p.Y - c.Y) / ry;
        return dx * dx + dy * dy <= 1f;
    }
}

/// <summary>
/// A piece of text. <see cref="text"/> is a plain string so a translation table can replace it.
/// Size is in canvas units; the backend wraps at word boundaries when <see cref="wrap"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 24f;
    public TextAlign alignment = TextAlign.UpperLeft;
    public bool wrap = true;
    public bool bold;
    /// <summary>A soft dark drop shadow for text over the world.</summary>
    public bool shadow;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.2f;
    /// <summary>How far a text too long for its box may shrink, as a share of <see cref="fontSize"/>; past that it is cut with a visible sign.</summary>
    public float minSizeFactor = 0.6f;

    // The size the last layout chose, kept while text and box stay the same.
    [NotSerialized] internal string? cachedText;
    [NotSerialized] internal float cachedWidth, cachedHeight, cachedScale, cachedSize;

    public Text() { raycastTarget = false; color = UiTheme.Text; }
}
