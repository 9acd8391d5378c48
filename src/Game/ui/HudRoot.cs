using System.Reflection;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// Sits on the root of the heads-up display template. When the template comes into a scene whose registry lives
/// on another object, it lists the controllers of its own object in that registry, so the screen manager is
/// reachable by type from the moment the scene starts.
/// </summary>
[StartOrder(-100)]
public class HudRoot : Component
{
    /// <summary>Where the heads-up display template lives in the content folder.</summary>
    public const string TemplatePath = "templates/ui/hud.json";

    // At creation for readers that look early; again before the first-active pass in case the registry's object
    // came into the scene after this one.
    protected override void OnCreated() => Register();
    protected override void OnFirstActive() => Register();

    void Register()
    {
        var registry = MainController.instance;
        if (registry == null) return;
        foreach (var c in GetComponents<Controller>())
            if (!registry.controllers.Contains(c)) registry.controllers.Add(c);
    }
}

/// <summary>
/// The heads-up display's buttons act on the player's animal through the scene's roster. The template cannot
/// point at the roster itself (it belongs to the scene), so the buttons name the roster's handler and this relay
/// calls it on whichever roster the scene has.
/// </summary>
public class HudActions : Component
{
    public void CallAnimalController(string handler)
    {
        var roster = MainController.Get<AnimalController>();
        if (roster == null) { Log.Warning("No animal controller for " + handler); return; }
        var m = roster.GetType().GetMethod(handler, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m == null) { Log.Error("Animal controller has no handler " + handler); return; }
        try { m.Invoke(roster, null); }
        catch (TargetInvocationException e) { Log.Error(handler + " failed: " + (e.InnerException ?? e).Message); }
    }
}

/// <summary>Shows a panel's own pictures only while its text has something to say (the mission progress).</summary>
public class HideWhenEmpty : Component
{
    public Text? text;
    public List<Graphic> graphics = new();

    protected override void OnLateUpdate()
    {
        bool show = text != null && !string.IsNullOrEmpty(text.text);
        foreach (var g in graphics)
            if (g != null && g.Enabled != show) g.Enabled = show;
    }
}
