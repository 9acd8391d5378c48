using System.Diagnostics;
using Herdlands.Engine;
using Herdlands.Engine.Documents;

namespace Herdlands.Game.Tests.Content;

/// <summary>
/// One of the hills scenes loaded from the content folder into a headless runtime, at 50 frames per second, with
/// every log line kept. Sounds are made by the desktop at start, so clips of the same names stand in for them.
/// </summary>
public sealed class HillsFixture : IDisposable
{
    public readonly TestHost Host;
    public readonly List<(LogLevel Level, string Text)> Logs = new();
    public readonly double LoadMilliseconds;
    readonly Action<LogLevel, string> recorder;
    readonly ContentCatalogue catalogue;

    public static string ContentFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Herdlands.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
    }

    /// <param name="beforeLoad">Runs in the new runtime before the scene loads (the menu's state a game scene takes over).</param>
    public HillsFixture(string scene, KeyValueStore? store = null, bool dev = false, ServiceSettings? services = null, Action? beforeLoad = null)
    {
        AppInfo.IsDevelopmentBuild = dev;
        // A promotion would stop the game at every level-up; unless a test asks for them, these tests play straight through.
        ServiceSettings.Current = services ?? new ServiceSettings { housePromotions = false };
        Host = new TestHost(store) { FrameTime = 0.02f };
        Log.EchoToConsole = false;
        recorder = (l, m) => Logs.Add((l, m));
        Log.MessageLogged += recorder;
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        UiSprites.Install();
        foreach (var name in SoundNames()) if (Assets.Get<SoundClip>(name) == null) Assets.Register(new SoundClip(name, 0.5f));
        catalogue = ContentCatalogue.Start(ContentFolder(), Host.Runtime);
        beforeLoad?.Invoke();
        var sw = Stopwatch.StartNew();
        Host.Runtime.Scenes.LoadScene(scene);
        Host.Step();
        LoadMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    internal static IEnumerable<string> SoundNames()
    {
        foreach (var s in new[] { "step", "hit", "attack", "miss", "jump", "eat", "drink", "click", "win", "levelup", "lose", "ambient_HILLS", "ambient_SAVANNA", "ambient_FANTAZY" }) yield return s;
        foreach (var k in Enum.GetNames<AnimalController.EntityTypes>()) { yield return "cry_" + k; yield return "die_" + k; }
        foreach (var g in Enum.GetNames<GroundSurface>()) foreach (var foot in Enum.GetNames<FootKind>()) yield return "step_" + g + "_" + foot;
        yield return "wings"; yield return "splash";
        foreach (var l in AmbienceMix.Layers) yield return "amb_" + l;
        foreach (var m in new[] { "music_calm_HILLS", "music_tense_HILLS", "sting_win", "sting_levelup", "sting_lose" }) yield return m;
    }

    public AnimalController Roster => MainController.Get<AnimalController>()!;
    public Player Player => Roster.currentPlayer!;
    public PullController Pool => MainController.Get<PullController>()!;
    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void StepSeconds(float s) => Host.Step((int)MathF.Round(s / Host.FrameTime));

    public void Dispose()
    {
        Log.MessageLogged -= recorder;
        catalogue.Uninstall();
        Host.Dispose();
    }
}
