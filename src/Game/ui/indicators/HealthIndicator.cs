using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A health bar floating over a creature, scaled by the health fraction.</summary>
public class HealthIndicator : Component
{
    [NotSerialized] public bool inited;
    [NotSerialized] public float base_x_scale = 1f;
    [NotSerialized] public float x_scale = 1f;

    public virtual void Init()
    {
        if (inited) return;
        base_x_scale = x_scale = Transform.LocalScale.X;
        inited = true;
    }

    public float value
    {
        get => base_x_scale == 0f ? 0f : x_scale / base_x_scale;
        set => x_scale = base_x_scale * value;
    }
}
