namespace Herdlands.Game;

/// <summary>Shown in survival mode when the last member of a squad dies.</summary>
public class ScreenLoseQuest : Screen
{
    public ScreenLoseQuest() { hideOther = true; }

    protected override void OnEnabled() => PlayGuiSound(SoundController.gameSoundType.lose);
}
