using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Destroy a number of decorations of the allowed kinds. The arrow leads to the nearest one still standing.</summary>
public class TaskDestroy : Task, ITaskGoal
{
    public int amount;
    public List<Decoration.TypeOfDecoration> allowedTypes = new();
    [NotSerialized] public NavigationArrow? navArrow;

    public const float ArrowInterval = 1f;
    static readonly WaitSeconds arrowWait = new(ArrowInterval);
    readonly List<Transform> candidates = new();

    protected override void OnFirstActive() => repeatAmount = amount;

    public Transform? Goal => navArrow?.targetPos;

    public override void Init()
    {
        base.Init();
        if (allowedTypes == null || allowedTypes.Count == 0) return;
        navArrow = TaskGuide.TakeArrow();
        StartRoutine(cr_UpdateArrowPosition(), nameof(cr_UpdateArrowPosition));
    }

    /// <summary>Whether any of one decoration's kinds counts.</summary>
    public bool isTypeAllowed(IReadOnlyList<Decoration.TypeOfDecoration> types)
    {
        foreach (var t in types) if (allowedTypes.Contains(t)) return true;
        return false;
    }

    /// <summary>The nearest standing decoration of an allowed kind; none once the count is done or none is left.</summary>
    public Transform? findClosedTarget()
    {
        if (repeatAmount <= 0) return null;
        candidates.Clear();
        foreach (var d in Find.Components<Decoration>())
        {
            if (!Live.Is(d) || !d.Owner.ActiveInHierarchy || !isTypeAllowed(d.decorationsArray)) continue;
            var taker = d.GetComponent<DmgTaker>();
            if (taker != null && !taker.isDead) candidates.Add(d.Transform);
        }
        var best = TaskGuide.Nearest(candidates);
        candidates.Clear();
        return best;
    }

    public IEnumerator cr_UpdateArrowPosition()
    {
        while (true)
        {
            TaskGuide.Point(navArrow, findClosedTarget());
            yield return arrowWait;
        }
    }

    public override void StopUpdatingArrow()
    {
        if (IsLive) StopRoutine(nameof(cr_UpdateArrowPosition));
    }
}
