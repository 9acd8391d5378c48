using System.Numerics;

namespace Herdlands.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the slider
/// (horizontal or vertical) or by the arrow keys while selected. The fill and handle rectangles follow the value.
/// Non-interactable sliders serve as level bars.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Grows with the value (anchored to the start side of the slider).</summary>
    public UiRect? fillRect;
    /// <summary>Moves along the slider to the value's position.</summary>
    public UiRect? handleRect;
    public EventList onValueChanged = new();
    public EventList onPointerPressed = new();
    public EventList onPointerReleased = new();

    [Serialized] float _value;

    // A slider must not shrink under the finger: the value is read from its rectangle.
    public Slider() { colors.pressedScale = 1f; }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : MathX.Clamp01((_value - minValue) / (maxValue - minValue));
        set => this.value = minValue + (maxValue - minValue) * MathX.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    bool IsVertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool IsReversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = MathX.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke();
    }

    protected override void OnEnabled() => UpdateVisuals();

    internal override void BeforeChildLayout() => UpdateVisuals();

    /// <summary>Places the fill and handle for the current value (canvas y runs downwards).</summary>
    public void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect != null)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight: fillRect.anchorMin = new(0, 0); fillRect.anchorMax = new(t, 1); break;
                case SliderDirection.RightToLeft: fillRect.anchorMin = new(1 - t, 0); fillRect.anchorMax = new(1, 1); break;
                case SliderDirection.BottomToTop: fillRect.anchorMin = new(0, 1 - t); fillRect.anchorMax = new(1, 1); break;
                default: fillRect.anchorMin = new(0, 0); fillRect.anchorMax = new(1, t); break;
            }
        }
        if (handleRect != null)
        {
            float p = IsReversed ? 1 - t : t;
            if (IsVertical) { handleRect.anchorMin = new(0, p); handleRect.anchorMax = new(1, p); }
            else { handleRect.anchorMin = new(p, 0); handleRect.anchorMax = new(p, 1); }
        }
    }

    void SetFromPointer(Vector2 pos)
    {
        var r = lastRect;
        float t;
        if (IsVertical) t = r.Height <= 0 ? 0 : (pos.Y - r.Y) / r.Height;
        else t = r.Width <= 0 ? 0 : (pos.X - r.X) / r.Width;
        t = MathX.Clamp01(t);
        if (IsReversed) t = 1 - t;
        normalizedValue = t;
    }

    public override void OnPointerPress(PointerEventData e)
    {
        base.OnPointerPress(e);
        if (!interactable) return;
        e.useDragThreshold = false;
        SetFromPointer(e.position);
        onPointerPressed.Invoke();
    }

    public override void OnPointerRelease(PointerEventData e)
    {
        bool was = pointerDown;
        base.OnPointerRelease(e);
        if (was) onPointerReleased.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!interactable || !pointerDown) return;
        SetFromPointer(e.position);
    }

    internal override bool OnNavigateValue(int dx, int dy)
    {
        int along = IsVertical ? -dy : dx;
        if (along == 0) return false;
        if (IsReversed) along = -along;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        value = _value + along * step;
        return true;
    }
}
