/*
 * Tests how pointer moves, presses, drags and the wheel reach widgets. The static UiPointer plays
 * the input, and results are read from click logs, widget states and values, the host's on-screen
 * axes, and whether the UI blocks the world. Each test starts with a new host and one empty
 * canvas, where pointer positions and canvas units are the same. Moved or resized widgets show
 * their new Rect after ui.Layout, so that call stands before such checks.
 */
using System.Numerics;
using Herdlands.Engine.UI;

namespace Herdlands.Engine.Tests.UI;

public class UiPointerTests : IDisposable
{
    readonly TestHost host = new();
    readonly UiSystem ui;
    readonly Canvas canvas;

    public UiPointerTests()
    {
        ui = UiSystem.Of(host.Runtime);
        canvas = UiBuild.Canvas("Canvas");
    }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The position is the button's centre: 200, 200 covers 100 to 300 across and 170 to 230 down.
    /// A click adds the name to the caller's log.
    /// </summary>
    Button MakeButton(Transform parent, string name, Vector2 at, List<string> log)
    {
        var b = UiBuild.Button(parent, name, name, () => log.Add(name));
        b.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, at, new Vector2(200, 60));
        return b;
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_button()
    {
        var log = new List<string>();
        MakeButton(canvas.Transform, "Play", new Vector2(200, 200), log);
        UiPointer.Tap(200, 200);
        Assert.Equal(new[] { "Play" }, log);

        // Pressed on the button, released beside it: no click.
        UiPointer.Move(200, 200); UiPointer.Press(); UiPointer.Move(600, 600); UiPointer.Release();
        // The one entry is still that of the Tap above.
        Assert.Single(log);
        // Pressed beside it, released on it: no click either.
        UiPointer.Move(600, 600); UiPointer.Press(); UiPointer.Move(200, 200); UiPointer.Release();
        Assert.Single(log);
    }

    [Fact]
    public void Topmost_widget_takes_the_pointer_by_canvas_order_then_later_sibling()
    {
        var log = new List<string>();
        // Still empty at the first tap, so that one is decided between the two siblings alone.
        var front = UiBuild.Canvas("Front", sortOrder: 10);
        MakeButton(canvas.Transform, "Under", new Vector2(300, 300), log);
        MakeButton(canvas.Transform, "Later", new Vector2(300, 300), log);
        UiPointer.Tap(300, 300);
        Assert.Equal(new[] { "Later" }, log);

        // A canvas with a higher sort order, made earlier in the hierarchy, still wins.
        var cover = MakeButton(front.Transform, "Front", new Vector2(300, 300), log);
        UiPointer.Tap(300, 300);
        // The log grows with each tap, so only its last entry tells who took this one.
        Assert.Equal("Front", log[^1]);

        // Hiding the front button lets the pointer through to the one below.
        cover.Owner.SetActive(false);
        UiPointer.Tap(300, 300);
        Assert.Equal("Later", log[^1]);
    }

    [Fact]
    public void Graphics_that_do_not_catch_the_pointer_let_it_through_and_world_blocking_follows_hits()
    {
        var log = new List<string>();
        MakeButton(canvas.Transform, "Btn", new Vector2(300, 300), log);
        // Stretched over the whole canvas and added after the button, it would take the hit itself
        // if raycastTarget were true.
        var overlay = UiBuild.Image(canvas.Transform, "Blood", new Color(1, 0, 0, 0.5f), null, raycastTarget: false);
        overlay.Box().Stretch();
        UiPointer.Move(300, 300);
        Assert.True(UiPointer.BlocksWorld);
        UiPointer.Press(); UiPointer.Release();
        Assert.Equal(new[] { "Btn" }, log);

        // Outside the button, which ends at 400 across and 330 down, but still under the overlay,
        // which therefore does not count as UI here.
        UiPointer.Move(900, 600);
        Assert.False(UiPointer.IsOverUi);
        Assert.False(UiPointer.BlocksWorld);

        // A panel that catches the pointer blocks the world even without a handler.
        var panel = UiBuild.Panel(canvas.Transform, "Panel");
        // Covers 800 to 1000 by 500 to 700, around the point that was free a moment ago.
        panel.Box().Place(UiAnchor.TopLeft, new Vector2(800, 500), new Vector2(200, 200));
        UiPointer.Move(900, 600);
        Assert.True(UiPointer.BlocksWorld);
    }

