namespace Herdlands.Game;

/// <summary>Owns the quest givers of survival mode and the generator of their random missions.</summary>
public class QuestController : Controller
{
    public RandomMissions? randomMissions;
}
