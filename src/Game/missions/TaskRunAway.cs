using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Escape pursuers: they are all set on the player, and the task completes once none of them targets it any more.</summary>
public class TaskRunAway : Task, ITaskGoal
{
    public List<DmgDealer> dmgDealers = new();
    [NotSerialized] public DmgTaker? dt;

    public const float CheckInterval = 1f;
    static readonly WaitSeconds checkWait = new(CheckInterval);

    /// <summary>Nothing to go to: the task is to get away.</summary>
    public Transform? Goal => null;

    public override void Init()
    {
        base.Init();
        repeatAmount = 1;
        dt = TaskGuide.CurrentPlayer?.GetComponent<DmgTaker>();
        dmgDealers ??= new List<DmgDealer>();
        foreach (var d in dmgDealers)
        {
            if (!Live.Is(d)) continue;
            d.currentTarget = dt;
            var npc = d.GetComponent<NPC>();
            if (npc != null) npc.currentBehaivorType = NPC.behaviorType.attack;
        }
        StartRoutine(cr_CheckForLoseTarget(), nameof(cr_CheckForLoseTarget));
    }

    /// <summary>True when no pursuer still has the player as its target (also with none at all).</summary>
    public bool isLosePlayer()
    {
        foreach (var d in dmgDealers)
            if (Live.Is(d) && d.currentTarget != null && d.currentTarget == dt) return false;
        return true;
    }

    /// <summary>
    /// Pursuers that turned on some other creature (an ally by the player, a passer-by) while the player is still
    /// in their sight go back after the player: only getting out of their sight is an escape.
    /// </summary>
    public void KeepPursuersOnThePlayer()
    {
        if (!Live.Is(dt)) return;
        foreach (var d in dmgDealers)
        {
            if (!Live.Is(d) || d.currentTarget == null || d.currentTarget == dt || !Live.Is(d.currentTarget)) continue;
            var npc = d.GetComponent<NPC>();
            if (npc == null || System.Numerics.Vector3.Distance(npc.Transform.Position, dt!.Transform.Position) > npc.visionDistance) continue;
            d.currentTarget = dt;
            npc.currentBehaivorType = NPC.behaviorType.attack;
        }
    }

    public IEnumerator cr_CheckForLoseTarget()
    {
        while (true)
        {
            KeepPursuersOnThePlayer();
            bool lost = isLosePlayer();
            yield return checkWait;
            if (lost)
            {
                Progress();
                yield break;
            }
        }
    }
}
