using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// Moves every enabled creature model on after the frame's late updates: its animation from the animator's
/// parameters (with automatic flight from its height above the ground), then its pose. Seen or not, a creature's
/// animation moves on the same; the part matrices of that pose are made when drawing first reads them, so only the
/// creatures in view pay for them.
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
            var pos = m.Transform.Position;
            bool onTerrain = TerrainRenderer.SampleGround(runtime, pos, out float g);
            if (m.autoFlight && onTerrain) above = pos.Y - g;
            m.Advance(dt, above);
            if (onTerrain) Lean(m, pos, above, dt);
            if (m.parts != null && m.parts.Count > 0) m.PoseChanged();
        }
    }

    /// <summary>Leans a standing model to the slope under its feet, so front and hind feet both meet the ground.</summary>
    void Lean(CreatureModel m, Vector3 pos, float above, float dt)
    {
        var reach = m.FootReach;
        if (reach.Y < 0.05f || m.flying || above > 0.5f) { m.SetGroundSlope(0, 0, dt); return; }
        var t = m.Transform;
        var s = t.LossyScale;
        float k = m.scale * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var fwd = t.Forward.Flat().Normalized();
        if (fwd == Vector3.Zero) return;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float z = reach.Y * k, x = MathF.Max(reach.X, 0.05f) * k;
        if (!TerrainRenderer.SampleGround(runtime, pos + fwd * z, out float front) || !TerrainRenderer.SampleGround(runtime, pos - fwd * z, out float back)
            || !TerrainRenderer.SampleGround(runtime, pos + right * x, out float r) || !TerrainRenderer.SampleGround(runtime, pos - right * x, out float l)) return;
        // Positive pitch lowers the nose; positive roll raises the right side.
        float pitch = MathF.Atan2(back - front, 2f * z) * MathX.Rad2Deg;
        float roll = MathF.Atan2(r - l, 2f * x) * MathX.Rad2Deg;
        m.SetGroundSlope(pitch, roll, dt);
    }
}
