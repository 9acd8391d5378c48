using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Desktop.UI;

// The order the interface is drawn in. Every change of program or scissor sends the batch as a draw of its own, and
// the software rasteriser pays for each state on every tile it touches, so items are drawn in groups sharing both
// (see DrawGroups: items that overlap keep their order, so the picture is the same).
public static partial class UiRenderer
{
    /// <summary>A scissor rectangle in whole pixels, or none.</summary>
    readonly record struct Cut(bool On, int X0, int Y0, int X1, int Y1)
    {
        public static Cut Of(UiRectF px)
        {
            int x0 = (int)MathF.Floor(px.X), y0 = (int)MathF.Floor(px.Y);
            int x1 = (int)MathF.Ceiling(px.Right), y1 = (int)MathF.Ceiling(px.Bottom);
            return new Cut(true, x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }

        public UiRectF Rect => new(X0, Y0, X1 - X0, Y1 - Y0);
    }

    /// <summary>What a group shares: the program and the scissor.</summary>
    readonly record struct DrawState(bool Flat, Cut Cut);

    struct Step
    {
        public int Item;
        public bool Flat;
        public Cut Cut;
        /// <summary>Every pixel the item may touch, in pixels.</summary>
        public UiRectF Bounds;
    }

    static Step[] steps = new Step[128];
    static readonly DrawGroups<DrawState> groups = new();

    /// <summary>Fills <see cref="steps"/> with what each item needs and <see cref="groups"/> with the order to draw them in.</summary>
    static void Plan(ReadOnlySpan<UiDrawItem> items)
    {
        groups.Clear();
        for (int i = 0; i < items.Length; i++)
        {
            if (!Describe(in items[i], out var st)) continue;
            st.Item = i;
            int n = groups.Count;
            if (n == steps.Length) Array.Resize(ref steps, n * 2);
            steps[n] = st;
            groups.Add(new DrawState(st.Flat, st.Cut), st.Bounds);
        }
    }

    /// <summary>The item's program, scissor and reach; false when it draws nothing.</summary>
    static bool Describe(in UiDrawItem it, out Step st)
    {
        st = default;
        var r = ToPixels(it.Rect);
        var clip = it.Clipped ? Cut.Of(ToPixels(it.Clip)) : default;
        st.Cut = clip;
        if (it.Kind == UiDrawKind.FocusRing)
        {
            st.Flat = true;
            // Two rings round the widget: its pad, the accent ring, the thin white one outside it.
            st.Bounds = r.Inflate(12f * k + 2f);
        }
        else if (it.Graphic is Text txt)
        {
            if (!UiTextDraw.Bounds(txt, r, txt.fontSize * k * it.Scale, ToRaylib(txt.EffectiveColor), txt.shadow, out st.Bounds)) return false;
        }
        else if (it.Graphic is Image img)
        {
            if (!DescribeImage(img, r, it.Scale, ref st)) return false;
        }
        else return false;
        if (st.Cut.On)
        {
            st.Bounds = UiRectF.Intersect(st.Bounds, st.Cut.Rect);
            if (st.Bounds.Width <= 0 || st.Bounds.Height <= 0) return false;
        }
        return true;
    }

    static bool DescribeImage(Image img, UiRectF r, float itemScale, ref Step st)
    {
        var sp = img.sprite;
        bool picture = sp?.Picture != null;
        if (!picture)
        {
            var col = img.EffectiveColor;
            if (sp != null) col *= sp.Tint;
            if (ToRaylib(col).A == 0 && img.outline <= 0) return false;
        }
        var kind = picture ? IconKind.Unknown : LookOf(sp)?.Kind ?? IconKind.None;
        // Portraits may be pictures of the animal's model; everything else is solid shapes.
        st.Flat = !picture && kind is not (IconKind.Avatar or IconKind.Achievement);
        float margin = 2f;
        if (img.outline > 0) margin += img.outline * k * itemScale;
        // Icons and portraits are drawn in their square; an achievement's badge reaches a little past it.
        if (kind is not (IconKind.None or IconKind.Round))
            margin += MathF.Min(r.Width, r.Height) * (kind == IconKind.Achievement ? 0.25f : 0.1f);
        st.Bounds = r.Inflate(margin);
        if (picture) return true;
        float f = Math.Clamp(img.fillAmount, 0f, 1f);
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                if (f <= 0) return false;
                if (f >= 1f) return true;
                UiRectF part;
                if (img.fillMethod == FillMethod.Horizontal)
                {
                    float w = r.Width * f;
                    part = img.fillOrigin == FillOrigin.Start ? new UiRectF(r.X, r.Y, w, r.Height) : new UiRectF(r.Right - w, r.Y, w, r.Height);
                }
                else
                {
                    float h = r.Height * f;
                    part = img.fillOrigin == FillOrigin.Start ? new UiRectF(r.X, r.Bottom - h, r.Width, h) : new UiRectF(r.X, r.Y, r.Width, h);
                }
                st.Cut = CutWithin(part, st.Cut);
                return true;
            }
            case FillMethod.Radial:
                if (f <= 0) return false;
                if (kind != IconKind.Round) st.Cut = CutWithin(r, st.Cut);
                return true;
        }
        return true;
    }

    /// <summary>A scissor over part of an item, inside the clip in force.</summary>
    static Cut CutWithin(UiRectF part, Cut clip)
        => clip.On ? Cut.Of(UiRectF.Intersect(part, clip.Rect)) : Cut.Of(part);
}
