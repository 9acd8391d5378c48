/*
 * Sizes a strip to hold the current notices, one centred line each, and draws nothing when there
 * are none.
 */
using System.Numerics;
using Herdlands.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Herdlands.Desktop.UI;

/// <summary>Draws the session's notices (see <see cref="Notices"/>) as a dark strip along the bottom edge, over everything.</summary>
public static class NoticeStrip
{
    public static void Draw(int windowWidth, int windowHeight)
    {
        var lines = Notices.Current;
        if (lines.Count == 0) return;
        UiFonts.EnsureLoaded();
        float k = Math.Min(windowWidth / 1280f, windowHeight / 720f);
        float size = MathF.Max(14f, 20f * k), pad = 8f * k, lineH = size * 1.3f;
        float height = pad * 2 + lineH * lines.Count;
        float top = windowHeight - height;
        // The top is cut down and the height rounded up, so the strip still ends on the window's
        // bottom edge: 68.5 high in 720 gives 651 + 69.
        Raylib.DrawRectangle(0, (int)top, windowWidth, (int)MathF.Ceiling(height), new RColor(20, 16, 12, 215));
        for (int i = 0; i < lines.Count; i++)
        {
            string text = Notices.TextOf(lines[i]);
            float w = UiFonts.Measure(text, 0, text.Length, true, size);
            // Text wider than the window starts at pad and runs off the right.
            var pos = new Vector2(MathF.Max(pad, (windowWidth - w) / 2), top + pad + i * lineH);
            UiFonts.DrawRun(text, 0, text.Length, pos, true, size, new RColor(255, 214, 120, 255));
        }
    }
}
