using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The scene's registry: lists the scene's controllers so any component can reach a service by type.
/// One per scene; it dies with its scene and the next scene's registry is found on first use.
/// </summary>
public class MainController : Component
{
    public List<Controller> controllers = new();

    static MainController? cached;

    /// <summary>The registry of the loaded scene, or null when the scene has none. Never creates one.</summary>
    public static MainController? instance
    {
        get
        {
            if (!SceneStatics.IsCurrent(cached)) cached = Find.Component<MainController>();
            return cached;
        }
    }

    /// <summary>The first listed controller that is a T or derives from it; null when none is.</summary>
    public T? GetController<T>() where T : Controller
    {
        var list = controllers;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    /// <summary>Shortcut for <c>instance.GetController&lt;T&gt;()</c>; null when the scene has no registry.</summary>
    public static T? Get<T>() where T : Controller => instance?.GetController<T>();
}
