using System.Globalization;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Text = Herdlands.Engine.UI.Text;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// The story victory: the gold won, the player's portrait, and buttons to the next mission or the menu. Winning the
/// location's last mission hides the next-mission button and raises <see cref="OnAllMissionsWin"/>.
/// </summary>
public class ScreenVictory : Screen
{
    public Text? goldAmount;
    public Button? nextMissionButton;
    [NotSerialized] public Action? OnAllMissionsWin;
    /// <summary>Raised at every story victory, before the mission index moves on.</summary>
    [NotSerialized] public Action? OnMissionWin;
    public Image? avatar;
    Action<Sprite>? setAvatar;

    public ScreenVictory() { hideOther = true; }

    // Runs inside the show, before the runner advances the mission index: the test below sees the mission just won.
    protected override void OnEnabled()
    {
        if (controller != null)
        {
            setAvatar ??= SetAvatar;
            controller.OnSetAvatar += setAvatar;
            var sprite = controller.avatarImage?.sprite;
            if (sprite != null) SetAvatar(sprite);
        }
        var mc = MainController.Get<MissionController>();
        if (goldAmount != null)
            goldAmount.text = NumberText.Format(mc?.currentMission?.goldForComplite ?? 0);
        PlayGuiSound(SoundController.gameSoundType.win);
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        OnMissionWin?.Invoke();
        int count = mc?.missions?.Count ?? 0;
        if (data != null && data.currentMission + 1 < count) return;
        OnAllMissionsWin?.Invoke();
        if (nextMissionButton != null) nextMissionButton.Owner.SetActive(false);
    }

    protected override void OnDisabled()
    {
        if (controller != null && setAvatar != null) controller.OnSetAvatar -= setAvatar;
    }

    public void SetAvatar(Sprite sprite)
    {
        if (avatar != null) avatar.sprite = sprite;
    }
}
