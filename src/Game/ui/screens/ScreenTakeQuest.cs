using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The quest offer panel: the game stays paused exactly while it is open.</summary>
public class ScreenTakeQuest : Component
{
    protected override void OnEnabled() => MainController.Get<GUIController>()?.PauseGame();
    protected override void OnDisabled() => MainController.Get<GUIController>()?.ResumeGame();
}
