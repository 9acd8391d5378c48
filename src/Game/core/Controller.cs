using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Base of every scene-wide service the registry hands out by type.</summary>
public class Controller : Component
{
}
