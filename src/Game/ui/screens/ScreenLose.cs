namespace Herdlands.Game;

/// <summary>
/// Shown when the mission is lost or the player's animal dies; offers restart and the menu. The world stands still
/// behind it, so nothing goes on happening to an animal whose game is over.
/// </summary>
public class ScreenLose : Screen
{
    public ScreenLose() { hideOther = true; screenPauseGame = true; }

    protected override void OnEnabled() => PlayGuiSound(SoundController.gameSoundType.lose);
}
