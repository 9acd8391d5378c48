using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Game;

/// <summary>
/// What the player sees when the scene asked for at start cannot be loaded: which scene and why, a button back to
/// the main menu and one to quit, rather than an empty window that waits for nothing.
/// </summary>
public static class LoadFailedScene
{
    public const string Name = "loadFailed";
    public const string TitleKey = "LOAD_FAILED_TITLE";
    public const string MenuKey = "HUD_MAIN_MENU";
    public const string QuitKey = "MENU_QUIT";
    const int MaxReason = 400;

    /// <summary>Switches to the screen that tells why <paramref name="scene"/> could not be loaded.</summary>
    public static void Show(Runtime rt, string scene, string reason)
    {
        rt.Scenes.Register(Name, _ => Build(scene, reason), addToBuild: false);
        rt.Scenes.LoadScene(Name);
    }

    static void Build(string scene, string reason)
    {
        var main = new SceneObject("Main");
        var registry = main.AddComponent<MainController>();
        var loc = main.AddComponent<LocalizationController>();
        loc.csvFiles = Tables();
        registry.controllers.Add(loc);

        var canvas = UiBuild.Canvas("LoadFailed", 50);
        UiBuild.Panel(canvas.Transform, "Backdrop", new Color(0.09f, 0.08f, 0.07f, 1f), 0).Box().Stretch();
        var panel = UiBuild.Panel(canvas.Transform, "Panel");
        panel.Box().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 400));
        var title = UiBuild.Label(panel.Transform, "Title", "", 34, TextAlign.MiddleCenter, bold: true).Localized(TitleKey);
        title.Box().StretchHorizontally(36, 48, 32, 32);
        var name = UiBuild.Label(panel.Transform, "Scene", Printable(scene, 80), 26, TextAlign.MiddleCenter, UiTheme.Text);
        name.Box().StretchHorizontally(96, 36, 32, 32);
        var why = UiBuild.Label(panel.Transform, "Reason", Printable(reason, MaxReason), 20, TextAlign.UpperCenter, UiTheme.TextDim);
        why.wrap = true;
        why.Box().StretchHorizontally(144, 120, 40, 40);

        var menu = UiBuild.Button(panel.Transform, "MainMenu", "", () => Runtime.CurrentOrThrow.Scenes.LoadScene(GUIController.MainMenuScene));
        menu.Box().Place(new Vector2(0.5f, 1f), new Vector2(-140, -40), new Vector2(260, 64));
        LabelOf(menu).Localized(MenuKey);
        var quit = UiBuild.Button(panel.Transform, "Quit", "", () => Runtime.CurrentOrThrow.Quit(), accent: false);
        quit.Box().Place(new Vector2(0.5f, 1f), new Vector2(140, -40), new Vector2(260, 64));
        LabelOf(quit).Localized(QuitKey);
    }

    // The content folder's tables, read here: no scene document brings them in for this screen.
    static List<TextAsset> Tables()
    {
        var tables = new List<TextAsset>();
        foreach (var lang in Enum.GetNames<LocalizationController.Language>())
        {
            string? root = GameSetup.ContentRoot;
            if (root == null) break;
            try { tables.Add(new TextAsset(lang, File.ReadAllText(Path.Combine(root, "text", lang + ".csv")))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"text table {lang} could not be read: {e.Message}"); }
        }
        return tables;
    }

    static Text LabelOf(Button b) => b.Transform.Find("Label")!.Owner.GetComponent<Text>()!;

    // The reason may carry outside text (a file's or an entry's name): no control characters, and not too long.
    static string Printable(string s, int max)
    {
        var chars = (s.Length > max ? s[..max] : s).ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars) + (s.Length > max ? "…" : "");
    }
}
