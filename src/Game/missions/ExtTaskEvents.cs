/*
 * Holds its subscription to the neighbouring task's events only while enabled, so a disabled relay
 * passes none of them on.
 */
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Relays the start and the end of the task beside it to calls bound in the scene.</summary>
public class ExtTaskEvents : Component
{
    [Serialized] EventList startEvents = new();
    [Serialized] EventList finishEvents = new();
    Task? task;
    Action? start, finish;

    public EventList StartEvents => startEvents;
    public EventList FinishEvents => finishEvents;

    protected override void OnEnabled()
    {
        task = GetComponent<Task>();
        if (task == null) return;
        // Created once and kept, so switching on again allocates no new delegates.
        start ??= StartTask;
        finish ??= FinishTask;
        task.TaskStarted += start;
        task.TaskOver += finish;
    }

    protected override void OnDisabled()
    {
        // Unsubscribes from the task found at enabling, without a fresh lookup; null means nothing
        // was subscribed.
        if (task == null) return;
        task.TaskStarted -= start;
        task.TaskOver -= finish;
    }

    public void StartTask() => startEvents?.Invoke();
    public void FinishTask() => finishEvents?.Invoke();
}
