using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The goal of a reach task: a creature's solid body carrying the zone's tag completes the active reach task.
/// Trigger volumes (sensing ranges, attack zones) pass through without counting.
/// </summary>
public class FinishZone : Component
{
    public string tag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.isTrigger || !other.CompareTag(tag)) return;
        if (MissionController.ActiveTask is not TaskReach task) return;
        // Off first: when the next task is a reach too, it puts this zone at its own goal and switches it on again.
        Owner.SetActive(false);
        task.Progress();
        Log.Info("Progress");
    }
}
