namespace Herdlands.Game;

/// <summary>Runs the story mission of mission mode.</summary>
public class MissionController : Controller
{
    public List<MultiMission> missions = new();
    public MultiMission? currentMission;
}
