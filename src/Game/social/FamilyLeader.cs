namespace Herdlands.Game;

/// <summary>The leader of the player's family of mates.</summary>
public class FamilyLeader : SquadLeader
{
}
