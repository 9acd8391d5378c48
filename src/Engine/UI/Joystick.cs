using System.Numerics;

namespace Herdlands.Engine.UI;

/// <summary>
/// The on-screen stick: pressing or dragging inside it writes the on-screen axes (default "Horizontal" and
/// "Vertical") in -1..1, up being positive; releasing it, or hiding it, puts them back to zero.
/// </summary>
public sealed class Joystick : Component, IPointerPressHandler, IPointerReleaseHandler, IDragHandler
{
    public string horizontalAxis = InputAxes.Horizontal;
    public string verticalAxis = InputAxes.Vertical;
    /// <summary>The knob; it follows the pointer within the stick's radius.</summary>
    public UiRect? handle;
    /// <summary>How far the knob may travel, as a fraction of the stick's radius.</summary>
    public float handleRange = 1f;
    /// <summary>Deflections below this fraction read as zero.</summary>
    public float deadZone;

    [NotSerialized] Vector2 axis;
    [NotSerialized] bool held;
    [NotSerialized] UiRect? self;

    /// <summary>The current deflection (x right, y up), each -1..1.</summary>
    public Vector2 Value => axis;
    public bool IsHeld => held;

    public void OnPointerPress(PointerEventData e)
    {
        held = true;
        e.useDragThreshold = false;
        Follow(e.position);
    }

    public void OnDrag(PointerEventData e) { if (held) Follow(e.position); }

    public void OnPointerRelease(PointerEventData e) => ResetStick();

    protected override void OnDisabled() => ResetStick();

    void Follow(Vector2 p)
    {
        self ??= GetComponent<UiRect>();
        if (self == null) return;
        var r = self.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f * (handleRange > 0 ? handleRange : 1f);
        if (radius <= 0) return;
        var off = p - r.Center;
        float len = off.Length();
        if (len > radius) off *= radius / len;
        var n = off / radius;
        if (n.Length() < deadZone) n = Vector2.Zero;
        axis = new Vector2(n.X, -n.Y);
        if (handle != null) handle.anchoredPosition = off;
        Write();
    }

    void ResetStick()
    {
        held = false;
        axis = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        Write();
    }

    void Write()
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        rt.Input.SetOnScreenAxis(horizontalAxis, axis.X);
        rt.Input.SetOnScreenAxis(verticalAxis, axis.Y);
    }
}

/// <summary>
/// An on-screen action button that holds an axis at 1 while pressed ("Jump", "Attack"); 0 on release or when hidden.
/// </summary>
public sealed class AxisButton : Selectable
{
    public string axisName = InputAxes.Attack;
    public float pressedValue = 1f;

    [NotSerialized] bool holding;

    public AxisButton() { navigable = false; }

    public bool IsHolding => holding;

    public override void OnPointerPress(PointerEventData e)
    {
        base.OnPointerPress(e);
        if (!interactable) return;
        holding = true;
        UiSystem.Of(Runtime.CurrentOrThrow).RaiseClicked(this);
        Runtime.CurrentOrThrow.Input.SetOnScreenAxis(axisName, pressedValue);
    }

    public override void OnPointerRelease(PointerEventData e)
    {
        base.OnPointerRelease(e);
        Let();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Let();
    }

    void Let()
    {
        if (!holding) return;
        holding = false;
        Runtime.Current?.Input.SetOnScreenAxis(axisName, 0f);
    }
}
