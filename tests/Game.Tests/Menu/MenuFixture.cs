using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;
using Animal = Herdlands.Game.DataController.animal;
using Location = Herdlands.Game.DataController.location;

namespace Herdlands.Game.Tests.Menu;

/// <summary>
/// A headless menu built in code: a registry with the game state and gold, and helpers that make selection screens
/// and their buttons (each button with a lock overlay child) as the menu scene wires them.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public readonly TestHost Host;
    public readonly MainController Registry;
    public readonly DataController Data;
    public readonly GoldController Gold;
    public readonly List<string> Logs = new();
    readonly Action<LogLevel, string> recorder;

    public MenuFixture()
    {
        Host = new TestHost();
        AppInfo.IsDevelopmentBuild = false;
        Log.EchoToConsole = false;
        recorder = (_, m) => Logs.Add(m);
        Log.MessageLogged += recorder;
        var main = Host.Create("Main");
        Registry = main.AddComponent<MainController>();
        Gold = main.AddComponent<GoldController>();
        Data = Host.Create("Data").AddComponent<DataController>();
        Registry.controllers.Add(Data);
        Registry.controllers.Add(Gold);
        Host.Step();
    }

    public void Allow(params (Animal Animal, Location Location, int Levels)[] entries)
    {
        Data.allowedMissions = entries.Select(e => new MaxMission(e.Animal, e.Location, e.Levels)).ToList();
    }

    /// <summary>A screen on its own object, switched off until shown.</summary>
    public T Screen<T>(string name) where T : Screen, new()
    {
        var o = Host.Create(name);
        o.SetActive(false);
        var s = o.AddComponent<T>();
        s.canvases.Add(o);
        return s;
    }

    /// <summary>A selection button under a parent: a widget with an image, and a lock overlay child.</summary>
    public T Button<T>(Transform parent, string name) where T : ButtonParent, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        var img = o.AddComponent<Image>();
        var btn = o.AddComponent<Button>();
        var lockObj = new SceneObject("Lock");
        lockObj.Transform.SetParent(o.Transform, keepWorld: false);
        var b = o.AddComponent<T>();
        btn.onClick.Add(b, nameof(ButtonParent.OnButtonClick));
        switch (b)
        {
            case ButtonLocation l: l.btn = btn; l.btnImg = img; l.lockImg = lockObj; break;
            case ButtonAnimal a: a.btn = btn; a.btnImg = img; a.lockImg = lockObj; a.fullObject = o; break;
            case ButtonMode m: m.btn = btn; m.btnImg = img; m.lockImg = lockObj; break;
            case ButtonMission n: n.btn = btn; n.btnImg = img; n.lockImg = lockObj; break;
        }
        return b;
    }

    public static bool Locked(SceneObject? lockImg, Button? btn) => lockImg!.ActiveSelf && !btn!.interactable;

    public void Dispose()
    {
        Log.MessageLogged -= recorder;
        Host.Dispose();
    }
}
