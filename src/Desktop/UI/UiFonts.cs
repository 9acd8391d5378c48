using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Herdlands.Desktop.UI;

/// <summary>
/// The interface's TrueType faces (regular and bold, Latin and Cyrillic), each rasterised at a small and a large
/// size; text picks the atlas nearest above its pixel size so it stays sharp. Glyphs are looked up through a
/// codepoint table and drawn as textured quads, so drawing text allocates nothing.
/// </summary>
internal static unsafe class UiFonts
{
    const int SmallSize = 30, LargeSize = 64;
    const int MaxCodepoint = 0x2200;

    sealed class Face
    {
        public Font Font;
        public short[] Index = new short[MaxCodepoint];
        public int Fallback;
        public bool Ok;
    }

    static Face? regularSmall, regularLarge, boldSmall, boldLarge;
    static bool loaded;

    /// <summary>Latin (basic, supplement, extended-A), Cyrillic, general punctuation, arrows and a few signs.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>(700);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange(new[] { 0x2030, 0x2039, 0x203A, 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E });
        return list.ToArray();
    }

    /// <summary>Loads the faces once; needs an open window. Missing files fall back to the built-in bitmap font with a log line.</summary>
    public static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        var dir = FindFontDir();
        var cps = Codepoints();
        regularSmall = Load(dir, "DejaVuSans.ttf", SmallSize, cps);
        regularLarge = Load(dir, "DejaVuSans.ttf", LargeSize, cps);
        boldSmall = Load(dir, "DejaVuSans-Bold.ttf", SmallSize, cps);
        boldLarge = Load(dir, "DejaVuSans-Bold.ttf", LargeSize, cps);
    }

    public static void Unload()
    {
        foreach (var f in new[] { regularSmall, regularLarge, boldSmall, boldLarge })
            if (f != null && f.Ok) Raylib.UnloadFont(f.Font);
        regularSmall = regularLarge = boldSmall = boldLarge = null;
        loaded = false;
    }

    static string? FindFontDir()
    {
        // Next to the executable (content is copied there), else up from the working directory (running from the tree).
        var candidates = new List<string> { Path.Combine(AppContext.BaseDirectory, "content", "fonts") };
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            candidates.Add(Path.Combine(d.FullName, "content", "fonts"));
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            candidates.Add(Path.Combine(d.FullName, "content", "fonts"));
        foreach (var c in candidates)
            if (File.Exists(Path.Combine(c, "DejaVuSans.ttf"))) return c;
        Log.Warning("interface fonts not found (content/fonts); using the built-in font");
        return null;
    }

    static Face Load(string? dir, string file, int size, int[] cps)
    {
        var face = new Face();
        Font font;
        if (dir != null)
        {
            font = Raylib.LoadFontEx(Path.Combine(dir, file), size, cps, cps.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                Log.Warning($"font '{file}' could not be loaded; using the built-in font");
                font = Raylib.GetFontDefault();
            }
            else face.Ok = true;
        }
        else font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face.Font = font;
        Array.Fill(face.Index, (short)-1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int v = font.Glyphs[i].Value;
            if (v >= 0 && v < MaxCodepoint) face.Index[v] = (short)i;
            if (v == '?') face.Fallback = i;
        }
        return face;
    }

    static Face Pick(bool bold, float pixelSize)
    {
        EnsureLoaded();
        bool large = pixelSize > SmallSize * 1.15f;
        return bold ? (large ? boldLarge! : boldSmall!) : (large ? regularLarge! : regularSmall!);
    }

    static int GlyphIndex(Face f, int cp)
    {
        if (cp >= 0 && cp < MaxCodepoint)
        {
            int i = f.Index[cp];
            if (i >= 0) return i;
        }
        return f.Fallback;
    }

    /// <summary>Horizontal advance of one character at a pixel size.</summary>
    public static float Advance(bool bold, float pixelSize, char ch)
    {
        var f = Pick(bold, pixelSize);
        int gi = GlyphIndex(f, ch);
        var font = f.Font;
        float k = pixelSize / font.BaseSize;
        float adv = font.Glyphs[gi].AdvanceX;
        if (adv == 0) adv = font.Recs[gi].Width;
        return adv * k;
    }

    /// <summary>Width of text[start..end) at a pixel size.</summary>
    public static float Measure(string text, int start, int end, bool bold, float pixelSize)
    {
        var f = Pick(bold, pixelSize);
        var font = f.Font;
        float k = pixelSize / font.BaseSize, w = 0;
        for (int i = start; i < end; i++)
        {
            int gi = GlyphIndex(f, text[i]);
            float adv = font.Glyphs[gi].AdvanceX;
            if (adv == 0) adv = font.Recs[gi].Width;
            w += adv * k;
        }
        return w;
    }

    /// <summary>Draws text[start..end) with its top left at pos; returns the pen position after it.</summary>
    public static float DrawRun(string text, int start, int end, Vector2 pos, bool bold, float pixelSize, RColor color)
        => Run(text, start, end, pos, bold, pixelSize, color, true);

    /// <summary>
    /// Widens the running box (<see cref="BoxOf"/>) by every glyph box <see cref="DrawRun"/> would draw with the same
    /// arguments; returns the pen position after them.
    /// </summary>
    public static float ExtendBox(string text, int start, int end, Vector2 pos, bool bold, float pixelSize)
        => Run(text, start, end, pos, bold, pixelSize, default, false);

    static float boxX0, boxY0, boxX1, boxY1;

    public static void ResetBox() { boxX0 = boxY0 = float.MaxValue; boxX1 = boxY1 = float.MinValue; }

    /// <summary>The glyph boxes gathered since <see cref="ResetBox"/>; false when there were none.</summary>
    public static bool BoxOf(out UiRectF box)
    {
        box = boxX1 >= boxX0 ? new UiRectF(boxX0, boxY0, boxX1 - boxX0, boxY1 - boxY0) : default;
        return boxX1 >= boxX0;
    }

    static float Run(string text, int start, int end, Vector2 pos, bool bold, float pixelSize, RColor color, bool draw)
    {
        var f = Pick(bold, pixelSize);
        var font = f.Font;
        float k = pixelSize / font.BaseSize;
        float pad = font.GlyphPadding;
        float x = pos.X;
        for (int i = start; i < end; i++)
        {
            char ch = text[i];
            int gi = GlyphIndex(f, ch);
            var g = font.Glyphs[gi];
            var rec = font.Recs[gi];
            if (ch != ' ' && ch != '\u00A0')
            {
                var dst = new Rectangle(x + (g.OffsetX - pad) * k, pos.Y + (g.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                if (draw)
                {
                    var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, color);
                }
                else
                {
                    boxX0 = MathF.Min(boxX0, dst.X); boxY0 = MathF.Min(boxY0, dst.Y);
                    boxX1 = MathF.Max(boxX1, dst.X + dst.Width); boxY1 = MathF.Max(boxY1, dst.Y + dst.Height);
                }
            }
            float adv = g.AdvanceX;
            if (adv == 0) adv = rec.Width;
            x += adv * k;
        }
        return x;
    }
}