    [Fact]
    public void Disabled_button_blocks_without_clicking_and_hidden_button_neither()
    {
        var log = new List<string>();
        MakeButton(canvas.Transform, "Below", new Vector2(300, 300), log);
        // A later sibling in the same place, so it is the one hit. Being disabled, it swallows the
        // tap instead of passing it on to Below.
        var top = MakeButton(canvas.Transform, "Locked", new Vector2(300, 300), log);
        top.interactable = false;
        UiPointer.Tap(300, 300);
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, top.CurrentState);
        // Pressing from code is refused as well, not just pressing by pointer.
        Assert.False(top.Press());

        // Unlike a disabled button, a hidden one is not in the way, so Below gets its first click.
        top.Owner.SetActive(false);
        UiPointer.Tap(300, 300);
        Assert.Equal(new[] { "Below" }, log);
    }

    [Fact]
    public void Hover_and_press_states_follow_the_pointer_and_press_shrinks_the_widget()
    {
        var log = new List<string>();
        var b = MakeButton(canvas.Transform, "B", new Vector2(300, 300), log);
        UiPointer.Move(300, 300);
        Assert.Equal(SelectionState.Hover, b.CurrentState);
        UiPointer.Press();
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        // The press effect reaches Rect through a layout pass, and so does the return to 200 after
        // the release.
        ui.Layout();
        Assert.True(b.Rect.Width < 200);
        // Sliding off while still held drops the pressed look at once, before the release.
        UiPointer.Move(1000, 650);
        Assert.Equal(SelectionState.Normal, b.CurrentState);
        UiPointer.Release();
        ui.Layout();
        Assert.Equal(200, b.Rect.Width, 2);
    }

    [Fact]
    public void Enter_and_exit_reach_each_object_on_the_path_once()
    {
        var outer = UiBuild.Panel(canvas.Transform, "Outer");
        outer.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(400, 400));
        var inner = UiBuild.Panel(outer.Transform, "Inner");
        // Placed relative to Outer, so it covers 150 to 250 on both axes. The point 120, 120 is
        // thus in Outer only, and 170, 170 is in both.
        inner.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(50, 50), new Vector2(100, 100));
        var po = outer.Owner.AddComponent<HoverProbe>();
        var pi = inner.Owner.AddComponent<HoverProbe>();
        UiPointer.Move(120, 120);   // outer only
        UiPointer.Move(170, 170);   // into inner: outer stays entered
        // A move inside the same widget must add no second enter.
        UiPointer.Move(180, 180);
        UiPointer.Move(1000, 650);  // out of both
        Assert.Equal(new[] { "enter", "exit" }, po.log);
        Assert.Equal(new[] { "enter", "exit" }, pi.log);
    }

    /// <summary>
    /// Records enter and exit in the order they arrive, so a repeated or missing event shows up in
    /// the list.
    /// </summary>
    public sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> log = new();
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
    }

    [Fact]
    public void Dragging_a_list_moves_it_within_bounds_and_cancels_the_button_under_the_press()
    {
        var log = new List<string>();
        var sa = UiBuild.ScrollArea(canvas.Transform, "List");
        sa.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(300, 300));
        for (int i = 0; i < 6; i++)
        {
            var b = UiBuild.Button(sa.content!.Transform, "Item" + i, "Item " + i, () => log.Add("click"), width: 260, height: 88);
        }
        ui.Layout();
        // 6 × 88 + 5 × 12 + 2 × 12 = 612 tall.
        Assert.Equal(612, sa.content!.Rect.Height, 1);
        float startY = sa.content.Rect.Y;

        // Starts on an entry and moves 100 up. The content follows one to one, and the entry under
        // the press gets no click.
        UiPointer.Drag(new Vector2(250, 350), new Vector2(250, 250));
        Assert.Empty(log);
        ui.Layout();
        Assert.Equal(startY - 100, sa.content.Rect.Y, 1);

        // Dragging far up stops where the content's bottom meets the view's bottom.
        UiPointer.Drag(new Vector2(250, 380), new Vector2(250, -2000));
        ui.Layout();
        // The view ends at 400 and the content is 612 tall, so its top stops at -212. A normalized
        // Y of 1 is this bottom end.
        Assert.Equal(400 - 612, sa.content.Rect.Y, 1);
        Assert.Equal(1f, sa.normalizedPosition.Y, 3);

        // The wheel scrolls back up and stops at the top.
        UiPointer.Move(250, 250);
        // A positive amount scrolls towards the top, where the content's Y equals the view's own
        // 100.
        UiPointer.Scroll(100);
        ui.Layout();
        Assert.Equal(100, sa.content.Rect.Y, 1);

        // A short tap inside the list still clicks the entry.
        UiPointer.Tap(250, 150);
        Assert.Equal(new[] { "click" }, log);
    }

    [Fact]
    public void Entries_outside_the_clipped_view_cannot_be_hit()
    {
        var log = new List<string>();
        var sa = UiBuild.ScrollArea(canvas.Transform, "List");
        sa.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(300, 200));
        // The copy k is needed because the lambdas would otherwise share i and log its final
        // value, 5.
        for (int i = 0; i < 5; i++) { int k = i; UiBuild.Button(sa.content!.Transform, "Item" + i, "x", () => log.Add("item" + k), width: 260, height: 88); }
        // Item 2 lies at 100 + 12 + 2 × 100 = 312 .. 400, below the view's bottom at 300.
        UiPointer.Tap(250, 350);
        Assert.Empty(log);
        // The clipped part does not count as UI at all, so it does not catch the pointer either.
        Assert.False(UiPointer.IsOverUi);
    }

    [Fact]
    public void Round_images_catch_the_pointer_only_inside_the_circle()
    {
        // The circle has radius 100 around 200, 200. The point 105, 105 is about 134 away from
        // that centre, though still inside the square.
        var j = UiBuild.Joystick(canvas.Transform, "Stick", 200);
        j.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 200));
        UiPointer.Move(105, 105); // the square's corner, outside the circle
        Assert.False(UiPointer.IsOverUi);
        UiPointer.Move(200, 200);
        Assert.True(UiPointer.IsOverUi);
    }

    /// <summary>
    /// The value is the distance from the starting end over the length of 200. LeftToRight at 150
    /// gives 50 / 200 = 0.25. As y grows downwards, BottomToTop at 150 gives (300 - 150) / 200 =
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 150f, 100f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 150f, 100f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 100f, 150f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 100f, 150f, 0.25f)]
    public void Slider_follows_press_and_drag_along_its_direction(SliderDirection dir, float x, float y, float expected)
    {
        var s = UiBuild.Slider(canvas.Transform, "S", dir);
        bool vertical = dir is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // 200 long from 100 to 300 on its axis, 20 thick.
        s.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, vertical ? new Vector2(90, 100) : new Vector2(100, 90), vertical ? new Vector2(20, 200) : new Vector2(200, 20));
        UiPointer.Move(x, y);
        UiPointer.Press();
        // The press alone sets the value, before any drag.
        Assert.Equal(expected, s.value, 3);
        // Dragging past the end clamps.
        UiPointer.Move(vertical ? x : 1000, vertical ? -500 : y);
        // The drag leaves at the right or the top, which is the full end for two directions and
        // the zero end for the reversed two.
        float end = dir is SliderDirection.LeftToRight or SliderDirection.BottomToTop ? 1f : 0f;
        Assert.Equal(end, s.value, 3);
        UiPointer.Release();
    }

    [Fact]
    public void Slider_reports_press_release_and_changes_and_moves_its_fill()
    {
        var s = UiBuild.Slider(canvas.Transform, "Height", SliderDirection.BottomToTop, 0, 1, 0.5f);
        s.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(90, 100), new Vector2(20, 200));
        var events = new List<string>();
        s.onPointerPressed.AddListener(() => events.Add("pressed"));
        // Added before the spring-back listener, so it still sees the value the pointer left.
        s.onPointerReleased.AddListener(() => events.Add("released:" + s.value.ToString("0.00")));
        s.onValueChanged.AddListener(() => events.Add("changed"));
        // Spring back to the middle on release, as a flight-height control does.
        s.onPointerReleased.AddListener(() => s.value = 0.5f);

        // From the bottom at 300, y 120 is 180 / 200 = 0.9, and the later 110 is 0.95.
        UiPointer.Move(100, 120);
        UiPointer.Press();
        UiPointer.Move(100, 110);
        UiPointer.Release();
        // The press sets the value before it is reported, so "changed" comes before "pressed". The
        // last "changed" comes from the spring back to 0.5, since setting the value from code
        // raises the event too.
        Assert.Equal(new[] { "changed", "pressed", "changed", "released:0.95", "changed" }, events);
        Assert.Equal(0.5f, s.value);
        ui.Layout();
        // Fill covers the lower half of the track.
        Assert.Equal(200, s.fillRect!.Rect.Y, 1);
        Assert.Equal(100, s.fillRect.Rect.Height, 1);
    }

    [Fact]
    public void Non_interactable_slider_shows_a_level_but_ignores_the_pointer()
    {
        var s = UiBuild.Slider(canvas.Transform, "Level", SliderDirection.LeftToRight, 0, 10, 3);
        s.wholeNumbers = true;
        s.interactable = false;
        s.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 20));
        // On an interactable slider this point, 190 of 200 along, would give about 9.5.
        UiPointer.Tap(290, 110);
        Assert.Equal(3, s.value);
        // Code may still set the value while the pointer may not, and wholeNumbers rounds 4.6 to
        // 5.
        s.value = 4.6f;
        Assert.Equal(5, s.value);
    }

    [Fact]
    public void Joystick_writes_the_axes_while_held_and_zero_on_release_or_hide()
    {
        var j = UiBuild.Joystick(canvas.Transform, "Stick", 200);
        // With a range of 1 the full radius of 100 gives a full axis, so 50 to the right reads
        // 0.5.
        j.handleRange = 1f;
        j.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 200));
        var input = host.Input;
        UiPointer.Move(250, 200);   // half right of the centre (200, 200), radius 100
        UiPointer.Press();
        Assert.Equal(0.5f, input.GetOnScreenAxis("Horizontal"), 3);
        Assert.Equal(0f, input.GetOnScreenAxis("Vertical"), 3);
        UiPointer.Move(200, 0);     // far above: clamped to full up
        Assert.Equal(0f, input.GetOnScreenAxis("Horizontal"), 3);
        // Up is positive on the axis although y grows downwards. The 200 units of travel are cut
        // to a length of 1.
        Assert.Equal(1f, input.GetOnScreenAxis("Vertical"), 3);
        Assert.True(UiPointer.BlocksWorld); // the drag left the stick but still belongs to it
        UiPointer.Release();
        Assert.Equal(0f, input.GetOnScreenAxis("Vertical"));
        Assert.Equal(Vector2.Zero, j.handle!.anchoredPosition);

        // One unit inside the circle's lower edge, because a press has to start on the round
        // image. It gives 99 / 100 downwards, about -0.99.
        UiPointer.Move(200, 300 - 1);
        UiPointer.Press();
        Assert.True(input.GetOnScreenAxis("Vertical") < -0.9f);
        // Hiding the stick must clear the axis without a release, or the last direction would stay
        // held.
        j.Owner.SetActive(false);
        Assert.Equal(0f, input.GetOnScreenAxis("Vertical"));
        // Ends the press whose widget is already hidden.
        UiPointer.Release();
    }

    [Fact]
    public void Action_button_holds_its_axis_while_pressed()
    {
        var b = UiBuild.ActionButton(canvas.Transform, "Attack", "Attack", "icon:claw", 100);
        b.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(100, 100));
        UiPointer.Move(150, 150);
        UiPointer.Press();
        Assert.Equal(1f, host.Input.GetOnScreenAxis("Attack"));
        // The press gives both a held axis and a button-down signal.
        Assert.True(host.Input.GetOnScreenButtonDown("Attack"));
        UiPointer.Move(600, 600); // sliding off keeps holding, like a thumb that drifts
        Assert.Equal(1f, host.Input.GetOnScreenAxis("Attack"));
        // Released at 600, 600, far from the button: the press belongs to the button where it
        // began, so the hold still ends.
        UiPointer.Release();
        Assert.Equal(0f, host.Input.GetOnScreenAxis("Attack"));

        UiPointer.Move(150, 150);
        UiPointer.Press();
        b.Owner.SetActive(false); // hidden mid-press: the axis must not stick at 1
        Assert.Equal(0f, host.Input.GetOnScreenAxis("Attack"));
        UiPointer.Release();
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_mark()
    {
        var t = UiBuild.Toggle(canvas.Transform, "Sound", "Sound", isOn: true);
        t.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(280, 48));
        int changes = 0;
        t.onValueChanged.AddListener(() => changes++);
        UiPointer.Tap(300, 124); // on the label: the whole row takes the click
        // One tap turns the toggle off, disables the check mark and raises exactly one change
        // event.
        Assert.False(t.isOn);
        Assert.False(t.checkmark!.Enabled);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Test_helper_clicks_by_path_and_reports_covered_buttons()
    {
        // A node between canvas and button gives the path three parts, so it can be tried both
        // from the canvas and from the middle.
        var menu = UiBuild.Node(canvas.Transform, "Menu").Stretch();
        var log = new List<string>();
        var play = MakeButton(menu.Transform, "Play", new Vector2(300, 300), log);
        Assert.True(UiTest.ClickButton("Canvas/Menu/Play"));
        Assert.True(UiTest.ClickButton("Menu/Play"));
        Assert.Equal(2, log.Count);

        var cover = UiBuild.Panel(canvas.Transform, "Dialog");
        // The helper clicks only what a pointer could reach: a later sibling over the menu makes
        // it return false.
        Assert.False(UiTest.ClickButton("Menu/Play"));
        // Uncovered again, so the next refusal can come only from interactable.
        cover.Owner.SetActive(false);
        play.interactable = false;
        Assert.False(UiTest.ClickButton("Menu/Play"));
        // An unknown path gives false too, not an exception.
        Assert.False(UiTest.ClickButton("Menu/Nothing"));
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_click_that_hides_its_own_panel_leaves_no_widget_hovered()
    {
        var panel = UiBuild.Panel(canvas.Transform, "Pause");
        var b = UiBuild.Button(panel.Transform, "Resume", "Resume");
        // The handler hides the button's own parent while the click is still being handled.
        b.onClick.AddListener(() => panel.Owner.SetActive(false));
        b.Box().Place(UiAnchor.Center, Vector2.Zero, new Vector2(200, 60));
        // The middle of the 1280×720 canvas, where the centred button lies.
        UiPointer.Tap(640, 360);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.False(UiPointer.IsOverUi);
        panel.Owner.SetActive(true);
        // Shown again, the button must not come back with the hover or pressed look it had during
        // the click.
        Assert.Equal(SelectionState.Normal, b.CurrentState);
    }

    [Fact]
    public void Handler_that_throws_is_logged_and_the_pointer_keeps_working()
    {
        var log = new List<string>();
        var bad = UiBuild.Button(canvas.Transform, "Bad", "Bad");
        bad.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(200, 200), new Vector2(200, 60));
        // Sits on the same object as the button, so a click on Bad reaches a handler that throws.
        bad.Owner.AddComponent<Thrower>();
        MakeButton(canvas.Transform, "Good", new Vector2(600, 200), log);
        UiPointer.Tap(200, 200);
        // Gets here only if the first tap let no exception out, and logs only if the pointer was
        // left in working order.
        UiPointer.Tap(600, 200);
        Assert.Equal(new[] { "Good" }, log);
    }

    /// <summary>
    /// Implements the click interface, so it is called for clicks on its object.
    /// </summary>
    public sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void Steady_state_layout_and_pointer_moves_do_not_allocate()
    {
        var hud = UiBuild.Canvas("HUD", keyboardNavigation: false);
        for (int i = 0; i < 10; i++) UiBuild.Button(hud.Transform, "B" + i, "Button").Box().Place(UiAnchor.TopLeft, new Vector2(20 + i * 50, 20), new Vector2(40, 40));
        UiBuild.Bar(hud.Transform, "Hp", "icon:heart", UiTheme.Health);
        var sa = UiBuild.ScrollArea(hud.Transform, "List");
        for (int i = 0; i < 10; i++) UiBuild.Button(sa.content!.Transform, "I" + i, "Item");
        UiBuild.Joystick(hud.Transform, "Stick").Box().Place(UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(200, 200));
        // Warm-up: lists that grow and other first-time work allocate here, before the count
        // starts.
        for (int i = 0; i < 50; i++) { ui.Layout(); UiPointer.Move(30 + i, 30); }
        // Counts this thread only, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The pointer runs diagonally from 30, 30 to 229, 229 and leaves the first button past 60,
        // so hover changes are measured along with still frames.
        for (int i = 0; i < 200; i++) { ui.Layout(); UiPointer.Move(30 + (i % 400), 30 + (i % 300)); }
        long after = GC.GetAllocatedBytesForCurrentThread();
        // The limit is exactly zero: a single small object made in one of the 200 rounds fails the
        // test.
        Assert.Equal(0, after - before);
    }
}
