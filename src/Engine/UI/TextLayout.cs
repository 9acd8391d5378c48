namespace Herdlands.Engine.UI;

/// <summary>Widths of characters in a face at a size; the desktop measures its loaded fonts, tests read the font files.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of one character at a size (in the units the size is given in).</summary>
    float Advance(char ch, bool bold, float size);
}

/// <summary>
/// Lays a text out in its box: explicit line breaks, word wrapping, and, when it does not fit, a smaller size down
/// to <see cref="Text.minSizeFactor"/> of its own. Only a text too long even then is cut, and never silently: a word
/// too wide for the box is broken with a hyphen, and lines past the bottom end in an ellipsis. One instance holds
/// its line buffers, so laying out allocates nothing; use it from one thread.
/// </summary>
public sealed class TextLayout
{
    public const int MaxLines = 128;
    const float ShrinkStep = 0.94f;
    const char Ellipsis = '\u2026';

    readonly int[] starts = new int[MaxLines], ends = new int[MaxLines];
    readonly float[] widths = new float[MaxLines];
    readonly bool[] hyphen = new bool[MaxLines];
    IGlyphMetrics metrics;

    public TextLayout(IGlyphMetrics metrics) { this.metrics = metrics; }

    public IGlyphMetrics Metrics { get => metrics; set => metrics = value; }

    /// <summary>Lines of the last layout.</summary>
    public int Lines { get; private set; }
    /// <summary>Size the last layout chose.</summary>
    public float Size { get; private set; }
    /// <summary>The last layout had to cut the text (a word broken with a hyphen, or lines dropped behind an ellipsis).</summary>
    public bool Cut { get; private set; }
    /// <summary>The last layout is smaller than the text's own size.</summary>
    public bool Shrunk { get; private set; }
    /// <summary>Height of the laid-out block.</summary>
    public float Height { get; private set; }

    public int LineStart(int i) => starts[i];
    public int LineEnd(int i) => ends[i];
    public float LineWidth(int i) => widths[i];
    /// <summary>The line ends in a broken word and shows a hyphen after it.</summary>
    public bool LineHyphen(int i) => hyphen[i];
    /// <summary>The last line shows an ellipsis after it: the text goes on past the box.</summary>
    public bool EndsInEllipsis { get; private set; }
    public float EllipsisWidth(bool bold) => metrics.Advance(Ellipsis, bold, Size);
    public float HyphenWidth(bool bold) => metrics.Advance('-', bold, Size);
    public static string EllipsisText => "\u2026";

    /// <summary>Lays the text out in a box of width by height at scale times its own size (all in the same units).</summary>
    public void Layout(Text t, float width, float height, float scale = 1f)
    {
        string s = t.text ?? "";
        float size = t.fontSize * scale;
        float minSize = size * Math.Clamp(t.minSizeFactor, 0.1f, 1f);
        float spacing = t.lineSpacing > 0 ? t.lineSpacing : 1.2f;
        Shrunk = false;
        Cut = false;
        EndsInEllipsis = false;
        if (s.Length == 0 || size <= 0) { Lines = 0; Size = size; Height = 0; return; }
        if (string.Equals(t.cachedText, s, StringComparison.Ordinal) && t.cachedWidth == width && t.cachedHeight == height && t.cachedScale == scale && t.cachedSize > 0)
            size = t.cachedSize;
        else
        {
            // Largest size, stepping down, at which no word breaks and the block is no taller than the box.
            float tried = size;
            while (true)
            {
                bool fits = Break(s, t.wrap ? width : float.MaxValue, t.bold, tried, allowWordBreak: false)
                    && (t.wrap || MaxWidth() <= width)
                    && (Lines <= 1 || BlockHeight(tried, spacing) <= height + tried * 0.25f);
                if (fits || tried <= minSize) { size = fits ? tried : minSize; break; }
                tried = MathF.Max(minSize, tried * ShrinkStep);
            }
            t.cachedText = s; t.cachedWidth = width; t.cachedHeight = height; t.cachedScale = scale; t.cachedSize = size;
        }
        Size = size;
        Shrunk = size < t.fontSize * scale - 0.01f;
        bool whole = Break(s, t.wrap ? width : float.MaxValue, t.bold, size, allowWordBreak: t.wrap);
        if (!whole) Cut = true;
        if (!t.wrap && MaxWidth() > width) { Clip(s, t.bold, width); }
        if (Lines > 1 && BlockHeight(size, spacing) > height + size * 0.25f)
        {
            int keep = Math.Max(1, (int)((height + size * 0.25f - size) / (size * spacing)) + 1);
            if (keep < Lines)
            {
                Lines = keep;
                EndWithEllipsis(s, t.bold, width);
            }
        }
        Height = BlockHeight(size, spacing);
    }

