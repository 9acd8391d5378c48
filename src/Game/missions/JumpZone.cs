using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The trigger volume in which a jump task counts jumps: it knows whether the player's body is inside.</summary>
public class JumpZone : Component
{
    [NotSerialized] public Player? playerInZone;

    protected override void OnTriggerEnter(Collider other)
    {
        var p = PlayerOf(other);
        if (p != null) playerInZone = p;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerOf(other) != null) playerInZone = null;
    }

    static Player? PlayerOf(Collider? other)
        => other == null || other.isTrigger ? null : other.GetComponentInParent<Player>();
}
