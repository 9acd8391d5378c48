using Herdlands.Engine;
using Herdlands.Engine.Documents;

namespace Herdlands.Game;

/// <summary>
/// The game's start-up hook, called by the executable once the runtime exists: opens the content folder
/// (scenes, templates, tables) and makes the game's component types known to the document reader.
/// </summary>
public static class GameSetup
{
    /// <summary>Where the content folder was found, or null.</summary>
    public static string? ContentRoot { get; private set; }

    public static void Register(Runtime runtime)
    {
        GameData.Register();
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        // Interface pictures are named, not stored: documents can name them before any interface code runs.
        UiSprites.Install();
        // Lines such as "progress is not being saved" speak the player's language once a scene has the tables.
        Notices.Translate = key => LocalizationController.Tr(key) is { } t && !t.StartsWith('%') ? t : null;
        UiPreviewScenes.Register(runtime);
        MenuPreview.Register(runtime);
        var root = FindContent();
        if (root == null)
        {
            Log.Warning("content folder not found next to the game or above the working folder; only built-in demo scenes are available");
            return;
        }
        ContentRoot = root;
        ContentCatalogue.Start(root, runtime);
        Log.Info($"content: {root}");
    }

    /// <summary>The content folder: HERDLANDS_CONTENT, then next to the executable, then the nearest one above the working folder.</summary>
    public static string? FindContent()
    {
        var env = Environment.GetEnvironmentVariable("HERDLANDS_CONTENT");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "build.json"))) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "build.json"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "build.json"))) return c;
        }
        return null;
    }
}
