using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.ContentBuild;

/// <summary>
/// A stand-in game scene for the wolf in the hills (scenes/placeholder/WOLF_HILLS.json), so the menu has one pair to
/// start end to end: the hills backdrop with the wolf in it and a way back to the menu. It steps aside by itself
/// once a real WOLF_HILLS scene is generated or listed in the build.
/// </summary>
public sealed class PlaceholderScene : IContentGenerator
{
    public string Name => "placeholder-scene";
    // After the generators of real game scenes, to see whether one of them made the wolf's.
    public int Order => 90;
    public const string Path = "scenes/placeholder/WOLF_HILLS.json";
    public const string SceneName = "WOLF_HILLS";

    public void Generate(GenContext ctx)
    {
        foreach (var name in MenuScene.BuildScenePaths(ctx))
            if (name != Path && DocumentPaths.SceneName(name) == SceneName) return;
        ctx.BuildScenes.Add(Path);
        // The scene's own copy of the pair list hands over to the game state like any game scene's; it is the menu's.
        var roots = Build(MenuScene.AllowedMissions(ctx));
        ctx.Write(Path, DocumentWriter.WriteScene(roots));
    }

    public static List<SceneObject> Build(List<MaxMission> allowed)
    {
        UiTheme.UseLocation("HILLS");
        var roots = new List<SceneObject>();
        var main = new SceneObject("Main", detached: true);
        var registry = main.AddComponent<MainController>();
        var gui = main.AddComponent<GUIController>();
        roots.Add(main);
        var dataObj = new SceneObject("DataController", detached: true);
        var data = dataObj.AddComponent<DataController>();
        data.allowedMissions = allowed;
        roots.Add(dataObj);
        registry.controllers.Add(data);
        registry.controllers.Add(gui);

        var worldRoot = new SceneObject("World", detached: true);
        var world = Backdrops.Build(worldRoot.Transform, Backdrops.Hills, 70);
        var wolf = new SceneObject("Wolf", detached: true) { Layer = Layers.Creature };
        wolf.Transform.SetParent(worldRoot.Transform, keepWorld: false);
        wolf.Transform.LocalPosition = world.stage!.LocalPosition;
        wolf.Transform.LocalRotation = MathX.Euler(0, 200, 0);
        wolf.AddComponent<Animator>();
        wolf.AddComponent<BlobShadow>();
        wolf.AddComponent<CreatureModel>();
        wolf.AddComponent<MenuIdle>().modelKind = "Wolf";
        var cam = new SceneObject("Camera", detached: true) { Tag = SoundController.MainCameraTag };
        cam.Transform.SetParent(worldRoot.Transform, keepWorld: false);
        var stage = world.stage.LocalPosition;
        cam.Transform.LocalPosition = stage + new Vector3(3.5f, 2.2f, -6f);
        cam.Transform.LocalRotation = MathX.LookRotation(Vector3.Normalize(stage + new Vector3(0, 0.6f, 0) - cam.Transform.LocalPosition));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 50f;
        c.farClip = 320f;
        roots.Add(worldRoot);

        var cv = new SceneObject("PlaceholderScreen", detached: true) { Layer = Layers.UI };
        cv.AddComponent<Canvas>().sortOrder = 10;
        var screen = cv.AddComponent<ScreenGame>();
        screen.canvases.Add(cv);
        screen.controller = gui;
        gui.screens.Add(screen);
        var panel = UiBuild.Panel(cv.Transform, "Panel");
        panel.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(560, 196));
        panel.cornerRadius = 24;
        var title = UiBuild.Label(panel.Transform, "Title", "Wolf in the hills", 36, TextAlign.MiddleLeft, bold: true);
        title.Box().StretchHorizontally(18, 44, 28, 28);
        var note = UiBuild.Label(panel.Transform, "Note", "A placeholder for the game scene: the hills are still being built.", 21, TextAlign.UpperLeft, UiTheme.TextDim);
        note.Box().StretchHorizontally(66, 56, 28, 28);
        var back = UiBuild.Button(panel.Transform, "MainMenu", "Main menu", null, accent: true, width: 240, height: 56);
        back.Box().Place(UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(28, -18), new Vector2(240, 56));
        back.onClick.Add(gui, nameof(GUIController.ToMainMenu));
        roots.Add(cv);
        return roots;
    }
}
