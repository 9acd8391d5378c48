using System.Collections;
using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Runs the story mission of mission mode: picks the mission by the game state's mission index, starts it and
/// shows its briefing. Outside mission mode it switches its own object off but stays listed, so reach tasks still
/// find the scene's finish zone.
/// </summary>
[StartOrder(20)] // after the roster has put the player's animal in the scene: the first task places it
public class MissionController : Controller
{
    public List<MultiMission> missions = new();
    public MultiMission? currentMission;
    /// <summary>The scene's finish zone; reach tasks borrow it as their goal marker.</summary>
    public FinishZone? finish;

    public const float BriefingDelay = 0.5f;
    static readonly WaitSeconds briefingWait = new(BriefingDelay);

    static DataController? Data => MainController.Get<DataController>() ?? DataController.Instance;

    protected override void OnCreated()
    {
        var data = Data;
        if (data == null || data.currentPlayMode == DataController.mode.MISSION) return;
        if (GetComponent<MainController>() != null)
        {
            // Switching the object off would take the whole registry with it.
            Log.Warning($"Mission controller on '{Owner.Path}' shares the registry's object: only the component is switched off");
            Enabled = false;
            return;
        }
        Owner.SetActive(false);
    }

    protected override void OnFirstActive()
    {
        var data = Data;
        if (data == null || data.currentPlayMode != DataController.mode.MISSION) return;
        missions ??= new List<MultiMission>();
        int index = data.currentMission;
        if (missions.Count == 0)
        {
            Log.Warning($"Mission controller '{Owner.Path}' has no story missions: none starts");
            return;
        }
        if (index < 0 || index >= missions.Count || missions[index] == null || !missions[index].IsLive)
        {
            Log.Warning($"Mission controller '{Owner.Path}': mission index {index.ToString(CultureInfo.InvariantCulture)} is not one of its {missions.Count.ToString(CultureInfo.InvariantCulture)} missions; none starts");
            return;
        }
        currentMission = missions[index];
        currentMission.Step();
        data.Save(data.currentAnimal, data.currentLocation, data.currentPlayMode);
        StartRoutine(cr_ShowMissionDiscription(), nameof(cr_ShowMissionDiscription));
    }

    /// <summary>Half a second after the start, the briefing.</summary>
    public IEnumerator cr_ShowMissionDiscription()
    {
        yield return briefingWait;
        Log.Info("Show mission text");
        MainController.Get<GUIController>()?.showScreen<ScreenMissionText>();
    }

    /// <summary>The running mission of the current mode: the story mission, or survival's random one.</summary>
    public static MultiMission? ActiveMission
    {
        get
        {
            var data = Data;
            if (data != null && data.currentPlayMode == DataController.mode.SURVIVLE)
                return MainController.Get<QuestController>()?.randomMissions?.multiMission;
            return MainController.Get<MissionController>()?.currentMission;
        }
    }

    /// <summary>The current task of the running mission, when it is still live; what observers report progress to.</summary>
    public static Task? ActiveTask
    {
        get
        {
            var t = ActiveMission?.currentTask;
            return Live.Is(t) ? t : null;
        }
    }
}
