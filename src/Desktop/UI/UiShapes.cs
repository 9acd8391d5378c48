using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Herdlands.Desktop.UI;

/// <summary>
/// Discs, rings, sectors and rounded corners with as many segments as their size on screen needs: a straight
/// segment strays from the true curve by at most <see cref="Tolerance"/> pixels, and never more segments than the
/// library's own default. A small radar dot that took 36 thin slivers takes ten; a large disc keeps its 36.
/// </summary>
public static class UiShapes
{
    /// <summary>How far, in pixels, a segment's middle may lie inside the true curve.</summary>
    public const float Tolerance = 0.2f;

    /// <summary>Segments for an arc of the given degrees at a radius in pixels, at most <paramref name="most"/>.</summary>
    public static int Segments(float radiusPx, float degrees, int most)
    {
        if (radiusPx <= Tolerance * 2f) return Math.Min(most, 4);
        // A chord of angle a falls short of the curve by r (1 - cos(a / 2)).
        float step = 2f * MathF.Acos(1f - Tolerance / radiusPx);
        int n = (int)MathF.Ceiling(MathF.Abs(degrees) * (MathF.PI / 180f) / step);
        return Math.Clamp(n, Math.Min(4, most), most);
    }

    internal static void Disc(Vector2 center, float radius, RColor c)
        => Raylib.DrawCircleSector(center, radius, 0, 360, Even(Segments(radius, 360f, 36)), c);

    internal static void Sector(Vector2 center, float radius, float start, float end, int most, RColor c)
        => Raylib.DrawCircleSector(center, radius, start, end, Segments(radius, end - start, most), c);

    internal static void Ring(Vector2 center, float inner, float outer, float start, float end, int most, RColor c)
        => Raylib.DrawRing(center, inner, outer, start, end, Segments(outer, end - start, most), c);

    /// <summary>A rounded rectangle; <paramref name="most"/> is the most segments per corner.</summary>
    internal static void RoundedRect(Rectangle r, float roundness, int most, RColor c)
        => Raylib.DrawRectangleRounded(r, roundness, CornerSegments(r, roundness, most), c);

    internal static void RoundedRectLines(Rectangle r, float roundness, int most, float thick, RColor c)
        => Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments(r, roundness, most, thick), thick, c);

    // The library's corner radius is roundness times half the shorter side; a line's outer edge lies thick further out.
    static int CornerSegments(Rectangle r, float roundness, int most, float thick = 0f)
        => Segments(Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.Width, r.Height) * 0.5f + thick, 90f, most);

    // A whole disc is drawn two segments at a time; an odd count adds a piece the even one does not need.
    static int Even(int n) => (n + 1) & ~1;
}
