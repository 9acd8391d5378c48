using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Get things knocked flying by a puncher a number of times. The arrow points at the task's puncher; without one
/// it is led to the nearest puncher of the scene, looked up again every second. When the player's animal is the only
/// puncher (a charging body), the arrow leads to the nearest thing that can be knocked flying and is not in the air.
/// </summary>
public class TaskPunch : Task, ITaskGoal
{
    public int amount;
    public Puncher? puncher;
    [NotSerialized] public NavigationArrow? navArrow;
    [NotSerialized] public List<Puncher> punchers = new();

    public const float ArrowInterval = 1f;
    static readonly WaitSeconds arrowWait = new(ArrowInterval);
    readonly List<Transform> candidates = new();

    public Transform? Goal => navArrow?.targetPos;

    public override void Init()
    {
        base.Init();
        navArrow = TaskGuide.TakeArrow();
        repeatAmount = amount;
        if (puncher != null && !puncher.Owner.IsDestroyed)
        {
            TaskGuide.Point(navArrow, puncher.Transform);
            return;
        }
        punchers.Clear();
        // A puncher the player's own animal carries is no place to go to.
        var player = TaskGuide.CurrentPlayer;
        foreach (var p in Find.Components<Puncher>())
            if (player == null || p.GetComponentInParent<Player>() != player) punchers.Add(p);
        StartRoutine(cr_update_arrow_pos(), nameof(cr_update_arrow_pos));
    }

    /// <summary>The nearest collected puncher; else the nearest resting punch target; none when there is neither.</summary>
    public Transform? findClosedTarget()
    {
        candidates.Clear();
        if (punchers.Count == 0)
        {
            foreach (var t in Find.Components<PunchTarget>())
                if (Live.Is(t) && t.Owner.ActiveInHierarchy && !t.isPunched) candidates.Add(t.Transform);
        }
        else
            foreach (var p in punchers) if (Live.Is(p)) candidates.Add(p.Transform);
        var best = TaskGuide.Nearest(candidates);
        candidates.Clear();
        return best;
    }

    public IEnumerator cr_update_arrow_pos()
    {
        while (true)
        {
            TaskGuide.Point(navArrow, findClosedTarget());
            yield return arrowWait;
        }
    }

    public override void StopUpdatingArrow()
    {
        if (IsLive) StopRoutine(nameof(cr_update_arrow_pos));
    }
}
