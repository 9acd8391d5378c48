using System.Numerics;

namespace Herdlands.Engine.UI;

/// <summary>The pointer of the current runtime's interface, in canvas units (the 1280×720 reference at that size).</summary>
public static class UiPointer
{
    static UiSystem S => UiSystem.Current;
    public static void Move(float x, float y) => S.PointerMove(new Vector2(x, y));
    public static void Move(Vector2 p) => S.PointerMove(p);
    public static void Press() => S.PointerPress();
    public static void Release() => S.PointerRelease();
    /// <summary>Wheel notches; positive scrolls up.</summary>
    public static void Scroll(float delta) => S.PointerScroll(delta);
    /// <summary>Move, press and release at one point.</summary>
    public static void Tap(float x, float y) { Move(x, y); Press(); Release(); }
    /// <summary>Press at one point, move to another in steps, release there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Move(from); Press();
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }
    public static Vector2 Position => S.PointerPosition;
    public static bool IsOverUi => S.IsPointerOverUi;
    /// <summary>Whether the world should ignore the pointer now (over a widget, or dragging one).</summary>
    public static bool BlocksWorld => S.BlocksWorld;
}

/// <summary>Keyboard navigation of the current runtime's interface.</summary>
public static class UiKeyboard
{
    static UiSystem S => UiSystem.Current;
    public static bool Tab(bool backwards = false) => S.NavigateTab(backwards);
    /// <summary>Arrow keys: dx right, dy down.</summary>
    public static bool Arrow(int dx, int dy) => S.Navigate(dx, dy);
    public static bool Submit() => S.Submit();
    public static Selectable? Selected => S.Selected;
    public static void Select(Selectable? s) => S.Select(s);
}
