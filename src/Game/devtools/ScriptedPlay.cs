using System.Reflection;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>One timed step of a scripted session.</summary>
public class ScriptStep
{
    /// <summary>Seconds of game time after the script starts.</summary>
    public float at;
    /// <summary>"press" (on-screen axis = value), "gold" and "exp" (add amount), "call" (a roster handler by name),
    /// "screen" (show a screen by type name), "height" (the flight slider, -1..1), "turn" (turn the player's animal by value degrees), "log" (write the name).</summary>
    public string action = "";
    public string name = "";
    public float value;
    public int amount;
}

/// <summary>
/// A developer tool: plays a fixed list of inputs and handler calls against the scene, so demonstrations,
/// screenshots and soak runs can show fights, upgrades and screens without a person at the controls.
/// </summary>
public class ScriptedPlay : Component
{
    public List<ScriptStep> steps = new();
    /// <summary>Seconds of game time before the first step counts (the scene settles first).</summary>
    public float startDelay;

    float clock;
    int next;

    protected override void OnUpdate()
    {
        clock += Time.DeltaTime;
        while (next < steps.Count && steps[next] != null && clock - startDelay >= steps[next].at)
            Run(steps[next++]);
    }

    void Run(ScriptStep s)
    {
        var rt = Runtime.CurrentOrThrow;
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        switch (s.action)
        {
            case "press":
                rt.Input.SetOnScreenAxis(s.name, s.value);
                break;
            case "gold":
            {
                var gold = MainController.Get<GoldController>();
                if (gold != null) gold.gold += s.amount;
                break;
            }
            case "exp":
            {
                var xp = player?.GetComponent<Experience>();
                if (xp != null) xp.currentExp = xp.currentExp + s.amount;
                break;
            }
            case "call":
            {
                var roster = MainController.Get<AnimalController>();
                var m = roster?.GetType().GetMethod(s.name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                if (m == null) { Log.Warning("script: no roster handler " + s.name); break; }
                m.Invoke(roster, null);
                break;
            }
            case "screen":
            {
                var gui = MainController.Get<GUIController>();
                var screen = gui?.screens.FirstOrDefault(x => x != null && x.GetType().Name == s.name);
                if (screen == null) { Log.Warning("script: no screen " + s.name); break; }
                gui!.showScreen(screen);
                break;
            }
            case "height":
            {
                var slider = Find.Component<HeightSlider>();
                if (slider != null) slider.value = s.value;
                break;
            }
            case "turn":
                if (player != null) player.Transform.Rotate(0, s.value, 0);
                break;
            case "log":
                Log.Info("script: " + s.name);
                break;
            default:
                Log.Warning("script: unknown step " + s.action);
                break;
        }
    }
}
