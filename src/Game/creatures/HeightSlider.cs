/*
 * Subscribes to a UI slider's press and release events, tracks whether it is held between them,
 * and converts its normalized position to and from a signed axis value.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// The vertical flight slider of the heads-up display: reads −1 (bottom) … 0 (middle) … 1 (top) and
/// springs back to the middle when let go.
/// </summary>
public class HeightSlider : Component
{
    public Slider? slider;
    [NotSerialized] public bool interracting;

    /// <summary>
    /// The slider that holds the handlers, kept apart from the public field so teardown
    /// unsubscribes from that one even if the field changes.
    /// </summary>
    [NotSerialized] Slider? listeningTo;

    public bool Interracting => interracting;

    public float value
    {
        // A normalized 0.75 gives (0.75 − 0.5) × 2 = 0.5; no slider reads as centred.
        get => slider == null ? 0f : (slider.normalizedValue - 0.5f) * 2f;
        set
        {
            // Inverse of the getter, clamped: 3 becomes 2, then 1.
            if (slider != null) slider.normalizedValue = MathX.Clamp01(value * 0.5f + 0.5f);
        }
    }

    protected override void OnFirstActive() => Listen();

    void Listen()
    {
        if (slider == null || listeningTo == slider) return;
        listeningTo = slider;
        slider.onPointerPressed.AddListener(OnPointerDown);
        slider.onPointerReleased.AddListener(OnPointerUp);
    }

    protected override void OnDestroyed()
    {
        if (listeningTo == null) return;
        listeningTo.onPointerPressed.RemoveListener(OnPointerDown);
        listeningTo.onPointerReleased.RemoveListener(OnPointerUp);
        listeningTo = null;
    }

    public void OnPointerDown() => interracting = true;

    public void OnPointerUp()
    {
        interracting = false;
        // Puts the slider at 0.5, which reads back as 0.
        value = 0f;
    }
}
