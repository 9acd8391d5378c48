/*
 * Turns an image's sprite string into an icon or a round portrait painted from filled shapes.
 * Parse maps the string to an IconKind and hands back the rest of the name where one is needed;
 * Draw then paints a plain icon, and DrawAvatar paints a portrait from the animal's name. Both
 * store the target square in the static fields ox, oy and s before anything else, because the
 * small shape helpers read those fields to turn 0..1 coordinates into pixels. Drawing is therefore
 * not reentrant: a second square set halfway through would move the shapes still to come. Shapes
 * are painted back to front, so the order of calls decides what covers what.
 */
using System.Numerics;
using Herdlands.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Herdlands.Desktop.UI;

/// <summary>The pictures an image's sprite can name: icons made from simple shapes, and animal portraits.</summary>
internal enum IconKind
{
    /// <summary>
    /// None, Round, Avatar and Achievement have no case in Draw, so passing one of them there
    /// paints nothing.
    /// </summary>
    None, Round, Avatar,
    Heart, Drumstick, Drop, Coin, Star, Pause, Play, Map, Stats, Lock, Check, Close, Plus,
    ArrowLeft, ArrowRight, ArrowUp, Claw, Paw, Home, Restart, Herd, Baby, Video, Gear, Globe, Achievement,
    Shield, Hoof, Leaf, Beak, Bolt, Target, Unknown,
}

/// <summary>Draws icons in a square from a few filled shapes, so they tint with the image colour and scale cleanly.</summary>
internal static partial class UiIcons
{
    /// <summary>
    /// Matching is ordinal and case-sensitive. For example "icon:health" gives Heart, "avatar:wolf"
    /// gives Avatar with avatarKind "wolf", and "wolf" alone gives Unknown.
    /// </summary>
    public static IconKind Parse(string source, out string avatarKind)
    {
        // Stays empty for every kind except Avatar and Achievement, which carry a name of their
        // own.
        avatarKind = "";
        // A missing sprite gives None, which paints nothing, while an unrecognised one ends as
        // Unknown, which Draw shows as a rounded block.
        if (string.IsNullOrEmpty(source)) return IconKind.None;
        if (source == "round") return IconKind.Round;
        // 7 is the length of "avatar:"; with nothing after the colon the kind is an empty string.
        if (source.StartsWith("avatar:", StringComparison.Ordinal)) { avatarKind = source.Substring(7); return IconKind.Avatar; }
        // Must be tested before the plain "icon:" prefix, which these strings also match;
        // otherwise they would reach the switch and come out as Unknown. 9 is the length of
        // "icon:ach-".
        if (source.StartsWith("icon:ach-", StringComparison.Ordinal)) { avatarKind = source.Substring(9); return IconKind.Achievement; }
        if (!source.StartsWith("icon:", StringComparison.Ordinal)) return IconKind.Unknown;
        // Several names share one picture, so a sprite can be named by its look or by its use. A
        // new icon needs a name here, an enum member and a case in Draw.
        return source.Substring(5) switch
        {
            "heart" or "health" => IconKind.Heart,
            "drumstick" or "hunger" or "eat" or "meat" => IconKind.Drumstick,
            "drop" or "thirst" or "drink" or "water" => IconKind.Drop,
            "coin" or "gold" => IconKind.Coin,
            "star" or "level" => IconKind.Star,
            "pause" => IconKind.Pause,
            "play" => IconKind.Play,
            "map" => IconKind.Map,
            "stats" => IconKind.Stats,
            "lock" => IconKind.Lock,
            "shield" or "defence" => IconKind.Shield,
            "hoof" or "kick" => IconKind.Hoof,
            "leaf" or "graze" => IconKind.Leaf,
            "beak" or "peck" => IconKind.Beak,
            "bolt" or "stamina" => IconKind.Bolt,
            "target" => IconKind.Target,
            "check" => IconKind.Check,
            "close" => IconKind.Close,
            "plus" => IconKind.Plus,
            "arrow-left" or "left" => IconKind.ArrowLeft,
            "arrow-right" or "right" or "next" => IconKind.ArrowRight,
            "arrow-up" or "up" or "jump" => IconKind.ArrowUp,
            "claw" or "attack" => IconKind.Claw,
            "paw" => IconKind.Paw,
            "home" or "menu" => IconKind.Home,
            "restart" => IconKind.Restart,
            "herd" or "family" => IconKind.Herd,
            "baby" => IconKind.Baby,
            "video" or "ad" => IconKind.Video,
            "gear" or "settings" => IconKind.Gear,
            "globe" or "language" => IconKind.Globe,
            _ => IconKind.Unknown,
        };
    }

