namespace Herdlands.Game;

/// <summary>The leader of the player's family of mates.</summary>
public class FamilyLeader : SquadLeader
{
    [Herdlands.Engine.Serialized] int _currentMembersCount;

    /// <summary>The family size as saved; a member's removal lowers it (saving and the stats screen come with the family flow).</summary>
    public int currentMembersCount
    {
        get => _currentMembersCount;
        set => _currentMembersCount = value;
    }
}
