using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A heads-up fill bar (health, hunger, thirst of the player).</summary>
public class GUIIndicator : Component
{
    public float lowValue = 0.3f;
    [Serialized] float _value;

    public float barValue
    {
        get => _value;
        set => _value = value;
    }
}
