using Herdlands.Engine;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>The quest offer panel: the generated mission's text with accept and reject; the game stays paused exactly while it is open.</summary>
public class ScreenTakeQuest : Component
{
    /// <summary>Shows the offered mission's text.</summary>
    public Text? offerText;

    [NotSerialized] int shownRevision = int.MinValue;

    protected override void OnEnabled()
    {
        MainController.Get<GUIController>()?.PauseGame();
        ShowOffer();
    }

    protected override void OnDisabled() => MainController.Get<GUIController>()?.ResumeGame();

    protected override void OnLateUpdate()
    {
        if (shownRevision != LocalizationController.Revision) ShowOffer();
    }

    void ShowOffer()
    {
        shownRevision = LocalizationController.Revision;
        var random = MainController.Get<QuestController>()?.randomMissions;
        if (offerText != null && random != null) offerText.text = random.ComposedText;
    }

    /// <summary>The accept button: the panel closes (the game runs again) and the mission starts.</summary>
    public void Accept()
    {
        Owner.SetActive(false);
        MainController.Get<QuestController>()?.randomMissions?.Apply();
    }

    /// <summary>The reject button: the panel closes and the offer is discarded.</summary>
    public void Decline()
    {
        Owner.SetActive(false);
        MainController.Get<QuestController>()?.randomMissions?.Reject();
    }
}
