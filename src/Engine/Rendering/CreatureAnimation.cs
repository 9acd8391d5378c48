namespace Herdlands.Engine.Rendering;

/// <summary>
/// Moves every enabled creature model on after the frame's late updates: its animation from the animator's
/// parameters (with automatic flight from its height above the ground), then its pose. Seen or not, a creature's
/// pose is the same, and drawing only reads it.
/// </summary>
public sealed class CreatureAnimation : ILateStepSystem
{
    readonly Runtime runtime;
    readonly RenderRegistry registry;

    public CreatureAnimation(Runtime runtime, RenderRegistry registry)
    {
        this.runtime = runtime;
        this.registry = registry;
    }

    public void LateStep(float dt)
    {
        var list = registry.Creatures;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (!m.IsActiveAndEnabled) continue;
            float above = 0f;
            if (m.autoFlight && TerrainRenderer.SampleGround(runtime, m.Transform.Position, out float g)) above = m.Transform.Position.Y - g;
            m.Advance(dt, above);
            if (m.parts != null && m.parts.Count > 0) m.UpdatePose();
        }
    }
}
