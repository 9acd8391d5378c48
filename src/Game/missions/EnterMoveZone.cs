using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The zone objects are pushed into for a move-inside task; each listed object counts once.</summary>
public class EnterMoveZone : Component
{
    /// <summary>The tag the pushed objects carry.</summary>
    public string tagBiba = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        if (data == null || data.currentPlayMode != DataController.mode.MISSION) return;
        var task = MainController.Get<MissionController>()?.currentMission?.currentTask;
        if (task is not TaskMoveInside move || !Live.Is(move)) return;
        if (!other.CompareTag(tagBiba) || !move.rocks.Remove(other.Transform)) return;
        move.minAmount -= 1;
        if (move.minAmount == 0) move.Progress();
    }
}
