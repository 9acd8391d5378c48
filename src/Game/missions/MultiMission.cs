using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A mission: an ordered list of tasks run one after another.</summary>
public class MultiMission : Component
{
    public List<Task> tasks = new();
    public string missionName = "";
    /// <summary>The slides of the mission briefing.</summary>
    public List<string> discription = new();
    [NotSerialized] public Task? currentTask;
    public int goldForComplite;
    public int expForComplite;
    [NotSerialized] public int currentTaskId;

    /// <summary>Ends the current task and starts the next, or wins the mission after the last one.</summary>
    public void Step() { }
}
