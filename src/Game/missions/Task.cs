using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Base of every task kind: counts down progress events and steps its mission when the count runs out.
/// Observers call <see cref="Progress"/> once per counted event; kinds override <see cref="Init"/> to set
/// themselves up when they become the current task.
/// </summary>
public class Task : Component
{
    [Serialized] MultiMission? mission;
    [Serialized] int _repeatAmount;
    public int initialAmount;
    /// <summary>Raised when a story task starts (by the base <see cref="Init"/>).</summary>
    [NotSerialized] public Action? TaskStarted;
    [NotSerialized] public Action? TaskOver;

    /// <summary>The mission this task belongs to: its parent's, unless the scene names one.</summary>
    public MultiMission? Mission => mission;

    /// <summary>Progress events still needed; raising it also raises the total, lowering it never lowers the total.</summary>
    public int repeatAmount
    {
        get => _repeatAmount;
        set
        {
            if (_repeatAmount < value) initialAmount = value;
            _repeatAmount = value;
            if (IsActiveStoryTask && this is not TaskReach) WriteProgressText();
        }
    }

    protected override void OnCreated()
    {
        if (mission == null)
        {
            var parent = Transform.Parent;
            if (parent != null) mission = parent.Owner.GetComponent<MultiMission>();
        }
        initialAmount = _repeatAmount;
    }

    /// <summary>Whether this is the current task of the running story mission.</summary>
    public bool IsActiveStoryTask
    {
        get
        {
            var mc = MainController.Get<MissionController>();
            return mc != null && mc.currentMission != null && mc.currentMission.currentTask == this;
        }
    }

    /// <summary>Starts the task when it becomes current. The base writes the progress text and raises <see cref="TaskStarted"/>, for story tasks other than reach tasks.</summary>
    public virtual void Init()
    {
        if (!IsActiveStoryTask || this is TaskReach) return;
        Log.Info("Inside of init of task");
        WriteProgressText();
        TaskStarted?.Invoke();
    }

    /// <summary>Stops the task's arrow routine; kinds that steer the arrow override it.</summary>
    public virtual void StopUpdatingArrow() { }

    /// <summary>One unit of progress; the task completes when the count reaches exactly zero, and never again below it.</summary>
    public virtual void Progress()
    {
        Log.Info("Progress of task!");
        mission ??= MainController.Get<MissionController>()?.currentMission;
        repeatAmount = repeatAmount - 1;
        WriteProgressText();
        if (repeatAmount != 0) return;
        if (mission != null) mission.Step();
        else Log.Warning($"Task '{Name}' completed outside any mission");
        TaskOver?.Invoke();
        Owner.SetActive(false);
    }

    /// <summary>The progress text the panel shows: done out of total (for example 2/5).</summary>
    public string ProgressText => FormatProgress(initialAmount - _repeatAmount, initialAmount);

    /// <summary>Writes "done/total" into the heads-up progress text, when the scene has one.</summary>
    public void WriteProgressText()
    {
        var text = MainController.Get<GUIController>()?.missionProgress;
        if (text == null) return;
        int done = initialAmount - _repeatAmount;
        // Only when the figures change: a string each time would be garbage the frame did not need.
        if (done == shownDone && initialAmount == shownTotal && ReferenceEquals(text.text, shownText)) return;
        shownDone = done;
        shownTotal = initialAmount;
        shownText = FormatProgress(done, initialAmount);
        text.text = shownText;
    }

    int shownDone = int.MinValue, shownTotal = int.MinValue;
    string? shownText;

    static string FormatProgress(int done, int total)
        => done.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
}
