using Herdlands.Desktop;
using Herdlands.Desktop.Audio;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.App;

/// <summary>
/// The executable: reads the command line, sets up the data folder, log, analytics and store, builds the runtime,
/// registers content and runs the window (or the headless loop).
/// Content comes from the game's hook <c>Herdlands.Game.GameSetup.Register(Runtime runtime)</c>, which registers
/// scenes, builders and assets; the demo scenes are registered first, so the game may replace them.
/// </summary>
public static class Program
{
    public const string MainMenu = "mainMenu";
    /// <summary>The scene the benchmark walk runs in unless --scene names another.</summary>
    public const string BenchWalkScene = "WOLF_HILLS";
    const int BenchWalkSeed = 24;
    /// <summary>The autopilot's seed unless --seed gives one: a run replays the same way every time.</summary>
    public const int AutopilotSeed = 1;

    public static int Main(string[] args)
    {
        var o = LaunchOptions.Parse(args, out var error);
        if (o == null)
        {
            if (error == "") { Console.WriteLine(LaunchOptions.Usage); return 0; }
            Console.Error.WriteLine("Herdlands: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        if (o.CheckScreenshot != null) return DesktopHost.CheckScreenshot(o.CheckScreenshot);

        AppInfo.IsDevelopmentBuild = o.Dev;
        if (o.DataDir != null) AppInfo.DataFolderOverride = o.DataDir;
        string? data = AppInfo.EnsureDataFolder();
        if (data != null)
        {
            Log.OpenFile(Path.Combine(data, "logs", "herdlands.log"));
            Analytics.OpenFile(Path.Combine(data, "analytics.jsonl"));
        }
        Log.Info($"Herdlands starting{(o.Headless ? " headless" : "")}{(o.Dev ? " (development build)" : "")}, data folder {data ?? "(none)"}");

        using var folderLock = OpenStore(data, out var store);
        var rt = new Runtime { Store = store };
        rt.MakeCurrent();
        Store.Current = store;
        // The player's settings before anything is drawn or heard.
        PlayerSettings.Current.Load(store);
        using var signals = Shutdown.Install(rt, store);

        // The game's looks and voices first: the clips are made from them. Clips before scenes, so scenes and
        // templates can find them by name.
        GameData.Register();
        AudioBackend.RegisterClips();
        DemoScene.Register(rt);
        RunGameSetup(rt);

        if (o.Autopilot && !Autopilot.Prepare(o.Scene!, o.Mission - 1, out var why, o.Quest, o.Seed ?? AutopilotSeed))
        {
            Console.Error.WriteLine("Herdlands: " + why);
            return 2;
        }
        string scene = o.Scene ?? (o.Walk ? BenchWalkScene : CanTry(rt, MainMenu) ? MainMenu : DemoScene.Name);
        // The walk sees the same world every run: the same draws for where creatures appear and what they do.
        if (o.Walk) Rng.Seed(BenchWalkSeed);
        // A scene asked for by name may be a download already on this device.
        string? failure = o.Scene != null && !InBuild(rt, scene) && DownloadedScenes.TryLoad(scene, out var why2) ? why2 : Load(rt, scene);
        if (failure != null && o.Scene == null && scene != DemoScene.Name)
        {
            Log.Warning($"Falling back to the demo scene '{DemoScene.Name}'");
            failure = Load(rt, DemoScene.Name);
        }
        // The scene asked for does not load: say why on screen with a way back to the menu; a run nobody can
        // click through (headless) ends at once, and a counted run ends with a failure code.
        bool startFailed = failure != null && (o.Scene != null || o.Walk);
        if (startFailed) LoadFailedScene.Show(rt, scene, failure!);
        else if (o.Walk) BenchWalk.Start(o.Laps);
        else if (o.Autopilot) Autopilot.Start();
        // The game's code first met in play (a first fight, death, hint) is compiled ahead, off the main thread.
        BackgroundCompiles.Start(typeof(Herdlands.Game.GameSetup).Assembly, typeof(Runtime).Assembly, typeof(DesktopHost).Assembly);

        // Reminders reach the desktop only from a real window; headless runs keep them for the next start.
        using var notifier = o.Headless ? null : new FreedesktopNotifier(DesktopHost.WindowTitle);
        DesktopNotifications.Notifier = notifier;

        int code;
        try
        {
            code = startFailed && o.Headless ? 1
                : o.Headless ? DesktopHost.RunHeadless(rt, o)
                : DesktopHost.RunWindowed(rt, o, data != null ? Path.Combine(data, "screenshots") : null);
            if (startFailed && o.Frames > 0 && code == 0) code = 1;
        }
        finally
        {
            store.AutoSaveDelay = null;
            store.Flush();
        }
        if (o.Autopilot && !startFailed)
        {
            Console.WriteLine(Autopilot.Summary ?? "autopilot: the run ended before the mission did");
            code = Autopilot.ExitCode ?? 1;
        }
        if (o.Frames > 0 && Log.ErrorCount > 0)
        {
            Console.Error.WriteLine($"Herdlands: {Log.ErrorCount} error(s) were logged during the run");
            if (code == 0) code = 1;
        }
        Log.Info("Herdlands stopped");
        Analytics.CloseFile();
        Log.CloseFile();
        return code;
    }

    /// <summary>
    /// The store of the data folder, saving in the background soon after each change, once this copy holds the
    /// folder. Without the folder (or with another copy on it) progress is read but never written, and the player
    /// is told.
    /// </summary>
    static DataFolderLock? OpenStore(string? data, out KeyValueStore store)
    {
        DataFolderLock? claim = null;
        Notice? problem = DataFolderLock.Unusable;
        if (data != null)
            claim = DataFolderLock.TryTake(data, out problem);
        store = new KeyValueStore(data != null ? Path.Combine(data, "store.json") : null);
        if (claim == null)
            store.DisableSaving(problem ?? DataFolderLock.Unusable);
        if (store.NotSavingReason is { } why)
            Notices.Post(why);
        store.AutoSaveDelay = AutoSaveDelay;
        return claim;
    }

    /// <summary>How long after a change the store is written: short enough that a kill loses little, long enough to batch a fight's gold.</summary>
    public static readonly TimeSpan AutoSaveDelay = TimeSpan.FromSeconds(2);

    /// <summary>The game's content hook: scenes, builders and assets. A failure leaves the demo scenes.</summary>
    static void RunGameSetup(Runtime rt)
    {
        try { Herdlands.Game.GameSetup.Register(rt); }
        catch (Exception e) { Log.Error($"Game setup failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>A scene that some builder might know (a code scene, or any document builder).</summary>
    static bool CanTry(Runtime rt, string name) => rt.Scenes.CanLoad(name);

    /// <summary>A scene of the build list (by its name, as the list may hold paths).</summary>
    static bool InBuild(Runtime rt, string name)
        => rt.Scenes.BuildList.Any(s => Herdlands.Game.Loading.NameOfPath(Herdlands.Engine.Documents.ContentCatalogue.Current?.ScenePath(s) ?? s) == name);

    /// <summary>Loads the scene now; null when it loaded, else why it did not.</summary>
    static string? Load(Runtime rt, string name)
    {
        string? failed = null;
        void OnFail(string n, string why) { if (n == name) failed = why; }
        rt.Scenes.SceneLoadFailed += OnFail;
        try { rt.Scenes.LoadScene(name); }
        finally { rt.Scenes.SceneLoadFailed -= OnFail; }
        return failed;
    }
}
