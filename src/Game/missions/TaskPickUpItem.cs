using System.Collections;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Collect items of one kind: the listed ones, or any of the kind when the list is empty. The arrow leads to the nearest.</summary>
public class TaskPickUpItem : Task, ITaskGoal
{
    public Item.ItemType itemType;
    public int amount;
    [NotSerialized] NavigationArrow? navArrow;
    public List<Item> items = new();

    public const float ArrowInterval = 1f;
    static readonly WaitSeconds arrowWait = new(ArrowInterval);

    public NavigationArrow? Arrow => navArrow;
    public Transform? Goal => navArrow?.targetPos;

    public override void Init()
    {
        base.Init();
        navArrow = TaskGuide.TakeArrow();
        items ??= new List<Item>();
        if (items.Count > 0)
        {
            amount = items.Count;
            repeatAmount = amount;
        }
        else repeatAmount = amount;
        StartRoutine(cr_Update_Target(), nameof(cr_Update_Target));
    }

    public IEnumerator cr_Update_Target()
    {
        while (repeatAmount > 0)
        {
            yield return arrowWait;
            TaskGuide.Point(navArrow, GetClosesedTarget());
        }
    }

    /// <summary>The nearest item of the task's kind; the first candidate when none is of that kind.</summary>
    public Transform? GetClosesedTarget()
    {
        Transform? best = null;
        float bestDistance = TaskGuide.FarAway;
        var player = TaskGuide.CurrentPlayer;
        var at = Live.Is(player) ? player!.Transform.Position : Vector3.Zero;
        IEnumerable<Item> candidates = items.Count > 0 ? items : Find.Components<Item>();
        foreach (var item in candidates)
        {
            if (!Live.Is(item)) continue;
            best ??= item.Transform;
            if (item.currentType != itemType) continue;
            float d = Vector3.Distance(item.Transform.Position, at);
            if (d < bestDistance) { bestDistance = d; best = item.Transform; }
        }
        return best;
    }

    public override void StopUpdatingArrow()
    {
        if (IsLive) StopRoutine(nameof(cr_Update_Target));
    }
}
