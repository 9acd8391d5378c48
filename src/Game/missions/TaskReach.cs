namespace Herdlands.Game;

/// <summary>Reach a place.</summary>
public class TaskReach : Task
{
}
