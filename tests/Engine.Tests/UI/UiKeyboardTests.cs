/*
 * Tests how Tab, the arrows and Submit move and use the keyboard selection. Each test gets its own
 * host and an empty Menu canvas from the constructor, then adds widgets and drives the static
 * UiKeyboard. Results are read from the current selection, from the log that buttons made by At
 * write to when clicked, and from widget values. Where a result depends on positions or on hidden
 * objects, ui.Layout runs before the check.
 */
using System.Numerics;
using Herdlands.Engine.UI;

namespace Herdlands.Engine.Tests.UI;

public class UiKeyboardTests : IDisposable
{
    readonly TestHost host = new();
    readonly UiSystem ui;
    readonly Canvas menu;
    readonly List<string> log = new();

    public UiKeyboardTests()
    {
        ui = UiSystem.Of(host.Runtime);
        menu = UiBuild.Canvas("Menu");
    }
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The pivot is the centre, so x and y name the middle of the button: At 200, 100 covers 120 to
    /// 280 across and 70 to 130 down.
    /// </summary>
    Button At(Transform parent, string name, float x, float y)
    {
        var b = UiBuild.Button(parent, name, name, () => log.Add(name), width: 160, height: 60);
        b.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(x, y), new Vector2(160, 60));
        return b;
    }

    string? SelectedName => UiKeyboard.Selected?.Name;

    [Fact]
    public void Tab_walks_usable_buttons_in_hierarchy_order_and_wraps_both_ways()
    {
        At(menu.Transform, "A", 200, 100);
        var locked = At(menu.Transform, "Locked", 200, 200);
        // Locked is still shown and Hidden is not, and both sit between A and B in the hierarchy,
        // so a walk that failed to skip either would stop on it.
        locked.interactable = false;
        var hidden = At(menu.Transform, "Hidden", 200, 300);
        hidden.Owner.SetActive(false);
        At(menu.Transform, "B", 200, 400);
        At(menu.Transform, "C", 200, 500);

        var seen = new List<string?>();
        // Three buttons are usable, so the fourth Tab wraps from C to A. The backward Tab then
        // wraps from A to C.
        for (int i = 0; i < 4; i++) { UiKeyboard.Tab(); seen.Add(SelectedName); }
        Assert.Equal(new[] { "A", "B", "C", "A" }, seen);
        UiKeyboard.Tab(backwards: true);
        Assert.Equal("C", SelectedName);
    }

    /// <summary>
    /// Names give row and column. Centres lie at x 200, 400, 600 and y 200, 320, and a positive
    /// second argument moves down, so 0, 1 goes from L01 to L11.
    /// </summary>
    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_in_a_grid()
    {
        // 3 × 2 grid of level buttons.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                At(menu.Transform, $"L{row}{col}", 200 + col * 200, 200 + row * 120);

        Assert.True(UiKeyboard.Arrow(1, 0)); // nothing selected yet: the first one
        Assert.Equal("L00", SelectedName);
        UiKeyboard.Arrow(1, 0); Assert.Equal("L01", SelectedName);
        UiKeyboard.Arrow(0, 1); Assert.Equal("L11", SelectedName);
        UiKeyboard.Arrow(1, 0); Assert.Equal("L12", SelectedName);
        UiKeyboard.Arrow(1, 0); Assert.Equal("L12", SelectedName); // edge: stays
        UiKeyboard.Arrow(0, -1); Assert.Equal("L02", SelectedName);
        UiKeyboard.Arrow(-1, 0); UiKeyboard.Arrow(-1, 0); Assert.Equal("L00", SelectedName);
    }

    [Fact]
    public void Enter_clicks_the_selected_button_and_a_toggle_flips()
    {
        At(menu.Transform, "Play", 200, 100);
        var t = UiBuild.Toggle(menu.Transform, "Music", "Music", isOn: false);
        t.Box().Place(UiAnchor.TopLeft, new Vector2(100, 200), new Vector2(280, 48));
        Assert.False(UiKeyboard.Submit()); // nothing selected
        UiKeyboard.Tab();
        Assert.True(UiKeyboard.Submit());
        Assert.Equal(new[] { "Play" }, log);
        // The key press shows as a short press of the button.
        Assert.Equal(SelectionState.Pressed, UiKeyboard.Selected!.CurrentState);
        // No key release is sent; the Pressed state ends by itself within these steps.
        host.Step(12);
        Assert.Equal(SelectionState.Normal, UiKeyboard.Selected!.CurrentState);
        UiKeyboard.Tab();
        Assert.Equal("Music", SelectedName);
        UiKeyboard.Submit();
        Assert.True(t.isOn);
    }

    [Fact]
    public void Only_the_top_canvas_that_takes_the_keyboard_is_reachable()
    {
        var hud = UiBuild.Canvas("HUD", sortOrder: 0, keyboardNavigation: false);
        At(hud.Transform, "Map", 100, 100);
        At(menu.Transform, "Resume", 300, 300);
        var dialog = UiBuild.Canvas("Dialog", sortOrder: 5);
        At(dialog.Transform, "Yes", 500, 500);
        At(dialog.Transform, "No", 700, 500);

        // Three Tabs over two dialog buttons come back to Yes, so neither Resume nor Map is ever
        // reached.
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++) { UiKeyboard.Tab(); seen.Add(SelectedName); }
        Assert.Equal(new[] { "Yes", "No", "Yes" }, seen);

        dialog.Owner.SetActive(false); // selection on a hidden dialog is dropped
        // The selection is checked after a layout pass. With it gone, the next Tab starts afresh
        // on the menu below.
        ui.Layout();
        Assert.Null(UiKeyboard.Selected);
        UiKeyboard.Tab();
        Assert.Equal("Resume", SelectedName);

        menu.Owner.SetActive(false); // only the HUD is left, and its keys drive the game
        // False means the key was not used, even though Map is shown and interactable.
        Assert.False(UiKeyboard.Tab());
        Assert.False(UiKeyboard.Arrow(0, 1));
        Assert.Null(UiKeyboard.Selected);
    }

    [Fact]
    public void Arrows_along_a_selected_slider_change_its_value_and_across_move_on()
    {
        var s = UiBuild.Slider(menu.Transform, "Volume", SliderDirection.LeftToRight, 0, 1, 0.5f);
        // Spans x 100 to 380, so its centre at 240 is straight above Below.
        s.Box().Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(280, 20));
        At(menu.Transform, "Below", 240, 300);
        UiKeyboard.Tab();
        Assert.Equal("Volume", SelectedName);
        // One arrow press moves the value by 0.1 of this 0 to 1 range: 0.5 to 0.6, then two
        // presses back to 0.4.
        UiKeyboard.Arrow(1, 0);
        Assert.Equal(0.6f, s.value, 3);
        UiKeyboard.Arrow(-1, 0); UiKeyboard.Arrow(-1, 0);
        Assert.Equal(0.4f, s.value, 3);
        // Down runs across a horizontal slider, so it moves the selection and leaves the value
        // alone.
        UiKeyboard.Arrow(0, 1);
        Assert.Equal("Below", SelectedName);
    }

    [Fact]
    public void Pointer_press_clears_the_keyboard_selection_and_a_ring_follows_the_selection()
    {
        var a = At(menu.Transform, "A", 200, 100);
        UiKeyboard.Tab();
        ui.Layout();
        int rings = 0;
        foreach (var it in ui.DrawItems) if (it.Kind == UiDrawKind.FocusRing) { rings++; Assert.Equal(a.Rect, it.Rect); }
        Assert.Equal(1, rings);
        // Nothing lies at this point: a press on empty canvas is enough to clear the selection.
        UiPointer.Tap(900, 600);
        Assert.Null(UiKeyboard.Selected);
    }

    [Fact]
    public void Selecting_an_entry_below_a_list_view_scrolls_it_into_sight()
    {
        var sa = UiBuild.ScrollArea(menu.Transform, "Animals");
        sa.Box().Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(300, 200));
        for (int i = 0; i < 6; i++) UiBuild.Button(sa.content!.Transform, "A" + i, "Animal", width: 260, height: 88);
        ui.Layout();
        for (int i = 0; i < 4; i++) UiKeyboard.Tab(); // A3: 12 + 3 × 100 = 312 below the top, past the 200 view
        Assert.Equal("A3", SelectedName);
        // The list's new scroll position shows in the entry's Rect after this pass. The view runs
        // from 100 to 300, so the 88 high entry must lie wholly inside it.
        ui.Layout();
        var r = UiKeyboard.Selected!.Rect;
        Assert.True(r.Y >= 100 && r.Bottom <= 300.01f, $"entry at {r} not in the view");
    }
}
