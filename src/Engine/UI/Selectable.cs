namespace Herdlands.Engine.UI;

/// <summary>
/// Base of interactive widgets: tracks hover and press, tints its target graphic per state and can be selected
/// with the keyboard. A widget that is not interactable shows its disabled look and ignores the pointer.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerPressHandler, IPointerReleaseHandler
{
    public bool interactable = true;
    /// <summary>The graphic that shows the state; found on the same object when left empty.</summary>
    public Graphic? targetGraphic;
    public UiColors colors = UiColors.Default;
    /// <summary>Whether Tab and the arrow keys can reach this widget.</summary>
    public bool navigable = true;

    [NotSerialized] internal bool pointerInside, pointerDown;
    // A keyboard use shows the pressed look for a moment, like a tap would.
    [NotSerialized] internal double flashUntil = -1;
    [NotSerialized] internal UiRectF lastRect;
    [NotSerialized] internal int layoutStamp = -1;
    [NotSerialized] internal int navOrder;
    [NotSerialized] internal Canvas? lastCanvas;
    [NotSerialized] internal bool lastClipped;
    [NotSerialized] internal UiRectF lastClip;

    public bool IsPointerInside => pointerInside;
    public bool IsPointerDown => pointerDown;
    /// <summary>True while the keyboard selection rests on this widget.</summary>
    public bool IsSelected => UiSystem.Of(Runtime.CurrentOrThrow).Selected == this;
    /// <summary>The rectangle from the last layout pass.</summary>
    public UiRectF Rect => lastRect;

    /// <summary>The look this widget shows now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!interactable) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (flashUntil >= 0 && Runtime.Current is { } rt && rt.Time.UnscaledTime < flashUntil) return SelectionState.Pressed;
            if (pointerInside) return SelectionState.Hover;
            return SelectionState.Normal;
        }
    }

    /// <summary>Whether the widget reacts to input right now.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    protected override void OnCreated()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisabled()
    {
        pointerInside = pointerDown = false;
        if (targetGraphic != null) { targetGraphic.stateTint = Color.White; targetGraphic.stateBrighten = 0; }
        var ui = UiSystem.Of(Runtime.CurrentOrThrow);
        if (ui.Selected == this) ui.Select(null);
    }

    /// <summary>Pushes the current state's look onto the target graphic; the layout pass calls it every time.</summary>
    internal void ApplyState()
    {
        var g = targetGraphic;
        if (g == null) return;
        var s = CurrentState;
        g.stateTint = colors.For(s);
        g.stateBrighten = s == SelectionState.Hover ? colors.hoverBrighten : 0f;
    }

    /// <summary>Extra layout work before the children are placed (slider fill and handle).</summary>
    internal virtual void BeforeChildLayout() { }

    /// <summary>Size factor for this widget's subtree in the current state.</summary>
    internal float StateScale => CurrentState == SelectionState.Pressed && colors.pressedScale > 0 ? colors.pressedScale : 1f;

    public virtual void OnPointerEnter(PointerEventData e) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;
    public virtual void OnPointerPress(PointerEventData e) { if (interactable) pointerDown = true; }
    public virtual void OnPointerRelease(PointerEventData e) => pointerDown = false;

    /// <summary>Shows the pressed look briefly (keyboard use).</summary>
    internal void Flash()
    {
        var rt = Runtime.Current;
        if (rt != null) flashUntil = rt.Time.UnscaledTime + 0.12;
    }

    /// <summary>Arrow keys along the widget's own axis (sliders); return true when used.</summary>
    internal virtual bool OnNavigateValue(int dx, int dy) => false;
}

/// <summary>A push button: a click (pointer or Enter/Space while selected) raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public EventList onClick = new();

    public void OnPointerClick(PointerEventData e) => Press();
    public void OnSubmit() => Press();

    /// <summary>Clicks the button from code, as a user would: nothing happens when it is hidden or not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable) return false;
        UiSystem.Of(Runtime.CurrentOrThrow).RaiseClicked(this);
        onClick.Invoke();
        return true;
    }
}

/// <summary>An on/off switch; the check mark graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized] bool _isOn;
    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? checkmark;
    public EventList onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set { if (_isOn == value) return; _isOn = value; Refresh(); onValueChanged.Invoke(); }
    }
    public void SetIsOnWithoutNotify(bool value) { _isOn = value; Refresh(); }

    protected override void OnEnabled() => Refresh();
    void Refresh() { if (checkmark != null) checkmark.Enabled = _isOn; }

    public void OnPointerClick(PointerEventData e) => Flip();
    public void OnSubmit() => Flip();
    void Flip()
    {
        if (!IsInteractable) return;
        UiSystem.Of(Runtime.CurrentOrThrow).RaiseClicked(this);
        isOn = !_isOn;
    }
}
