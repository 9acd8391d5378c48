namespace Herdlands.Game;

/// <summary>The leader of the player's offspring.</summary>
public class BabyLeader : SquadLeader
{
}