    // ---- unit-square helpers: (u, v) in 0..1 of the icon box, v downwards ----
    static float ox, oy, s;
    /// <summary>
    /// With ox = 100 and s = 40, u = 0.25 lands at pixel 110.
    /// </summary>
    static Vector2 P(float u, float v) => new(ox + u * s, oy + v * s);
    /// <summary>
    /// The radius is a fraction of the icon's side, like the coordinates, so 0.5 at the centre
    /// fills the square.
    /// </summary>
    static void Circle(float u, float v, float r, RColor c) => UiShapes.Disc(P(u, v), r * s, c);
    /// <summary>
    /// Takes the top left and bottom right corners, not a width and height; the size comes from
    /// their difference.
    /// </summary>
    static void Box(float u0, float v0, float u1, float v1, RColor c) => Raylib.DrawRectangleRec(new Rectangle(ox + u0 * s, oy + v0 * s, (u1 - u0) * s, (v1 - v0) * s), c);
    /// <summary>
    /// Corners work as in Box; roundness is passed on unscaled because it does not depend on the
    /// icon's size.
    /// </summary>
    static void RoundBox(float u0, float v0, float u1, float v1, float roundness, RColor c)
        => UiShapes.RoundedRect(new Rectangle(ox + u0 * s, oy + v0 * s, (u1 - u0) * s, (v1 - v0) * s), roundness, 8, c);
    /// <summary>
    /// DrawLineEx ends a stroke squarely, so a disc of half the thickness is put on each end. That
    /// rounds the tips and also fills the corner where two strokes share a point.
    /// </summary>
    static void Line(float u0, float v0, float u1, float v1, float thick, RColor c)
    {
        Raylib.DrawLineEx(P(u0, v0), P(u1, v1), thick * s, c);
        UiShapes.Disc(P(u0, v0), thick * s * 0.5f, c);
        UiShapes.Disc(P(u1, v1), thick * s * 0.5f, c);
    }

