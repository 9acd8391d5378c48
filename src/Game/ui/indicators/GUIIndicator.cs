using Herdlands.Engine;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>A heads-up fill bar (health, hunger, thirst of the player).</summary>
public class GUIIndicator : Component
{
    /// <summary>Optional warning animation; its "isLow" flag follows the value against <see cref="lowValue"/>.</summary>
    public Animator? lowValueIndicator;
    public float lowValue = 0.3f;
    [Serialized] float _value = 1f;
    public Image? barIndicator;

    /// <summary>The fill, 0..1. The stored value is kept as given; the drawn fill stays within the bar.</summary>
    public float barValue
    {
        get => _value;
        set
        {
            _value = value;
            if (barIndicator != null) barIndicator.fillAmount = MathX.Clamp01(value);
            if (lowValueIndicator != null) lowValueIndicator.SetBool("isLow", value <= lowValue);
        }
    }
}
