using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// A checkpoint of the road network: a sphere trigger volume. While a reach task runs, the player's body passing
/// an active checkpoint of its route moves the arrow on to the next one and switches this checkpoint off.
/// </summary>
public class WayPoint : Component
{
    [NotSerialized] public SphereCollider? collider;
    /// <summary>Its index in the route of the running reach task (or of the last route built).</summary>
    public int id;
    /// <summary>Working value of the route search: straight-line distance to the target, 0 when not yet known.</summary>
    [NotSerialized] public float weight;

    protected override void OnCreated() => collider = GetComponent<SphereCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.isTrigger || !other.CompareTag("Player")) return;
        if (ActiveReachTask() is not TaskReach reach) return;
        reach.NextCheckPoint(id);
        Owner.SetActive(false);
    }

    static TaskReach? ActiveReachTask()
    {
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        MultiMission? mission;
        if (data != null && data.currentPlayMode == DataController.mode.SURVIVLE)
        {
            var random = MainController.Get<QuestController>()?.randomMissions;
            if (random == null) return null;
            mission = random.multiMission;
        }
        else
        {
            var mc = MainController.Get<MissionController>();
            if (mc == null) return null;
            mission = mc.currentMission;
        }
        var task = mission?.currentTask;
        return Live.Is(task) ? task as TaskReach : null;
    }
}

/// <summary>A named node of the road network: where routes start and end.</summary>
public class KeyWayPoint : WayPoint
{
    /// <summary>A label for the level designer.</summary>
    public string name = "";
}
