/*
 * Composes each achievement's picture from a few shapes laid out in a unit square, with v growing
 * downwards. DrawAchievement stores the square's corner and side in the shared fields ox, oy and
 * s, then picks the picture by name; the helpers below it read those fields, so they only work
 * after that step. Because the fields are static, a nested drawing has to put them back, which Sub
 * does. Later shapes cover earlier ones, so the order of calls inside a picture matters.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Herdlands.Desktop.UI;

/// <summary>The achievements' icons ("icon:ach-NAME"): each its own picture from the same simple shapes as the interface icons.</summary>
internal static partial class UiIcons
{
    /// <summary>Another icon inside a part of the current square (u, v: its top left; k: its side, all in units of the square).</summary>
    static void Sub(IconKind kind, float u, float v, float k, RColor c)
    {
        // Draw works through the same ox, oy and s, so the outer square is kept and put back;
        // otherwise the next shape of the picture would land inside the small icon.
        float x0 = ox, y0 = oy, s0 = s;
        Draw(kind, x0 + u * s0, y0 + v * s0, k * s0, c);
        ox = x0; oy = y0; s = s0;
    }

    /// <summary>
    /// v is the height of the tip; both arms fall 0.2 below it, so a chevron at 0.22 ends at 0.42
    /// and the next one at 0.48 clears it.
    /// </summary>
    static void Chevron(float v, float thick, RColor c)
    {
        Line(0.22f, v + 0.2f, 0.5f, v, thick, c);
        Line(0.5f, v, 0.78f, v + 0.2f, thick, c);
    }

    static void Hexagon(float r, RColor c, bool filled, float thick = 0.07f)
    {
        for (int i = 0; i < 6; i++)
        {
            // Corners start straight up and go round in steps of 60 degrees about (0.5, 0.52):
            // with r = 0.4 the first is at (0.5, 0.12). A filled one is a fan of six triangles
            // from the centre, and thick is then ignored.
            float a0 = -MathF.PI / 2 + i * MathF.PI / 3, a1 = a0 + MathF.PI / 3;
            float u0 = 0.5f + MathF.Cos(a0) * r, v0 = 0.52f + MathF.Sin(a0) * r;
            float u1 = 0.5f + MathF.Cos(a1) * r, v1 = 0.52f + MathF.Sin(a1) * r;
            if (filled) T(0.5f, 0.52f, u0, v0, u1, v1, c);
            else Line(u0, v0, u1, v1, thick, c);
        }
    }

    static void Crown(float top, float bottom, RColor c)
    {
        float mid = (top + bottom) * 0.5f;
        Box(0.2f, mid, 0.8f, bottom, c);
        // The teeth reach 0.01 into the band so that no seam shows between them.
        T(0.2f, mid + 0.01f, 0.2f, top, 0.38f, mid + 0.01f, c);
        T(0.38f, mid + 0.01f, 0.5f, top - 0.04f, 0.62f, mid + 0.01f, c);
        T(0.62f, mid + 0.01f, 0.8f, top, 0.8f, mid + 0.01f, c);
        Circle(0.2f, top, 0.045f, c); Circle(0.5f, top - 0.04f, 0.045f, c); Circle(0.8f, top, 0.045f, c);
    }

    /// <summary>
    /// k scales the flag's measures but not its place: pu and top stay where given. At top = 0.14
    /// and k = 1 the pole ends at 0.84, just where the base of "quest-1" begins.
    /// </summary>
    static void Flag(float pu, float top, float k, RColor c)
    {
        Box(pu, top, pu + 0.06f * k, top + 0.7f * k, c);
        Quad(pu + 0.06f * k, top, pu + 0.5f * k, top + 0.1f * k, pu + 0.5f * k, top + 0.3f * k, pu + 0.06f * k, top + 0.36f * k, c);
    }

    static void Hills(RColor c)
    {
        UiShapes.Sector(P(0.34f, 0.9f), 0.3f * s, 180, 360, 24, Shade(c, 0.8f));
        UiShapes.Sector(P(0.66f, 0.9f), 0.36f * s, 180, 360, 24, c);
    }

    static void Laurel(RColor c)
    {
        for (int i = 0; i < 5; i++)
        {
            // The angles run from 0.62 to 1.26 of pi, so du stays negative: five leaves climb the
            // left side from v = 0.89 to 0.19, and the second circle mirrors each on the right,
            // leaving the top open.
            float a = MathF.PI * (0.62f + i * 0.16f);
            float du = MathF.Cos(a) * 0.42f, dv = MathF.Sin(a) * 0.42f;
            Circle(0.5f + du, 0.5f - dv * -1f, 0.065f, c);
            Circle(0.5f - du, 0.5f - dv * -1f, 0.065f, c);
        }
    }

    public static void DrawAchievement(string name, float x, float y, float size, RColor c)
    {
        ox = x; oy = y; s = size;
        var soft = Shade(c, 0.75f);
        if (name.StartsWith("all-win-", StringComparison.Ordinal))
        {
            // A laurel round the animal's own portrait.
            Laurel(c);
            // The prefix is 8 characters long, and the rest is the portrait's name. Only the alpha
            // of c is passed on, so the portrait fades with the icon without taking its colour.
            DrawAvatar(name.Substring(8), x + size * 0.2f, y + size * 0.18f, size * 0.6f, new RColor((byte)255, (byte)255, (byte)255, c.A));
            return;
        }
        switch (name)
        {
            case "first-upgrade":
                Sub(IconKind.ArrowUp, 0.12f, 0.14f, 0.66f, c);
                Sub(IconKind.Plus, 0.6f, 0.08f, 0.34f, c);
                break;
            case "upgrades-10":
                Chevron(0.22f, 0.12f, c);
                Chevron(0.48f, 0.12f, soft);
                break;
            case "upgrades-30":
                Chevron(0.12f, 0.1f, c);
                Chevron(0.36f, 0.1f, soft);
                Chevron(0.6f, 0.1f, Shade(c, 0.55f));
                break;
            case "stat-maxed":
                RoundBox(0.12f, 0.58f, 0.88f, 0.8f, 0.8f, c);
                Sub(IconKind.Star, 0.27f, 0.06f, 0.46f, c);
                break;
            case "stats-maxed-3":
                RoundBox(0.14f, 0.2f, 0.32f, 0.86f, 0.4f, c);
                RoundBox(0.41f, 0.2f, 0.59f, 0.86f, 0.4f, c);
                RoundBox(0.68f, 0.2f, 0.86f, 0.86f, 0.4f, c);
                Box(0.1f, 0.1f, 0.9f, 0.15f, soft);
                break;
            case "level-up":
                Sub(IconKind.Star, 0.08f, 0.06f, 0.72f, c);
                Sub(IconKind.ArrowUp, 0.6f, 0.52f, 0.36f, soft);
                break;
            case "level-up-5":
                Sub(IconKind.Star, 0.04f, 0.22f, 0.52f, soft);
                Sub(IconKind.Star, 0.44f, 0.22f, 0.52f, c);
                break;
            case "level-up-25":
                Sub(IconKind.Star, 0.26f, 0.04f, 0.48f, c);
                Sub(IconKind.Star, 0.02f, 0.46f, 0.46f, soft);
                Sub(IconKind.Star, 0.52f, 0.46f, 0.46f, soft);
                break;
            case "level-10":
                Crown(0.24f, 0.74f, c);
                Box(0.2f, 0.78f, 0.8f, 0.86f, soft);
                break;
            case "eat-10":
                Sub(IconKind.Drumstick, 0.1f, 0.1f, 0.8f, c);
                break;
            case "eat-100":
                UiShapes.Ring(P(0.5f, 0.5f), 0.4f * s, 0.46f * s, 0, 360, 32, soft);
                Sub(IconKind.Drumstick, 0.2f, 0.2f, 0.6f, c);
                break;
            case "drink-10":
                Sub(IconKind.Drop, 0.14f, 0.1f, 0.72f, c);
                break;
            case "drink-100":
                Sub(IconKind.Drop, 0.26f, 0.02f, 0.48f, c);
                Sub(IconKind.Drop, 0.02f, 0.44f, 0.46f, soft);
                Sub(IconKind.Drop, 0.52f, 0.44f, 0.46f, soft);
                break;
            case "quest-1":
                Flag(0.28f, 0.14f, 1f, c);
                RoundBox(0.16f, 0.84f, 0.56f, 0.9f, 1f, soft);
                break;
            case "quest-10":
                Flag(0.2f, 0.14f, 1f, c);
                Sub(IconKind.Star, 0.56f, 0.5f, 0.4f, soft);
                break;
            case "all-stats-5":
                Hexagon(0.4f, c, filled: false);
                Hexagon(0.22f, soft, filled: true);
                break;
            case "all-stats-10":
                Hexagon(0.42f, c, filled: true);
                Hexagon(0.2f, Shade(c, 0.55f), filled: false, 0.05f);
                break;
            case "hills-wins-5":
                Hills(c);
                Flag(0.58f, 0.1f, 0.7f, soft);
                break;
            case "hills-wins-20":
                Hills(c);
                // Moves and shrinks the square so the crown sits above the hills, still centred
                // (0.1 + 0.8 / 2 = 0.5). Both offsets use the old s, so s changes last. Nothing
                // restores the square here; the next DrawAchievement sets its own.
                ox += 0.1f * s; oy -= 0.12f * s; s *= 0.8f;
                Crown(0.2f, 0.5f, soft);
                break;
            default:
                // A name without a case of its own still gets a picture, a plain star.
                Sub(IconKind.Star, 0.1f, 0.1f, 0.8f, c);
                break;
        }
    }
}
