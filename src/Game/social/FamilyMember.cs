namespace Herdlands.Game;

/// <summary>A mate in the player's family.</summary>
public class FamilyMember : SquadMember
{
}
