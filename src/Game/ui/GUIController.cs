using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The scene's screen manager and the owner of the heads-up display references other parts pick up.
/// </summary>
public class GUIController : Controller
{
    public List<Screen> screens = new();
    [NotSerialized] public Screen? activeScreen;
    public GUIIndicator? hpIndicator;
    public CDIndicator? attackCD;
    [NotSerialized] public bool isRestarting;

    public void showScreen(Screen screen)
    {
        foreach (var s in screens)
            if (s == screen) { ShowSelectedScreen(s); return; }
    }

    public void showScreen<T>() where T : Screen
    {
        foreach (var s in screens)
            if (s is T) { ShowSelectedScreen(s); return; }
        Log.Error("Not found screen " + typeof(T).Name + " to show");
    }

    public T? FindScreen<T>() where T : Screen
    {
        foreach (var s in screens) if (s is T t) return t;
        return null;
    }

    public void ShowSelectedScreen(Screen s)
    {
        if (s.hideOther) HideAllScreens();
        s.Show();
        activeScreen = s;
    }

    public void HideAllScreens()
    {
        foreach (var s in screens) s?.Hide();
    }

    /// <summary>The red flash over the interface when the player is hurt.</summary>
    public void ShowBloodScreen() { }
}
