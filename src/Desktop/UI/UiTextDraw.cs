using System.Numerics;
using Herdlands.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Herdlands.Desktop.UI;

/// <summary>Draws text laid out in its rectangle (wrapping, shrinking, a visible sign where cut), nine alignments, an optional shadow.</summary>
internal static class UiTextDraw
{
    sealed class FontMetrics : IGlyphMetrics
    {
        public float Advance(char ch, bool bold, float size) => UiFonts.Advance(bold, size, ch);
    }

    static readonly TextLayout layout = new(new FontMetrics());

    /// <summary>pixelSize is the text's own size in pixels; the layout may choose a smaller one for a long text.</summary>
    public static void Draw(Text t, UiRectF r, float pixelSize, RColor color, bool shadow) => Walk(t, r, pixelSize, color, shadow, true);

    /// <summary>A rectangle holding every pixel <see cref="Draw"/> would touch with the same arguments; false when it draws nothing.</summary>
    public static bool Bounds(Text t, UiRectF r, float pixelSize, RColor color, bool shadow, out UiRectF bounds)
    {
        UiFonts.ResetBox();
        Walk(t, r, pixelSize, color, shadow, false);
        if (!UiFonts.BoxOf(out bounds)) return false;
        // A pixel whose centre the box's edge only grazes, and one spare.
        bounds = bounds.Inflate(1f);
        return true;
    }

    static void Walk(Text t, UiRectF r, float pixelSize, RColor color, bool shadow, bool draw)
    {
        var s = t.text;
        if (string.IsNullOrEmpty(s) || pixelSize < 1f || color.A == 0 || t.fontSize <= 0) return;
        layout.Layout(t, r.Width, r.Height, pixelSize / t.fontSize);
        float px = layout.Size;
        float lineH = px * (t.lineSpacing > 0 ? t.lineSpacing : 1.2f);
        float total = layout.Height;
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - total) * 0.5f : r.Bottom - total;
        var shadowColor = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        float off = MathF.Max(1f, px * 0.06f);
        int lines = layout.Lines;
        for (int i = 0; i < lines; i++)
        {
            float w = layout.LineWidth(i);
            float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - w) * 0.5f : r.Right - w;
            // Whole pixels keep small text crisp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow) Run(s, i, lines, pos + new Vector2(off, off), t.bold, px, shadowColor, draw);
            Run(s, i, lines, pos, t.bold, px, color, draw);
            y += lineH;
        }
    }

    static void Run(string s, int i, int lines, Vector2 pos, bool bold, float px, RColor color, bool draw)
    {
        float x = Glyphs(s, layout.LineStart(i), layout.LineEnd(i), pos, bold, px, color, draw);
        if (layout.LineHyphen(i)) Glyphs("-", 0, 1, new Vector2(x, pos.Y), bold, px, color, draw);
        else if (i == lines - 1 && layout.EndsInEllipsis) Glyphs(TextLayout.EllipsisText, 0, 1, new Vector2(x, pos.Y), bold, px, color, draw);
    }

    static float Glyphs(string s, int start, int end, Vector2 pos, bool bold, float px, RColor color, bool draw)
        => draw ? UiFonts.DrawRun(s, start, end, pos, bold, px, color) : UiFonts.ExtendBox(s, start, end, pos, bold, px);
}
