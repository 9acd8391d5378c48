using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>How a creature stands in water.</summary>
public enum WaterState { Dry = 0, Wading = 1, Swimming = 2 }

public partial class Entity
{
    /// <summary>Water deeper than this share of the body's height slows a walk to a wade ...</summary>
    public const float WadeDepth = 0.3f;
    /// <summary>... and deeper than this share lifts the creature off the bottom: it swims at the surface.</summary>
    public const float SwimDepth = 0.65f;
    public const float WadeSpeed = 0.75f;
    public const float SwimSpeed = 0.55f;
    /// <summary>Share of a swimmer's height below the surface.</summary>
    public const float FloatShare = 0.55f;
    /// <summary>A flier keeps at least this far above the surface: it skims, it does not dive.</summary>
    public const float SkimHeight = 0.15f;
    /// <summary>How fast (units per second) a swimmer bobs up to its floating height.</summary>
    const float RiseSpeed = 3f;

    [NotSerialized] public WaterState water;
    [NotSerialized] Vector3 pendingMove;
    [NotSerialized] bool hasPendingMove;
    [NotSerialized] bool gravityBeforeSwim = true;
    [NotSerialized] float bodyHeight = -1f;

    /// <summary>Height of the creature's body (its capsule), for how deep water reaches on it.</summary>
    public float BodyHeight
    {
        get
        {
            if (bodyHeight < 0f)
            {
                var c = GetComponent<CapsuleCollider>();
                bodyHeight = c != null ? MathF.Max(0.2f, c.center.Y + c.height * 0.5f) : 1f;
            }
            return bodyHeight;
        }
    }

    /// <summary>Looks at the water under the creature; returns the factor water puts on its walking speed.</summary>
    protected float SenseWater(bool flying)
    {
        if (flying || !Water.TryGetDepth(Transform.Position, out float depth, out _))
        {
            LeaveWater();
            return 1f;
        }
        float h = BodyHeight;
        // A swimmer floats a little above the bottom of its own depth rule, so it does not flicker at the edge.
        bool deep = depth > h * (water == WaterState.Swimming ? SwimDepth - 0.08f : SwimDepth);
        if (deep)
        {
            if (water != WaterState.Swimming)
            {
                water = WaterState.Swimming;
                if (rb != null)
                {
                    gravityBeforeSwim = rb.useGravity;
                    rb.useGravity = false;
                    var v = rb.velocity;
                    rb.velocity = new Vector3(v.X, 0f, v.Z);
                }
            }
            return SwimSpeed;
        }
        LeaveWater();
        if (depth > h * WadeDepth) { water = WaterState.Wading; return WadeSpeed; }
        return 1f;
    }

    void LeaveWater()
    {
        if (water == WaterState.Swimming && rb != null) rb.useGravity = gravityBeforeSwim;
        water = WaterState.Dry;
    }

    /// <summary>
    /// At the end of a physics step: a swimmer's move is held at its floating height, a flier's above the surface.
    /// Horizontal motion asked for in the step is kept.
    /// </summary>
    protected void KeepToSurface(bool flying)
    {
        bool had = hasPendingMove;
        hasPendingMove = false;
        if (rb == null) return;
        if (!flying && water != WaterState.Swimming) return;
        if (!Water.TryGetDepth(Transform.Position, out _, out float surface)) return;
        var target = had ? pendingMove : Transform.Position;
        if (flying)
        {
            float min = surface + SkimHeight;
            if (target.Y >= min) return;
            target.Y = min;
        }
        else
        {
            float want = surface - BodyHeight * FloatShare;
            float dy = want - target.Y;
            float max = RiseSpeed * Time.DeltaTime;
            target.Y += Math.Clamp(dy, -max, max);
            var v = rb.velocity;
            if (v.Y != 0f) rb.velocity = new Vector3(v.X, 0f, v.Z);
        }
        rb.MovePosition(target);
    }
}
