using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The trigger volume in which a jump task counts jumps.</summary>
public class JumpZone : Component
{
    public Player? playerInZone;
}