    /// <summary>A filled triangle in any winding (the renderer culls one of them).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // Twice the signed area. With y pointing down, a positive value means the corners run
        // clockwise on screen, and Raylib wants them counter-clockwise, so b and c are swapped.
        // For (0,0), (1,0), (0,1) it is 1 and the swap happens.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, col); else Raylib.DrawTriangle(a, b, c, col);
    }
    static void T(float u0, float v0, float u1, float v1, float u2, float v2, RColor c) => Tri(P(u0, v0), P(u1, v1), P(u2, v2), c);
    /// <summary>
    /// Corners must go round the outline in order, in either direction, because the shape is cut
    /// along the diagonal from the first to the third. A convex outline is assumed.
    /// </summary>
    static void Quad(float u0, float v0, float u1, float v1, float u2, float v2, float u3, float v3, RColor c)
    {
        T(u0, v0, u1, v1, u2, v2, c);
        T(u0, v0, u2, v2, u3, v3, c);
    }

    /// <summary>
    /// Darkens and keeps the alpha, so 200 at k = 0.5 becomes 100. Keep k within 0..1: the cast to
    /// byte does not clamp a product above 255.
    /// </summary>
    static RColor Shade(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>Draws an icon centred in a square of side size whose top left is (x, y).</summary>
    public static void Draw(IconKind kind, float x, float y, float size, RColor c)
    {
        // Must come before any helper call, since they all measure from this square.
        ox = x; oy = y; s = size;
        switch (kind)
        {
            case IconKind.Heart:
                Circle(0.3f, 0.36f, 0.22f, c);
                Circle(0.7f, 0.36f, 0.22f, c);
                // At v = 0.45 the left disc's edge is at 0.3 - sqrt(0.22² - 0.09²), about 0.099,
                // so the corner at 0.095 meets it almost without a step.
                T(0.095f, 0.45f, 0.905f, 0.45f, 0.5f, 0.9f, c);
                // Starts at v = 0.3, just below the point near 0.27 where the two discs cross, so
                // the notch on top stays open.
                Box(0.3f, 0.3f, 0.7f, 0.5f, c);
                break;
            case IconKind.Drumstick:
                // Meat: an egg shape leaning to the upper right; bone: a short shaft with two knobs.
                Circle(0.6f, 0.4f, 0.3f, c);
                Circle(0.45f, 0.55f, 0.18f, c);
                // The shaft starts inside the smaller disc, so no gap can show between meat and
                // bone.
                Line(0.42f, 0.58f, 0.22f, 0.78f, 0.13f, c);
                Circle(0.13f, 0.77f, 0.085f, c);
                Circle(0.23f, 0.88f, 0.085f, c);
                break;
            case IconKind.Drop:
                Circle(0.5f, 0.62f, 0.28f, c);
                // The base is a chord of the disc: 0.09 above its centre the half width is
                // sqrt(0.28² - 0.09²) = 0.265, which gives 0.235 and 0.765. Moving or resizing the
                // disc means working these out again.
                T(0.5f, 0.06f, 0.235f, 0.53f, 0.765f, 0.53f, c);
                break;
            case IconKind.Coin:
                Circle(0.5f, 0.5f, 0.44f, c);
                // Ring takes pixels, so its radii are multiplied by s here, unlike those given to
                // Circle.
                UiShapes.Ring(P(0.5f, 0.5f), 0.31f * s, 0.37f * s, 0, 360, 32, Shade(c, 0.72f));
                RoundBox(0.44f, 0.3f, 0.56f, 0.7f, 0.6f, Shade(c, 0.72f));
                break;
            case IconKind.Star:
                // The centre sits a little low because a star reaches further up than down: the
                // tip is at 0.53 - 0.47 = 0.06 and the lower points at about 0.91.
                DrawStar(0.5f, 0.53f, 0.47f, 0.2f, c);
                break;
            case IconKind.Pause:
                RoundBox(0.22f, 0.18f, 0.42f, 0.82f, 0.4f, c);
                RoundBox(0.58f, 0.18f, 0.78f, 0.82f, 0.4f, c);
                break;
            case IconKind.Play:
                T(0.3f, 0.16f, 0.3f, 0.84f, 0.84f, 0.5f, c);
                break;
            case IconKind.Map:
            {
                var dark = Shade(c, 0.7f);
                // Neighbouring panels share their corner values at u = 0.36 and 0.64, so no gap
                // opens at the folds; the alternating slant and the darker middle panel suggest
                // folded paper.
                Quad(0.08f, 0.22f, 0.36f, 0.12f, 0.36f, 0.8f, 0.08f, 0.9f, c);
                Quad(0.36f, 0.12f, 0.64f, 0.22f, 0.64f, 0.9f, 0.36f, 0.8f, dark);
                Quad(0.64f, 0.22f, 0.92f, 0.12f, 0.92f, 0.8f, 0.64f, 0.9f, c);
                break;
            }
            case IconKind.Stats:
                RoundBox(0.12f, 0.55f, 0.32f, 0.88f, 0.3f, c);
                RoundBox(0.4f, 0.32f, 0.6f, 0.88f, 0.3f, c);
                RoundBox(0.68f, 0.1f, 0.88f, 0.88f, 0.3f, c);
                break;
            case IconKind.Lock:
                UiShapes.Ring(P(0.5f, 0.44f), 0.15f * s, 0.23f * s, 180, 360, 24, c);
                // The legs carry on the shackle: radii 0.15 and 0.23 around 0.5 end at 0.27 to
                // 0.35 and 0.65 to 0.73, the widths of these boxes. They reach down to 0.5 to
                // overlap the body, which starts at 0.47.
                Box(0.27f, 0.43f, 0.35f, 0.5f, c);
                Box(0.65f, 0.43f, 0.73f, 0.5f, c);
                RoundBox(0.2f, 0.47f, 0.8f, 0.9f, 0.25f, c);
                Circle(0.5f, 0.64f, 0.06f, Shade(c, 0.45f));
                Box(0.475f, 0.64f, 0.525f, 0.78f, Shade(c, 0.45f));
                break;
            case IconKind.Shield:
                // A heater shield: a flat top, straight sides, a point below, a lighter band down the middle.
                Quad(0.18f, 0.12f, 0.82f, 0.12f, 0.82f, 0.5f, 0.18f, 0.5f, c);
                // Starts at 0.49, just above the lower edge of the quad at 0.5, so no seam shows.
                T(0.18f, 0.49f, 0.82f, 0.49f, 0.5f, 0.92f, c);
                // Shade makes this band darker than the shield. At its lower end, v = 0.78, the
                // point is still about 0.1 wide on each side, so the band stays inside.
                Quad(0.44f, 0.16f, 0.56f, 0.16f, 0.56f, 0.78f, 0.44f, 0.78f, Shade(c, 0.7f));
                break;
            case IconKind.Hoof:
                // Two hoof prints side by side: rounded tops, flat heels.
                RoundBox(0.14f, 0.22f, 0.46f, 0.82f, 0.8f, c);
                RoundBox(0.54f, 0.22f, 0.86f, 0.82f, 0.8f, c);
                // Square boxes over the lower ends hide the rounded corners there and make the
                // heels flat.
                Box(0.14f, 0.7f, 0.46f, 0.82f, Shade(c, 0.6f));
                Box(0.54f, 0.7f, 0.86f, 0.82f, Shade(c, 0.6f));
                break;
            case IconKind.Leaf:
                Circle(0.46f, 0.46f, 0.3f, c);
                T(0.7f, 0.2f, 0.9f, 0.1f, 0.76f, 0.34f, c);
                T(0.2f, 0.62f, 0.4f, 0.72f, 0.1f, 0.92f, c);
                Line(0.16f, 0.86f, 0.78f, 0.22f, 0.05f, Shade(c, 0.6f));
                break;
            case IconKind.Beak:
                // A bird's head in profile: the round head and the pointed beak.
                Circle(0.36f, 0.46f, 0.28f, c);
                T(0.56f, 0.32f, 0.94f, 0.52f, 0.56f, 0.62f, c);
                Circle(0.36f, 0.4f, 0.06f, Shade(c, 0.4f));
                break;
            case IconKind.Target:
                // A chevron pointing down at what it marks, with a dark rim so it reads over sky and grass.
                T(0.02f, 0.1f, 0.98f, 0.1f, 0.5f, 0.94f, new RColor((byte)20, (byte)16, (byte)10, (byte)(c.A * 0.8f)));
                // Painted over the larger dark triangle, leaving its border visible as the rim.
                // The rim's colour is fixed and only its alpha follows c, so the two fade
                // together.
                T(0.14f, 0.18f, 0.86f, 0.18f, 0.5f, 0.8f, c);
                break;
            case IconKind.Bolt:
                // The two halves overlap between v = 0.44 and 0.56, which joins them into one
                // zigzag.
                T(0.58f, 0.06f, 0.22f, 0.56f, 0.52f, 0.56f, c);
                T(0.48f, 0.44f, 0.78f, 0.44f, 0.4f, 0.94f, c);
                break;
            case IconKind.Check:
                Line(0.18f, 0.52f, 0.4f, 0.74f, 0.14f, c);
                // Starts exactly where the first stroke ends, so their round ends form the corner.
                Line(0.4f, 0.74f, 0.82f, 0.28f, 0.14f, c);
                break;
            case IconKind.Close:
                Line(0.24f, 0.24f, 0.76f, 0.76f, 0.14f, c);
                Line(0.76f, 0.24f, 0.24f, 0.76f, 0.14f, c);
                break;
            case IconKind.Plus:
                RoundBox(0.42f, 0.14f, 0.58f, 0.86f, 0.5f, c);
                RoundBox(0.14f, 0.42f, 0.86f, 0.58f, 0.5f, c);
                break;
            case IconKind.ArrowLeft:
                T(0.1f, 0.5f, 0.52f, 0.14f, 0.52f, 0.86f, c);
                // Begins at 0.5 while the head ends at 0.52, a small overlap against a seam.
                // ArrowRight is the same shape with each u replaced by 1 - u.
                Box(0.5f, 0.38f, 0.88f, 0.62f, c);
                break;
            case IconKind.ArrowRight:
                T(0.9f, 0.5f, 0.48f, 0.14f, 0.48f, 0.86f, c);
                Box(0.12f, 0.38f, 0.5f, 0.62f, c);
                break;
            case IconKind.ArrowUp:
                T(0.5f, 0.08f, 0.14f, 0.5f, 0.86f, 0.5f, c);
                Box(0.38f, 0.48f, 0.62f, 0.8f, c);
                RoundBox(0.16f, 0.84f, 0.84f, 0.94f, 1f, c);
                break;
            case IconKind.Claw:
                Line(0.22f, 0.16f, 0.4f, 0.84f, 0.11f, c);
                Line(0.46f, 0.12f, 0.62f, 0.84f, 0.11f, c);
                Line(0.7f, 0.16f, 0.84f, 0.76f, 0.11f, c);
                break;
            case IconKind.Paw:
                Circle(0.5f, 0.66f, 0.22f, c);
                Circle(0.22f, 0.42f, 0.1f, c);
                Circle(0.39f, 0.24f, 0.1f, c);
                Circle(0.61f, 0.24f, 0.1f, c);
                Circle(0.78f, 0.42f, 0.1f, c);
                break;
            case IconKind.Home:
                T(0.5f, 0.1f, 0.06f, 0.5f, 0.94f, 0.5f, c);
                Box(0.2f, 0.48f, 0.8f, 0.88f, c);
                Box(0.42f, 0.62f, 0.58f, 0.88f, Shade(c, 0.45f));
                break;
            case IconKind.Restart:
                // Sweeps 290 degrees and leaves a gap of 70; the triangle below sits on the end at
                // -60 degrees, near (0.65, 0.26), as the arrowhead.
                UiShapes.Ring(P(0.5f, 0.52f), 0.24f * s, 0.36f * s, -60, 230, 32, c);
                T(0.62f, 0.06f, 0.86f, 0.3f, 0.56f, 0.36f, c);
                break;
            case IconKind.Herd:
                Circle(0.33f, 0.32f, 0.14f, c);
                Circle(0.69f, 0.36f, 0.12f, Shade(c, 0.8f));
                // The rear figure is shaded and its shoulders come first, so the front figure's
                // shoulders cover them where they overlap, from u = 0.43 to 0.63.
                UiShapes.Sector(P(0.69f, 0.84f), 0.26f * s, 180, 360, 20, Shade(c, 0.8f));
                UiShapes.Sector(P(0.33f, 0.86f), 0.3f * s, 180, 360, 20, c);
                break;
            case IconKind.Baby:
                Circle(0.36f, 0.36f, 0.2f, c);
                Circle(0.7f, 0.58f, 0.13f, c);
                UiShapes.Sector(P(0.7f, 0.94f), 0.2f * s, 180, 360, 20, c);
                break;
            case IconKind.Video:
                RoundBox(0.06f, 0.22f, 0.94f, 0.78f, 0.3f, c);
                T(0.4f, 0.34f, 0.4f, 0.66f, 0.66f, 0.5f, Shade(c, 0.35f));
                break;
            case IconKind.Gear:
                // Eight teeth, 45 degrees apart. Their inner ends reach in to 0.2 - 0.07 = 0.13
                // from the centre, which keeps the hole of radius 0.12 open, and the ring drawn
                // afterwards covers the roots.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    Line(0.5f + MathF.Cos(a) * 0.2f, 0.5f + MathF.Sin(a) * 0.2f, 0.5f + MathF.Cos(a) * 0.36f, 0.5f + MathF.Sin(a) * 0.36f, 0.14f, c);
                }
                UiShapes.Ring(P(0.5f, 0.5f), 0.12f * s, 0.3f * s, 0, 360, 24, c);
                break;
            case IconKind.Globe:
            {
                // A ring with a meridian, the equator and two parallels.
                float th = 0.07f;
                UiShapes.Ring(P(0.5f, 0.5f), 0.36f * s, 0.43f * s, 0, 360, 32, c);
                // This small ring, crossed by the vertical bar, stands for the curved meridians.
                UiShapes.Ring(P(0.5f, 0.5f), 0.13f * s, 0.13f * s + th * s, 0, 360, 24, c);
                Box(0.5f - th / 2, 0.1f, 0.5f + th / 2, 0.9f, c);
                Box(0.1f, 0.5f - th / 2, 0.9f, 0.5f + th / 2, c);
                // The parallels are shorter than the equator: at v = 0.3 the outer ring's band
                // lies between about 0.12 and 0.20, so an end at 0.18 is hidden in it.
                Box(0.18f, 0.3f - th / 2, 0.82f, 0.3f + th / 2, c);
                Box(0.18f, 0.7f - th / 2, 0.82f, 0.7f + th / 2, c);
                break;
            }
            case IconKind.Unknown:
                RoundBox(0.15f, 0.15f, 0.85f, 0.85f, 0.3f, c);
                break;
        }
    }

    /// <summary>
    /// Builds a five-pointed star from ten triangles that meet at the centre; outer and inner are
    /// the distances of the tips and of the notches, as fractions of the icon's side.
    /// </summary>
    static void DrawStar(float cu, float cv, float outer, float inner, RColor c)
    {
        var center = P(cu, cv);
        for (int i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, which is straight up because v points down, and steps by 72.
            // The notches lie 36 degrees to either side, so one tip's right notch is the next
            // tip's left one and the outline closes.
            float a0 = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            float a1 = a0 + MathF.PI / 5;
            float am = a0 - MathF.PI / 5;
            var tip = P(cu + MathF.Cos(a0) * outer, cv + MathF.Sin(a0) * outer);
            var right = P(cu + MathF.Cos(a1) * inner, cv + MathF.Sin(a1) * inner);
            var left = P(cu + MathF.Cos(am) * inner, cv + MathF.Sin(am) * inner);
            Tri(center, tip, right, c);
            Tri(center, left, tip, c);
        }
    }

    // ---- portraits ----

    static RColor Rl(Herdlands.Engine.Color c) => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)255);

    /// <summary>
    /// Multiplies channel by channel in whole numbers, so the result cannot pass 255 and a white
    /// tint changes nothing: 200 with a tint of 128 gives 25600 / 255 = 100.
    /// </summary>
    static RColor Mul(RColor c, RColor tint) => new((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

    /// <summary>
    /// A round portrait: a soft sky disc and the animal's head, a picture of its own model when there is one, else a
    /// flat front view drawn from its look's colours and features.
    /// </summary>
    public static void DrawAvatar(string kind, float x, float y, float size, RColor tint)
    {
        // The square is set even when a picture exists, because the backdrop behind it uses the
        // same helpers.
        ox = x; oy = y; s = size;
        var look = AvatarLooks.For(kind);
        if (Rendering.WorldRenderer.TryPortrait(kind, out var picture))
        {
            // The backdrop is tinted like the picture, so a faded or darkened portrait changes as
            // a whole.
            Circle(0.5f, 0.5f, 0.5f, Mul(new RColor(200, 226, 240, 255), tint));
            UiShapes.Sector(P(0.5f, 0.5f), 0.5f * s, 0, 180, 32, Mul(new RColor(170, 208, 150, 255), tint));
            // Pictures drawn into are stored upside down.
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(x, y, size, size), System.Numerics.Vector2.Zero, 0f, tint);
            return;
        }
        // The look's colours are tinted once here. Rl makes them opaque, so after Mul their alpha
        // equals the tint's.
        var fur = Mul(Rl(look.Fur), tint);
        var snout = Mul(Rl(look.Snout), tint);
        var mane = Mul(Rl(look.Mane), tint);
        var dark = Mul(new RColor(34, 30, 36, 255), tint);
        var white = Mul(new RColor(255, 255, 255, 255), tint);
        Circle(0.5f, 0.5f, 0.5f, Mul(new RColor(200, 226, 240, 255), tint));
        UiShapes.Sector(P(0.5f, 0.5f), 0.5f * s, 0, 180, 32, Mul(new RColor(170, 208, 150, 255), tint));

        // This branch paints a complete bird and returns, so Wings, Antlers, Horn and Stripes have
        // no effect on a Dove look.
        if (look.Ears == AvatarEars.Dove)
        {
            // A dove-like bird: grey body, a smaller round head with side-set eyes, a shimmering neck and a short beak.
            Circle(0.2f, 0.7f, 0.15f, mane); Circle(0.8f, 0.7f, 0.15f, mane);
            Circle(0.5f, 0.74f, 0.26f, fur);
            Circle(0.5f, 0.6f, 0.17f, Mul(new RColor(120, 110, 170, 255), tint));
            Circle(0.5f, 0.58f, 0.13f, mane);
            Circle(0.5f, 0.4f, 0.19f, fur);
            // An orange disc of radius 0.04 under a dark one of half that size leaves a coloured
            // ring around each pupil.
            Circle(0.41f, 0.38f, 0.04f, Mul(new RColor(236, 120, 60, 255), tint)); Circle(0.59f, 0.38f, 0.04f, Mul(new RColor(236, 120, 60, 255), tint));
            Circle(0.41f, 0.38f, 0.02f, dark); Circle(0.59f, 0.38f, 0.02f, dark);
            T(0.47f, 0.45f, 0.53f, 0.45f, 0.5f, 0.53f, Mul(new RColor(70, 64, 70, 255), tint));
            Circle(0.5f, 0.44f, 0.02f, white);
            return;
        }
        if (look.Ears == AvatarEars.Bird)
        {
            // Wings go first so that the body disc covers their inner sides.
            if (look.Wings) { Circle(0.2f, 0.66f, 0.16f, mane); Circle(0.8f, 0.66f, 0.16f, mane); }
            Circle(0.5f, 0.56f, 0.3f, fur);
            T(0.3f, 0.34f, 0.36f, 0.16f, 0.44f, 0.32f, fur);
            T(0.7f, 0.34f, 0.64f, 0.16f, 0.56f, 0.32f, fur);
            Circle(0.39f, 0.5f, 0.1f, white); Circle(0.61f, 0.5f, 0.1f, white);
            Circle(0.39f, 0.5f, 0.05f, dark); Circle(0.61f, 0.5f, 0.05f, dark);
            T(0.45f, 0.6f, 0.55f, 0.6f, 0.5f, 0.72f, snout);
            return;
        }

        // Wings and antlers are painted before ears and head, which then hide the places where
        // they join.
        if (look.Wings) { T(0.08f, 0.36f, 0.3f, 0.5f, 0.26f, 0.7f, white); T(0.92f, 0.36f, 0.7f, 0.5f, 0.74f, 0.7f, white); }
        if (look.Antlers)
        {
            // Each antler is a main beam with a branch starting about halfway along it; the right
            // one mirrors the left around u = 0.5.
            Line(0.36f, 0.3f, 0.24f, 0.1f, 0.05f, mane); Line(0.29f, 0.19f, 0.16f, 0.18f, 0.05f, mane);
            Line(0.64f, 0.3f, 0.76f, 0.1f, 0.05f, mane); Line(0.71f, 0.19f, 0.84f, 0.18f, 0.05f, mane);
        }
        // Ears come before the face so the head covers their bases. The default case serves Long
        // as well as any other kind without its own case.
        switch (look.Ears)
        {
            case AvatarEars.Pointed:
                T(0.22f, 0.4f, 0.26f, 0.1f, 0.46f, 0.3f, fur);
                T(0.78f, 0.4f, 0.74f, 0.1f, 0.54f, 0.3f, fur);
                T(0.27f, 0.34f, 0.29f, 0.18f, 0.4f, 0.29f, mane);
                T(0.73f, 0.34f, 0.71f, 0.18f, 0.6f, 0.29f, mane);
                break;
            case AvatarEars.Round:
                Circle(0.28f, 0.28f, 0.1f, fur); Circle(0.72f, 0.28f, 0.1f, fur);
                Circle(0.28f, 0.28f, 0.05f, mane); Circle(0.72f, 0.28f, 0.05f, mane);
                break;
            default:
                T(0.3f, 0.34f, 0.3f, 0.12f, 0.42f, 0.28f, fur);
                T(0.7f, 0.34f, 0.7f, 0.12f, 0.58f, 0.28f, fur);
                break;
        }
        bool longHead = look.Ears == AvatarEars.Long;
        // Stripes and Horn are read only in this branch, so they show only on a look with Long
        // ears.
        if (longHead)
        {
            // A long face: forehead disc and a muzzle below it.
            Circle(0.5f, 0.44f, 0.22f, fur);
            RoundBox(0.34f, 0.42f, 0.66f, 0.84f, 0.7f, fur);
            if (look.Stripes)
            {
                var st = mane;
                // The two lower bars span the muzzle's full width, 0.34 to 0.66, and end above the
                // snout, which starts at 0.7; the third lies on the forehead.
                Box(0.34f, 0.5f, 0.66f, 0.54f, st);
                Box(0.34f, 0.62f, 0.66f, 0.66f, st);
                Box(0.4f, 0.32f, 0.6f, 0.36f, st);
            }
            RoundBox(0.36f, 0.7f, 0.64f, 0.88f, 0.9f, snout);
            Circle(0.44f, 0.79f, 0.025f, dark); Circle(0.56f, 0.79f, 0.025f, dark);
            T(0.42f, 0.28f, 0.58f, 0.28f, 0.5f, 0.44f, mane); // forelock
            // Follows the forelock so that the horn's base stays visible on top of it. Its gold is
            // fixed rather than taken from the look.
            if (look.Horn) T(0.46f, 0.26f, 0.54f, 0.26f, 0.5f, 0.02f, Mul(new RColor(250, 214, 120, 255), tint));
            Circle(0.39f, 0.5f, 0.04f, dark); Circle(0.61f, 0.5f, 0.04f, dark);
            return;
        }
        // The short face for all remaining ear kinds; the snout overlaps the lower part of the
        // head, so it has to come second.
        Circle(0.5f, 0.52f, 0.28f, fur);
        Circle(0.5f, 0.66f, 0.15f, snout);
        Circle(0.39f, 0.47f, 0.045f, dark); Circle(0.61f, 0.47f, 0.045f, dark);
        // Both glints are shifted the same way, up and to the right, instead of being mirrored, as
        // if lit from one side.
        Circle(0.4f, 0.46f, 0.015f, white); Circle(0.62f, 0.46f, 0.015f, white);
        T(0.45f, 0.6f, 0.55f, 0.6f, 0.5f, 0.66f, dark);
    }
}
