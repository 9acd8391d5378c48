namespace Herdlands.Game;

/// <summary>The leader of the player's offspring.</summary>
public class BabyLeader : SquadLeader
{
    [Herdlands.Engine.Serialized] int _currentMembersCount;

    /// <summary>The number of young as saved; a member's removal lowers it (saving and the stats screen come with the offspring flow).</summary>
    public int currentMembersCount
    {
        get => _currentMembersCount;
        set => _currentMembersCount = value;
    }
}
