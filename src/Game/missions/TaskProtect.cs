using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Keep one creature alive while its attackers are killed. The attackers are sent at it when the task starts and
/// again every so often, even after the player has drawn them away.
/// </summary>
public class TaskProtect : Task, ITaskGoal
{
    public DmgTaker? targetToProtect;
    public List<DmgTaker> targetsToKill = new();
    [NotSerialized] public NavigationArrow? navArrow;
    [NotSerialized] DmgDealer? dd;

    public const float ArrowInterval = 1f, RetargetInterval = 15f;
    static readonly WaitSeconds arrowWait = new(ArrowInterval), retargetWait = new(RetargetInterval);
    readonly List<Transform> candidates = new();

    public bool isQuestTarget(DmgTaker dd) => targetsToKill.Contains(dd);

    public Transform? Goal => navArrow?.targetPos;

    public override void Init()
    {
        base.Init();
        targetsToKill ??= new List<DmgTaker>();
        if (targetToProtect != null)
        {
            navArrow = TaskGuide.TakeArrow();
            TaskGuide.Point(navArrow, findClosedTarget());
            repeatAmount = targetsToKill.Count;
        }
        else Log.Warning($"Protect task '{Name}' has nothing to protect: it cannot be won");
        StartRoutine(cr_updateTargetToHit(), nameof(cr_updateTargetToHit));
        StartRoutine(cr_UpdateArrowPosition(), nameof(cr_UpdateArrowPosition));
        if (targetToProtect != null && targetsToKill.Exists(TaskGuide.Fallen)) StartRoutine(cr_CountFallen(), nameof(cr_CountFallen));
    }

    /// <summary>Attackers that died before the task began count as killed now (no death is left to count them); a frame later, once the task has started.</summary>
    IEnumerator cr_CountFallen()
    {
        yield return null;
        int fallen = targetsToKill.RemoveAll(TaskGuide.Fallen);
        for (int i = 0; i < fallen && repeatAmount > 0; i++) Progress();
    }

    /// <summary>The nearest attacker; a first attacker that is gone is dropped from the list.</summary>
    public Transform? findClosedTarget()
    {
        if (targetsToKill.Count > 0 && !Live.Is(targetsToKill[0])) targetsToKill.RemoveAt(0);
        if (targetsToKill.Count == 0) return null;
        candidates.Clear();
        foreach (var t in targetsToKill) if (Live.Is(t)) candidates.Add(t.Transform);
        var best = TaskGuide.Nearest(candidates);
        candidates.Clear();
        return best;
    }

    /// <summary>Sends every attacker that can fight at the protected creature.</summary>
    public void SendAttackers()
    {
        if (!Live.Is(targetToProtect)) return;
        foreach (var t in targetsToKill)
        {
            if (!Live.Is(t)) continue;
            dd = t.GetComponent<DmgDealer>();
            if (dd == null) continue;
            dd.currentTarget = targetToProtect;
            var npc = t.GetComponent<NPC>();
            if (npc != null) npc.currentBehaivorType = NPC.behaviorType.attack;
        }
        dd = null;
    }

    public IEnumerator cr_updateTargetToHit()
    {
        while (true)
        {
            SendAttackers();
            yield return retargetWait;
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
        if (!IsLive) return;
        StopRoutine(nameof(cr_UpdateArrowPosition));
        StopRoutine(nameof(cr_updateTargetToHit));
    }
}

/// <summary>Protect a creature until a number of its attackers are dead, with allies brought into the squad.</summary>
public class TaskProtectEnemyAmountedWithNPC : TaskProtect
{
    public int amount;
    public List<SquadMember> squadMembers = new();
    [NotSerialized] public readonly List<SceneObject> allies = new();

    public override void Init()
    {
        base.Init();
        initialAmount = amount;
        repeatAmount = amount;
        allies.AddRange(TaskGuide.CreateAllies(squadMembers, logNames: true, forRandomMission: false));
    }

    protected override void OnDisabled() => TaskGuide.Remove(allies);
}
