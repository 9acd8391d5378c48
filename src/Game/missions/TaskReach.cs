using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Reach a place, passing the checkpoints of its route.</summary>
public class TaskReach : Task
{
    public KeyWayPoint? pointStart;
    public KeyWayPoint? pointFinish;
    /// <summary>The route's checkpoints in travel order.</summary>
    [NotSerialized] public List<WayPoint> wayPoints = new();
    /// <summary>Index in <see cref="wayPoints"/> of the checkpoint the arrow points at.</summary>
    [NotSerialized] public int currentId;

    /// <summary>The player passed checkpoint <paramref name="id"/>: the arrow moves on to the one after it, if any.</summary>
    public void NextCheckPoint(int id)
    {
        int next = id + 1;
        if (wayPoints == null || next < 0 || next >= wayPoints.Count) return;
        currentId = next;
        var wp = wayPoints[next];
        if (wp == null || !wp.IsLive) return;
        var arrow = NavigationArrow.Instance;
        if (arrow != null) arrow.targetPos = wp.Transform;
        wp.Owner.SetActive(true);
    }
}
