namespace Herdlands.Game;

/// <summary>One of the player's offspring.</summary>
public class BabyMember : SquadMember
{
}
