namespace Herdlands.Game;

/// <summary>Shown when the mission is lost or the player's animal dies.</summary>
public class ScreenLose : Screen
{
}
