using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// A full-screen panel of the interface; showing it switches its canvases on, hiding switches them off.
/// The screen's own object sits inside one of its canvases, so screens react to being shown or hidden in
/// their enable and disable hooks, inside the show call itself.
/// </summary>
public class Screen : Component
{
    /// <summary>The visual roots of this screen, switched on and off together in list order.</summary>
    public List<SceneObject> canvases = new();
    /// <summary>The screen manager this screen asks to show it.</summary>
    public GUIController? controller;
    /// <summary>While this screen is the active one the game is paused.</summary>
    public bool screenPauseGame;
    /// <summary>Showing this screen first hides every other one; cleared, it is layered over what is visible.</summary>
    public bool hideOther = true;

    public Screen() { hideOther = true; }

    /// <summary>Takes the manager unless the scene already named one.</summary>
    public virtual void Init(GUIController controller)
    {
        if (this.controller == null) this.controller = controller;
    }

    public virtual void Show()
    {
        var list = canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Live.Is(c)) c.SetActive(true);
        }
    }

    public virtual void Hide()
    {
        var list = canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Live.Is(c)) c.SetActive(false);
        }
    }

    /// <summary>Asks the manager to show this screen; parameterless so a button can be bound to it.</summary>
    public void ShowThisScreen()
    {
        if (controller == null) { Log.Warning(GetType().Name + " has no screen manager to show it"); return; }
        controller.showScreen(this);
    }

    /// <summary>Whether any of the canvases is switched on.</summary>
    public bool IsVisible
    {
        get
        {
            foreach (var c in canvases) if (Live.Is(c) && c.ActiveSelf) return true;
            return false;
        }
    }

    /// <summary>The scene's sound controller, when there is one.</summary>
    protected static SoundController? Sounds => MainController.Get<SoundController>();

    /// <summary>Plays an interface sound when the scene has a sound controller.</summary>
    protected static void PlayGuiSound(SoundController.gameSoundType type) => Sounds?.PlayMonoSoundForGUI(type);
}
