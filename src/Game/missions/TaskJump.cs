/*
 * Init sets the jump count and starts a routine that re-aims the arrow every second until
 * StopUpdatingArrow; jumps count through the inherited Progress.
 */
using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Jump a number of times inside a zone; the arrow points at the zone.</summary>
public class TaskJump : Task, ITaskGoal
{
    public JumpZone? jumpZone;
    public int amount;
    [NotSerialized] public NavigationArrow? navArrow;

    public const float ArrowInterval = 1f;
    static readonly WaitSeconds arrowWait = new(ArrowInterval);

    public Transform? Goal => jumpZone?.Transform;

    public override void Init()
    {
        base.Init();
        navArrow = TaskGuide.TakeArrow();
        // On a fresh count of 0, an amount of 5 also lifts initialAmount to 5, so an active story
        // task shows 0/5.
        repeatAmount = amount;
        StartRoutine(cr_UpdateArrowPosition(), nameof(cr_UpdateArrowPosition));
    }

    public IEnumerator cr_UpdateArrowPosition()
    {
        while (true)
        {
            // A zone no longer live clears the target.
            TaskGuide.Point(navArrow, Live.Is(jumpZone) ? jumpZone!.Transform : null);
            yield return arrowWait;
        }
    }

    public override void StopUpdatingArrow()
    {
        // The name must match the one Init gave StartRoutine.
        if (IsLive) StopRoutine(nameof(cr_UpdateArrowPosition));
    }
}
