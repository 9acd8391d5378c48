using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Base of every task kind: counts down progress events and steps its mission when the count runs out.
/// Observers call <see cref="Progress"/> once per counted event.
/// </summary>
public class Task : Component
{
    [Serialized] MultiMission? mission;
    [Serialized] int _repeatAmount;
    public int initialAmount;
    public Action? TaskStarted;
    public Action? TaskOver;

    /// <summary>Progress events still needed; raising it also raises the total.</summary>
    public int repeatAmount
    {
        get => _repeatAmount;
        set
        {
            if (_repeatAmount < value) initialAmount = value;
            _repeatAmount = value;
        }
    }

    public virtual void Init() { }
    public virtual void StopUpdatingArrow() { }

    /// <summary>One unit of progress; the task completes when the count reaches exactly zero.</summary>
    public virtual void Progress()
    {
        Log.Info("Progress of task!");
        mission ??= MainController.Get<MissionController>()?.currentMission;
        repeatAmount = repeatAmount - 1;
        if (repeatAmount != 0) return;
        mission?.Step();
        TaskOver?.Invoke();
        Owner.SetActive(false);
    }
}
