using System.Globalization;
using Text = Herdlands.Engine.UI.Text;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>The survival-mode victory: the gold the random mission paid, and a button back to the game.</summary>
public class SurviveWin : Screen
{
    public Text? goldAmount;
    public Button? okButton;

    public SurviveWin() { hideOther = true; }

    protected override void OnEnabled()
    {
        var mission = MainController.Get<QuestController>()?.randomMissions?.multiMission;
        if (goldAmount != null && goldAmount.text != null && mission != null)
            goldAmount.text = NumberText.Format(mission.goldForComplite);
        PlayGuiSound(SoundController.gameSoundType.win);
    }

    /// <summary>The screen's button: the won mission is cleaned up and the quest givers come back.</summary>
    public void FinishQuest() => MainController.Get<QuestController>()?.randomMissions?.Finish();
}
