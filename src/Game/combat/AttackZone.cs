using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Marks the object that carries a creature's attack-zone collider.</summary>
public class AttackZone : Component
{
}
