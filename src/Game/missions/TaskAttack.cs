using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Hit a number of creatures of the allowed kinds; each creature counts once. The arrow leads to the nearest one.</summary>
public class TaskAttack : Task, ITaskGoal
{
    [NotSerialized] public List<DmgTaker> alreadyAttacked = new();
    public List<AnimalController.EntityTypes> allowedTypes = new();
    public int amount;
    [NotSerialized] public NavigationArrow? navArrow;

    public const float ArrowInterval = 1f;
    static readonly WaitSeconds arrowWait = new(ArrowInterval);
    readonly List<Transform> candidates = new();

    protected override void OnFirstActive() => repeatAmount = amount;

    /// <summary>A single entry ANIMAL admits every kind.</summary>
    public bool isTypeAllowed(AnimalController.EntityTypes type)
    {
        if (allowedTypes.Count == 1 && allowedTypes[0] == AnimalController.EntityTypes.ANIMAL) return true;
        return allowedTypes.Contains(type);
    }

    public bool isAlreadyBited(DmgTaker dt) => alreadyAttacked.Contains(dt);

    public Transform? Goal => navArrow?.targetPos;

    public override void Init()
    {
        base.Init();
        if (allowedTypes != null && allowedTypes.Count > 0)
        {
            navArrow = TaskGuide.TakeArrow();
            TaskGuide.Point(navArrow, findClosedTarget());
        }
        StartRoutine(cr_UpdateArrowPosition(), nameof(cr_UpdateArrowPosition));
    }

    /// <summary>The nearest live creature of the pool of an allowed kind; none once the count is done.</summary>
    public Transform? findClosedTarget()
    {
        if (repeatAmount <= 0) return null;
        PoolCandidates(candidates);
        var best = TaskGuide.Nearest(candidates);
        candidates.Clear();
        return best;
    }

    void PoolCandidates(List<Transform> into)
    {
        var pool = MainController.Get<PullController>();
        if (pool == null) return;
        foreach (var item in pool.CurrentNPCs)
        {
            var t = item?.transform;
            if (t == null || t.Owner.IsDestroyed || !t.Owner.ActiveInHierarchy) continue;
            var npc = t.Owner.GetComponent<NPC>();
            // Not yet struck: a creature already counted is no goal any more.
            var taker = t.Owner.GetComponent<DmgTaker>();
            if (npc != null && isTypeAllowed(npc.type) && (taker == null || !alreadyAttacked.Contains(taker))) into.Add(t);
        }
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
        Log.Info("StopUpdatingArrow");
        if (IsLive) StopRoutine(nameof(cr_UpdateArrowPosition));
    }
}

/// <summary>Hit creatures of the allowed kinds, without guidance; nothing in the game counts these hits yet.</summary>
public class TaskAttackSimple : Task
{
    [NotSerialized] public List<DmgTaker> alreadyAttacked = new();
    public List<AnimalController.EntityTypes> allowedTypes = new();
    public int amount;

    protected override void OnFirstActive() => repeatAmount = amount;

    public bool isTypeAllowed(AnimalController.EntityTypes type)
    {
        if (allowedTypes.Count == 1 && allowedTypes[0] == AnimalController.EntityTypes.ANIMAL) return true;
        return allowedTypes.Contains(type);
    }

    public bool isAlreadyBited(DmgTaker dt) => alreadyAttacked.Contains(dt);
}