    float BlockHeight(float size, float spacing) => Lines <= 0 ? 0 : (Lines - 1) * size * spacing + size;

    float MaxWidth()
    {
        float w = 0;
        for (int i = 0; i < Lines; i++) w = MathF.Max(w, widths[i]);
        return w;
    }

    float Measure(string s, int start, int end, bool bold, float size)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += metrics.Advance(s[i], bold, size);
        return w;
    }

    void Emit(string s, int start, int end, bool bold, float size, bool broken)
    {
        if (Lines >= MaxLines) return;
        while (end > start && s[end - 1] == ' ') end--;
        starts[Lines] = start; ends[Lines] = end; hyphen[Lines] = broken;
        widths[Lines] = Measure(s, start, end, bold, size) + (broken ? metrics.Advance('-', bold, size) : 0);
        Lines++;
    }

    /// <summary>Breaks into lines; false when a word is wider than the box (broken with a hyphen if allowed, else left whole).</summary>
    bool Break(string s, float maxWidth, bool bold, float size, bool allowWordBreak)
    {
        Lines = 0;
        bool whole = true;
        int ls = 0, lastSpace = -1;
        float w = 0;
        float hyphenW = allowWordBreak ? metrics.Advance('-', bold, size) : 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n') { Emit(s, ls, i, bold, size, false); ls = i + 1; lastSpace = -1; w = 0; continue; }
            if (ch == '\r') continue;
            float adv = metrics.Advance(ch, bold, size);
            if (w + adv > maxWidth && i > ls && ch != ' ')
            {
                if (lastSpace > ls)
                {
                    Emit(s, ls, lastSpace, bold, size, false);
                    ls = lastSpace + 1;
                    w = Measure(s, ls, i, bold, size);
                    lastSpace = -1;
                    if (w + adv <= maxWidth) { w += adv; continue; }
                }
                // One word alone is wider than the box.
                whole = false;
                if (allowWordBreak)
                {
                    int cut = i;
                    while (cut > ls + 1 && Measure(s, ls, cut, bold, size) + hyphenW > maxWidth) cut--;
                    Emit(s, ls, cut, bold, size, true);
                    ls = cut;
                    w = Measure(s, ls, i, bold, size);
                    lastSpace = -1;
                }
            }
            w += adv;
            if (ch == ' ') lastSpace = i;
        }
        Emit(s, ls, s.Length, bold, size, false);
        return whole;
    }

    /// <summary>A single line wider than its box: keep what fits and end it with an ellipsis.</summary>
    void Clip(string s, bool bold, float width)
    {
        Cut = true;
        for (int i = 0; i < Lines; i++)
            if (widths[i] > width) { Shorten(s, i, bold, width); if (i == Lines - 1) EndsInEllipsis = true; }
        if (!EndsInEllipsis) EndWithEllipsis(s, bold, width);
    }

    void EndWithEllipsis(string s, bool bold, float width)
    {
        Cut = true;
        EndsInEllipsis = true;
        Shorten(s, Lines - 1, bold, width);
    }

    void Shorten(string s, int line, bool bold, float width)
    {
        float e = metrics.Advance(Ellipsis, bold, Size);
        int end = ends[line];
        hyphen[line] = false;
        while (end > starts[line] && Measure(s, starts[line], end, bold, Size) + e > width) end--;
        while (end > starts[line] && s[end - 1] == ' ') end--;
        ends[line] = end;
        widths[line] = Measure(s, starts[line], end, bold, Size) + e;
    }
}
