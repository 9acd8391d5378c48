using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.UI;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>
/// Developer scenes that open the main menu and press its buttons, one every few frames, to reach one screen:
/// "MenuPreviewStart", "MenuPreviewLocation", "MenuPreviewAnimal", "MenuPreviewMode", "MenuPreviewMission" (five story missions), "MenuPreviewLoading" (held before the switch),
/// "MenuPreviewAchievements" and "MenuPreviewGame" (all the way into the game scene). They exist for screenshots
/// and layout work; the player's saved progress is not touched.
/// </summary>
public static class MenuPreview
{
    const string Play = "StartScreen/Panel/Play";
    const string Hills = "LocationScreen/HILLS";
    const string Wolf = "AnimalScreen/List/Viewport/Content/WOLF";
    const string Survival = "ModeScreen/SURVIVLE";
    const string Story = "ModeScreen/MISSION";
    const string FirstMission = "MissionScreen/Missions/Mission1";

    public static void Register(Runtime rt)
    {
        Add(rt, "MenuPreviewStart");
        Add(rt, "MenuPreviewLocation", Play);
        Add(rt, "MenuPreviewAnimal", Play, Hills);
        Add(rt, "MenuPreviewMode", Play, Hills, Wolf);
        Add(rt, "MenuPreviewMission", p => p.missionLevels = 5, Play, Hills, Wolf, Story);
        Add(rt, "MenuPreviewLoading", p => p.holdLoading = true, Play, Hills, Wolf, Survival);
        Add(rt, "MenuPreviewAchievements", "StartScreen/Panel/Achievements");
        Add(rt, "MenuPreviewGame", Play, Hills, Wolf, Survival);
        Add(rt, "MenuPreviewGameStory", p => p.missionLevels = 5, Play, Hills, Wolf, Story, FirstMission);
        // The pointer resting on a locked location card: the backdrop previews that land.
        Add(rt, "MenuPreviewLocationHover", p => p.hover = "LocationScreen/SAVANNA", Play);
        // A pair on offer whose scene is missing: the loading screen says so and offers the way back.
        Add(rt, "MenuPreviewLoadingFailed", p => p.offer = "ZEBRE_SAVANNA", Play, "LocationScreen/SAVANNA", "AnimalScreen/List/Viewport/Content/ZEBRE", Survival);
        // Keyboard use: the selection ring on the second location card.
        Add(rt, "MenuPreviewKeyboard", p => p.tabs = 3, Play);
    }

    static void Add(Runtime rt, string name, params string[] clicks) => Add(rt, name, null, clicks);

    static void Add(Runtime rt, string name, Action<MenuPreviewPilot>? setup, params string[] clicks)
        => rt.Scenes.Register(name, _ => Build(setup, clicks), addToBuild: false);

    static void Build(Action<MenuPreviewPilot>? setup, string[] clicks)
    {
        var catalogue = ContentCatalogue.Current;
        var doc = catalogue?.ReadScene(MenuSceneName, out var error);
        if (doc == null) { Log.Error("menu preview: the menu scene does not read"); return; }
        doc.Attach();
        var pilot = new SceneObject("MenuPreviewPilot").AddComponent<MenuPreviewPilot>();
        pilot.clicks.AddRange(clicks);
        setup?.Invoke(pilot);
    }

    public const string MenuSceneName = GUIController.MainMenuScene;
}

/// <summary>Presses menu buttons by path, one every few frames, like a player would.</summary>
public class MenuPreviewPilot : Component
{
    public List<string> clicks = new();
    public int everyFrames = 8;
    /// <summary>Above zero: every pair offers this many story missions (kept in memory only).</summary>
    public int missionLevels;
    /// <summary>Keep the loading screen up once the load is ready, instead of switching scenes.</summary>
    public bool holdLoading;
    /// <summary>After the clicks, rest the pointer on the widget at this path.</summary>
    public string hover = "";
    /// <summary>After the clicks, press Tab this many times.</summary>
    public int tabs;
    /// <summary>A pair to offer besides the menu's own ("ZEBRE_SAVANNA"), in memory only.</summary>
    public string offer = "";

    [NotSerialized] int frame, next;

    protected override void OnUpdate()
    {
        var data = DataController.Instance;
        if (frame == 0 && data != null)
        {
            if (GameScenes.TryParse(offer, out var oa, out var ol))
                data.allowedMissions = new List<MaxMission>(data.allowedMissions) { new(oa, ol, 1) };
            if (missionLevels > 0)
            {
                var copy = new List<MaxMission>();
                foreach (var e in data.allowedMissions) copy.Add(new MaxMission(e.animal, e.location, missionLevels));
                data.allowedMissions = copy;
            }
        }
        frame++;
        if (holdLoading)
        {
            var op = Loading.Instance.operation;
            if (op != null) op.AllowSceneActivation = false;
        }
        if (next >= clicks.Count)
        {
            if (hover.Length > 0 && UiTest.Find<UiRect>(hover) is { IsLaidOut: true } r) UiPointer.Move(r.Rect.Center);
            if (tabs > 0 && frame >= (next + 1) * everyFrames) { tabs--; UiKeyboard.Tab(); }
            return;
        }
        if (frame < (next + 1) * everyFrames) return;
        var path = clicks[next++];
        var b = UiTest.Find<Button>(path);
        if (b == null) { Log.Error("menu preview: no button at " + path); return; }
        if (!b.Press()) Log.Error("menu preview: " + path + " did not take the click");
    }
}
