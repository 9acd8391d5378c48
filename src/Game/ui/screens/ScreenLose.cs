namespace Herdlands.Game;

/// <summary>Shown when the mission is lost or the player's animal dies; offers restart and the menu.</summary>
public class ScreenLose : Screen
{
    public ScreenLose() { hideOther = true; }

    protected override void OnEnabled() => PlayGuiSound(SoundController.gameSoundType.lose);
}
