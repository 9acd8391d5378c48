namespace Herdlands.Game;

/// <summary>Reach a place together with escorted allies.</summary>
public class TaskReachWithNPC : TaskReach
{
    public List<SquadMember> squadMembers = new();
}
