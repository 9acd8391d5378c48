using System.Numerics;
using Herdlands.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Herdlands.Desktop.UI;

/// <summary>Lays text out in its rectangle: explicit line breaks, word wrapping, nine alignments, an optional shadow.</summary>
internal static class UiTextDraw
{
    const int MaxLines = 128;
    static readonly int[] starts = new int[MaxLines], ends = new int[MaxLines];
    static readonly float[] widths = new float[MaxLines];
    static int lines;

    public static void Draw(Text t, UiRectF r, float pixelSize, RColor color, bool shadow)
    {
        var s = t.text;
        if (string.IsNullOrEmpty(s) || pixelSize < 1f || color.A == 0) return;
        Break(s, t.wrap ? r.Width : float.MaxValue, t.bold, pixelSize);
        float lineH = pixelSize * (t.lineSpacing > 0 ? t.lineSpacing : 1.2f);
        float total = (lines - 1) * lineH + pixelSize;
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - total) * 0.5f : r.Bottom - total;
        var shadowColor = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        float off = MathF.Max(1f, pixelSize * 0.06f);
        for (int i = 0; i < lines; i++)
        {
            float w = widths[i];
            float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - w) * 0.5f : r.Right - w;
            // Whole pixels keep small text crisp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow) UiFonts.DrawRun(s, starts[i], ends[i], pos + new Vector2(off, off), t.bold, pixelSize, shadowColor);
            UiFonts.DrawRun(s, starts[i], ends[i], pos, t.bold, pixelSize, color);
            y += lineH;
        }
    }

    static void Emit(string s, int start, int end, bool bold, float px)
    {
        if (lines >= MaxLines) return;
        while (end > start && s[end - 1] == ' ') end--;
        starts[lines] = start; ends[lines] = end;
        widths[lines] = UiFonts.Measure(s, start, end, bold, px);
        lines++;
    }

    static void Break(string s, float maxWidth, bool bold, float px)
    {
        lines = 0;
        int ls = 0, lastSpace = -1;
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n') { Emit(s, ls, i, bold, px); ls = i + 1; lastSpace = -1; w = 0; continue; }
            if (ch == '\r') continue;
            float adv = UiFonts.Advance(bold, px, ch);
            if (w + adv > maxWidth && i > ls && ch != ' ')
            {
                if (lastSpace > ls)
                {
                    Emit(s, ls, lastSpace, bold, px);
                    ls = lastSpace + 1;
                    w = UiFonts.Measure(s, ls, i, bold, px);
                }
                else
                {
                    Emit(s, ls, i, bold, px);
                    ls = i;
                    w = 0;
                }
                lastSpace = -1;
            }
            w += adv;
            if (ch == ' ') lastSpace = i;
        }
        Emit(s, ls, s.Length, bold, px);
    }
}
