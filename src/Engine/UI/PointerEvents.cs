using System.Numerics;

namespace Herdlands.Engine.UI;

/// <summary>
/// The one pointer's state handed to handlers. A single instance is reused for every event, so handlers read
/// what they need during the call and keep no reference to it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 position;
    /// <summary>Movement since the previous pointer event, in canvas units.</summary>
    public Vector2 delta;
    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition;
    /// <summary>Wheel movement of a scroll event: positive away from the user (scroll up).</summary>
    public float scrollDelta;
    /// <summary>The object hit at the moment of the event (the topmost graphic), or null.</summary>
    public SceneObject? hitObject;
    /// <summary>The object that took the current press.</summary>
    public SceneObject? pressObject;
    public bool isPressed;
    public bool dragging;
    /// <summary>
    /// A press handler that should drag from the first movement (sliders, sticks) clears this; otherwise a drag
    /// starts once the pointer has moved <see cref="UiSystem.DragThreshold"/> units.
    /// </summary>
    public bool useDragThreshold = true;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>The pointer went down on this object (or a child without its own press handler).</summary>
public interface IPointerPressHandler { void OnPointerPress(PointerEventData e); }
/// <summary>The press that this object took ended, wherever the pointer is now.</summary>
public interface IPointerReleaseHandler { void OnPointerRelease(PointerEventData e); }
/// <summary>Press and release both on this object, with no drag by another object in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragStartHandler { void OnDragStart(PointerEventData e); }
/// <summary>Receives movement while a press that began on it (or a child) is held; implementing it makes the object draggable.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IDragEndHandler { void OnDragEnd(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
/// <summary>Enter or Space while this widget is selected by the keyboard.</summary>
public interface ISubmitHandler { void OnSubmit(); }
