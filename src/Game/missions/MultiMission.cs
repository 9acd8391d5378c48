using System.Collections;
using System.Globalization;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// A mission: an ordered list of tasks run one after another. <see cref="Step"/> starts it, and each completed
/// task steps it again until the last one wins it: experience at once, gold and the victory screen two seconds later.
/// </summary>
public class MultiMission : Component
{
    /// <summary>The tasks in play order; when empty at the first step, the active tasks under the mission object.</summary>
    public List<Task> tasks = new();
    public string missionName = "";
    /// <summary>The slides of the mission briefing.</summary>
    public List<string> discription = new();
    [NotSerialized] public Task? currentTask;
    /// <summary>Where the player starts when the first task does not place it itself.</summary>
    public Transform? startPosition;
    public int goldForComplite;
    public int expForComplite;
    /// <summary>Index of the next task to start; one past the last after victory.</summary>
    [NotSerialized] public int currentTaskId;
    public List<Transform> activateOnStart = new();
    public List<Transform> deactivateOnStart = new();
    /// <summary>Raised when the last task completes: 1 in mission mode, 0 in survival mode.</summary>
    [NotSerialized] public Action<int>? FinishSurviveMission;

    public const float StartHeightForFlyers = 2f;
    public const float RewardDelay = 2f;
    static readonly WaitSeconds rewardWait = new(RewardDelay);

    /// <summary>True once every task has been started.</summary>
    public bool isLast() => currentTaskId >= tasks.Count;

    /// <summary>Won: the last task completed (the reward may still be on its way).</summary>
    public bool IsWon => currentTaskId > tasks.Count && tasks.Count > 0;

    static DataController? Data => MainController.Get<DataController>() ?? DataController.Instance;
    static Player? CurrentPlayer => MainController.Get<AnimalController>()?.currentPlayer;
    static bool Survival => Data?.currentPlayMode == DataController.mode.SURVIVLE;

    /// <summary>Ends the current task and starts the next, or wins the mission after the last one.</summary>
    public void Step()
    {
        tasks ??= new List<Task>();
        if (tasks.Count == 0) GetComponentsInChildren(tasks);
        if (currentTaskId == 0) Begin();

        if (tasks.Count == 0)
        {
            // Nothing to play: say so once, leave the mission as it is rather than winning an empty one.
            Log.Warning($"Mission '{Name}' has no task: nothing to start");
            return;
        }

        if (isLast())
        {
            // Progress past the end of a won mission drives the last task below zero; it never wins twice.
            if (currentTaskId > tasks.Count) return;
            NavigationArrow.Off();
            currentTask?.StopUpdatingArrow();
            var exp = CurrentPlayer?.GetComponent<Experience>();
            if (exp != null) exp.currentExp = exp.currentExp + expForComplite;
            FinishSurviveMission?.Invoke(Survival ? 0 : 1);
            Victory();
        }
        else
        {
            if (currentTaskId > 0)
            {
                NavigationArrow.Off();
                currentTask?.StopUpdatingArrow();
            }
            var next = tasks[currentTaskId];
            Log.Info("current task = " + (next != null ? next.Name : "none"));
            currentTask = next;
            if (currentTaskId == 0 && next is not TaskReach) PlacePlayer();
            if (next != null) next.Init();
            else Log.Warning($"Mission '{Name}' has an empty entry at task {currentTaskId}");
        }
        currentTaskId += 1;
    }

    void GetComponentsInChildren(List<Task> into)
    {
        foreach (var t in Owner.GetComponentsInChildren<Task>()) into.Add(t);
    }

    /// <summary>The first step: names the mission, switches the scene's objects for it and asks for an advert.</summary>
    void Begin()
    {
        if (missionName == "")
        {
            var data = Data;
            var mode = data?.currentPlayMode ?? DataController.mode.MISSION;
            Log.Info("mode = " + mode);
            missionName = mode == DataController.mode.SURVIVLE
                ? MainController.Get<QuestController>()?.randomMissions?.infoField?.text ?? ""
                : "MISSION " + ((data?.currentMission ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            Log.Info("TEXT = " + missionName);
        }
        activateOnStart ??= new List<Transform>();
        deactivateOnStart ??= new List<Transform>();
        Log.Info("Activating on start " + activateOnStart.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var t in activateOnStart) if (t != null && !t.Owner.IsDestroyed) t.Owner.SetActive(true);
        foreach (var t in deactivateOnStart) if (t != null && !t.Owner.IsDestroyed) t.Owner.SetActive(false);
        ZellAdsManager.Instance?.ShowInterstitial(null);
    }

    /// <summary>Puts the player at the start: a flyer hovers two units up; in survival mode the start is where it stands.</summary>
    void PlacePlayer()
    {
        var player = CurrentPlayer;
        if (player == null) return;
        if (startPosition == null || startPosition.Owner.IsDestroyed)
        {
            if (!Survival) Log.Warning($"Mission '{Name}' has no start position: the player stays where it is");
            return;
        }
        if (Survival) startPosition.Position = player.Transform.Position;
        var pos = startPosition.Position;
        if (player.canFly) pos += Vector3.UnitY * StartHeightForFlyers;
        if (player.rb != null) player.rb.position = pos;
        else player.Transform.Position = pos;
        player.Transform.LocalRotation = startPosition.LocalRotation;
    }

    /// <summary>Hides the arrow and pays out two seconds later.</summary>
    public void Victory()
    {
        NavigationArrow.Off();
        // The finished task switches its own object off right after this; when that is the mission's own object the
        // reward must wait on something that stays on.
        Component host = this;
        if (currentTask != null && currentTask.Owner == Owner)
            host = (Component?)MainController.Get<GoldController>() ?? MainController.instance ?? (Component)this;
        if (host.IsActiveAndEnabled) host.StartRoutine(cr_Victory(), nameof(cr_Victory));
        else Reward();
    }

    public IEnumerator cr_Victory()
    {
        yield return rewardWait;
        Reward();
    }

    void Reward()
    {
        var gold = MainController.Get<GoldController>();
        if (gold != null) gold.gold = gold.gold + goldForComplite;
        var data = Data;
        var gui = MainController.Get<GUIController>();
        if (Survival)
        {
            gui?.showScreen<SurviveWin>();
            data?.Save(data.currentAnimal, data.currentLocation, data.currentPlayMode);
            return;
        }
        gui?.showScreen<ScreenVictory>();
        if (data == null) return;
        data.currentMission += 1;
        data.Save(data.currentAnimal, data.currentLocation, data.currentPlayMode);
    }

    /// <summary>Loses the mission: hides the arrow and shows the loss screen. Bound to scene events.</summary>
    public void Lose()
    {
        NavigationArrow.Off();
        MainController.Get<GUIController>()?.showScreen<ScreenLose>();
    }
}
