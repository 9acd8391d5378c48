namespace Herdlands.Game;

/// <summary>The scene's registry of every live damage dealer and damage taker.</summary>
public class CombatController : Controller
{
    [Herdlands.Engine.NotSerialized] public List<DmgDealer> dmgDealers = new();
    [Herdlands.Engine.NotSerialized] public List<DmgTaker> dmgTakers = new();
}
