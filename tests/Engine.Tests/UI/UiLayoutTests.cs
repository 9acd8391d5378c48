/*
 * Tests how the UI turns a window size, anchors and stacks into rectangles, and in which order it
 * draws. A test builds nodes through UiBuild, calls ui.Layout and then reads Rect or DrawItems, so
 * changes to nodes must come before that call. Coordinates are canvas units with y growing
 * downwards, not window pixels. Each test has its own TestHost, so screen sizes set in one do not
 * carry over to another.
 */
using System.Numerics;
using Herdlands.Engine.UI;

namespace Herdlands.Engine.Tests.UI;

public class UiLayoutTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares the four numbers within 0.01, because halves and scaled sizes come out of float
    /// arithmetic.
    /// </summary>
    static void Near(UiRectF expected, UiRectF actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    // 1280×720 and 1920×1080 give the reference canvas; 1000×800 is taller, so the canvas grows to 1280×1024.
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(1000, 800, 0.78125f, 1280f, 1024f)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720f)]
    public void Canvas_fits_the_reference_inside_the_window(int w, int h, float scale, float cw, float ch)
    {
        var ui = UiSystem.Of(host.Runtime);
        ui.SetScreenSize(w, h);
        // The scale is the smaller of w / 1280 and h / 720, and the canvas is the window divided
        // by it. For 2560×1080 that is the smaller of 2 and 1.5, so the width is 2560 / 1.5 =
        // 1706.667.
        Assert.Equal(scale, ui.Scale, 3);
        Assert.Equal(cw, ui.CanvasWidth, 2);
        Assert.Equal(ch, ui.CanvasHeight, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    public void Anchors_and_pivots_follow_the_canvas_edges(int w, int h)
    {
        var ui = UiSystem.Of(host.Runtime);
        ui.SetScreenSize(w, h);
        float cw = ui.CanvasWidth, ch = ui.CanvasHeight;
        var canvas = UiBuild.Canvas("HUD");
        // Without a separate pivot the anchor serves as pivot too: the right edge sits at cw - 20
        // and the left at cw - 120.
        var topRight = UiBuild.Node(canvas.Transform, "Gold").Place(UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(100, 50));
        var bottomCenter = UiBuild.Node(canvas.Transform, "Bar").Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -10), new Vector2(400, 30));
        // The margins are left, top, right, bottom, which leaves cw - 40 by ch - 60.
        var stretched = UiBuild.Node(canvas.Transform, "Panel").Stretch(10, 20, 30, 40);
        // A child centred in the stretched panel with a top-left pivot.
        var child = UiBuild.Node(stretched.Transform, "Child").Place(UiAnchor.Center, UiAnchor.TopLeft, new Vector2(5, 5), new Vector2(50, 60));
        // A child spanning the right half of the panel.
        var half = UiBuild.Node(stretched.Transform, "Half");
        // With the anchors apart, the size is the span between them plus sizeDelta, so zero means
        // exactly half the panel's width and its full height.
        half.anchorMin = new Vector2(0.5f, 0); half.anchorMax = new Vector2(1, 1); half.sizeDelta = Vector2.Zero;
        ui.Layout();

        Near(new UiRectF(cw - 120, 20, 100, 50), topRight.Rect);
        Near(new UiRectF(cw / 2 - 200, ch - 40, 400, 30), bottomCenter.Rect);
        var panel = new UiRectF(10, 20, cw - 40, ch - 60);
        Near(panel, stretched.Rect);
        // On a 1280×720 canvas the panel is 1240×660 with its centre at 630, 350, so the child's
        // top-left corner lands at 635, 355.
        Near(new UiRectF(panel.X + panel.Width / 2 + 5, panel.Y + panel.Height / 2 + 5, 50, 60), child.Rect);
        Near(new UiRectF(panel.X + panel.Width / 2, panel.Y, panel.Width / 2, panel.Height), half.Rect);
    }

    [Fact]
    public void Stack_lines_up_shown_children_and_fits_its_length()
    {
        var canvas = UiBuild.Canvas("Menu");
        // The width starts at 0, so the 680 measured below can only come from fitContent.
        var row = UiBuild.Node(canvas.Transform, "Row").Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(0, 100));
        var st = row.Owner.AddComponent<UiStack>();
        // Padding acts along the row only: with crossAlign 0 the children are expected at Y 0, not
        // 20.
        st.horizontal = true; st.spacing = 20; st.padding = 20; st.fitContent = true; st.crossAlign = 0;
        var a = UiBuild.Node(row.Transform, "A"); a.sizeDelta = new Vector2(200, 80);
        var hidden = UiBuild.Node(row.Transform, "Hidden"); hidden.sizeDelta = new Vector2(200, 80);
        var b = UiBuild.Node(row.Transform, "B"); b.sizeDelta = new Vector2(200, 80);
        var c = UiBuild.Node(row.Transform, "C"); c.sizeDelta = new Vector2(200, 80);
        // Hidden stands between A and B. If it still took space, B would start at 460 and the row
        // would be 900 wide.
        hidden.Owner.SetActive(false);
        var ui = UiSystem.Of(host.Runtime);
        ui.Layout();
        // Three shown entries of 200 with 20 before, between and after: 680 wide.
        Assert.Equal(680, row.Rect.Width, 2);
        Near(new UiRectF(20, 0, 200, 80), a.Rect);
        Near(new UiRectF(240, 0, 200, 80), b.Rect);
        Near(new UiRectF(460, 0, 200, 80), c.Rect);
    }

    [Fact]
    public void Draw_list_runs_by_sort_order_then_hierarchy_and_skips_hidden_objects()
    {
        // Made first on purpose: creation order alone would put T1 at the front of the list.
        var top = UiBuild.Canvas("Top", sortOrder: 5);
        var bottom = UiBuild.Canvas("Bottom", sortOrder: 0);
        var t1 = UiBuild.Panel(top.Transform, "T1");
        var b1 = UiBuild.Panel(bottom.Transform, "B1");
        var b2 = UiBuild.Panel(bottom.Transform, "B2");
        var b2child = UiBuild.Image(b2.Transform, "B2child", Color.Red);
        var gone = UiBuild.Panel(bottom.Transform, "Gone");
        // Two ways of hiding are covered, an inactive object here and a disabled component below.
        gone.Owner.SetActive(false);
        var off = UiBuild.Panel(bottom.Transform, "Off");
        off.Enabled = false;
        var ui = UiSystem.Of(host.Runtime);
        ui.Layout();
        var names = new List<string>();
        foreach (var it in ui.DrawItems) names.Add(it.Graphic.Name);
        // B2child comes right after its parent, so it is drawn over it.
        Assert.Equal(new[] { "B1", "B2", "B2child", "T1" }, names);
    }
}
