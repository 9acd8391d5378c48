using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Push objects into a zone: the task completes once enough of them are inside.</summary>
public class TaskMoveInside : Task
{
    /// <summary>The zone the objects must reach.</summary>
    public EnterMoveZone? correctZone;
    /// <summary>The objects still outside.</summary>
    public List<Transform> rocks = new();
    /// <summary>How many must still arrive; 0 at the start means all of them.</summary>
    public int minAmount;

    public override void Init()
    {
        repeatAmount = 1;
        if (correctZone != null) correctZone.Owner.SetActive(true);
        rocks ??= new List<Transform>();
        foreach (var r in rocks) if (r != null && !r.Owner.IsDestroyed) r.Owner.SetActive(true);
        if (minAmount == 0) minAmount = rocks.Count;
    }
}
