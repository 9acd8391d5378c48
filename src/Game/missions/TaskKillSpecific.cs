using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Kill particular creatures; each is struck off the list when it dies, whoever killed it. The arrow leads to the nearest left.</summary>
public class TaskKillSpecific : Task, ITaskGoal
{
    public List<DmgTaker> dmgTakers = new();
    [NotSerialized] public NavigationArrow? navArrow;

    public const float ArrowInterval = 1f;
    static readonly WaitSeconds arrowWait = new(ArrowInterval);
    readonly List<Transform> candidates = new();

    public bool isQuestTarget(DmgTaker dmgTaker) => dmgTakers.Contains(dmgTaker);

    public Transform? Goal => navArrow?.targetPos;

    public override void Init()
    {
        base.Init();
        navArrow = TaskGuide.TakeArrow();
        dmgTakers ??= new List<DmgTaker>();
        repeatAmount = dmgTakers.Count;
        StartRoutine(cr_UpdateArrowPosition(), nameof(cr_UpdateArrowPosition));
        if (dmgTakers.Exists(TaskGuide.Fallen)) StartRoutine(cr_CountFallen(), nameof(cr_CountFallen));
    }

    /// <summary>
    /// Creatures of the list that died before the task began (another creature killed them on the way) are struck
    /// off as if killed now: no death is left to count them, so the task could never be won. A frame later, once the
    /// mission has finished starting this task.
    /// </summary>
    IEnumerator cr_CountFallen()
    {
        yield return null;
        int fallen = dmgTakers.RemoveAll(TaskGuide.Fallen);
        for (int i = 0; i < fallen && repeatAmount > 0; i++) Progress();
    }

    /// <summary>The nearest listed creature; the walk ends at the first one that is gone.</summary>
    public Transform? findClosedTarget()
    {
        if (dmgTakers == null || dmgTakers.Count == 0) return null;
        candidates.Clear();
        foreach (var d in dmgTakers)
        {
            if (!Live.Is(d)) break;
            candidates.Add(d.Transform);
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

/// <summary>Kill a number of the listed creatures, not necessarily all of them.</summary>
public class TaskKillSpecificAmounted : TaskKillSpecific
{
    public int amount;

    public override void Init()
    {
        base.Init();
        initialAmount = amount;
        repeatAmount = amount;
    }
}

/// <summary>Kill a number of the listed creatures with allies brought into the squad.</summary>
public class TaskKillSpecificAmountedWithNPC : TaskKillSpecificAmounted
{
    public List<SquadMember> squadMembers = new();
    [NotSerialized] public readonly List<SceneObject> allies = new();

    public override void Init()
    {
        base.Init();
        allies.AddRange(TaskGuide.CreateAllies(squadMembers, logNames: true, forRandomMission: false));
    }

    protected override void OnDisabled() => TaskGuide.Remove(allies);
}

/// <summary>Kill every listed creature with allies brought into the squad.</summary>
public class TaskKillSpecificWithNPC : TaskKillSpecific
{
    public List<SquadMember> squadMembers = new();
    [NotSerialized] public readonly List<SceneObject> allies = new();

    public override void Init()
    {
        Log.Info("BIBA");
        base.Init();
        allies.AddRange(TaskGuide.CreateAllies(squadMembers, logNames: true, forRandomMission: false));
    }

    protected override void OnDisabled() => TaskGuide.Remove(allies);
}
