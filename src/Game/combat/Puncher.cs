/*
 * Touching a target pushes it away from this body and starts one countdown shared by all targets,
 * which the frame update runs down.
 */
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A solid body that knocks any <see cref="PunchTarget"/> it touches flying, at most once a second.</summary>
public class Puncher : Component
{
    public const float Delay = 1f;

    [NotSerialized] public float delayBeforeNext;
    public float punchForce;
    public float punchFlyForce;

    protected override void OnUpdate()
    {
        if (delayBeforeNext > 0f) delayBeforeNext -= Time.DeltaTime;
    }

    protected override void OnContactEnter(Contact contact)
    {
        var other = contact.otherCollider;
        if (other == null || !other.IsLive) return;
        var target = other.Owner.GetComponent<PunchTarget>();
        if (target == null || delayBeforeNext > 0f) return;
        var dir = (other.Transform.Position - Transform.Position).Normalized();
        // The flight uses only X and Z of this vector; its climb comes from the target's
        // punchStrenght.
        target.Punch(dir * punchForce);
        // The wait starts even if the target was already flying and ignored the punch.
        delayBeforeNext = Delay;
    }
}
