using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A full-screen panel of the interface; showing it switches its canvases on, hiding switches them off.</summary>
public class Screen : Component
{
    public List<SceneObject> canvases = new();
    public GUIController? controller;
    public bool screenPauseGame;
    public bool hideOther = true;

    public virtual void Init(GUIController controller)
    {
        if (this.controller == null) this.controller = controller;
    }

    public virtual void Show()
    {
        foreach (var c in canvases) if (c != null && !c.IsDestroyed) c.SetActive(true);
    }

    public virtual void Hide()
    {
        foreach (var c in canvases) if (c != null && !c.IsDestroyed) c.SetActive(false);
    }

    public void ShowThisScreen() => controller?.showScreen(this);
}
