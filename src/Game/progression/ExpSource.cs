using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>How much experience killing this creature gives.</summary>
public class ExpSource : Component
{
    public int expForKilling = 15;
}
