using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>Shown in survival mode when the last member of a squad dies: the quest running is lost.</summary>
public class ScreenLoseQuest : Screen
{
    public Button? okButton;

    public ScreenLoseQuest() { hideOther = true; }

    protected override void OnEnabled() => PlayGuiSound(SoundController.gameSoundType.lose);

    /// <summary>The screen's button: the lost quest is cleaned up without reward and the quest givers come back.</summary>
    public void GiveUpQuest() => MainController.Get<QuestController>()?.randomMissions?.Fail();
}
