/*
 * Checks how the Loading component moves the player from the menu into a scene, and what the
 * loading screen shows when that fails. TempContent writes scene documents and a build list to
 * disk. Menu starts a catalogue on that folder, wires a Loading component to a backdrop, slider
 * and failure node, and records log lines and analytics events. Tests call the static
 * Loading.LoadLevel, step the host because the load runs over frames, then inspect the active
 * scene and the screen. Log and Analytics are static too, so a Menu left undisposed would go on
 * recording.
 */
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Slider = Herdlands.Engine.UI.Slider;
using Animal = Herdlands.Game.DataController.animal;
using Location = Herdlands.Game.DataController.location;
using Mode = Herdlands.Game.DataController.mode;

namespace Herdlands.Game.Tests.Content;

/// <summary>A content folder in a temporary directory with a build list and small scene documents.</summary>
public sealed class TempContent : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so scenes from overlapping or earlier runs
    /// cannot mix.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "herdlands-loading-" + Guid.NewGuid().ToString("N"));

    public TempContent(params string[] scenePaths)
    {
        Directory.CreateDirectory(Root);
        foreach (var p in scenePaths)
        {
            var full = Path.Combine(Root, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The single object is named after its scene, for example "WOLF_HILLS ground", so a
            // test can find it and know the document was really read.
            File.WriteAllText(full, "{\"format\": 1, \"objects\": [{\"name\": \"" + Path.GetFileNameWithoutExtension(p) + " ground\"}]}");
        }
        // Paths go into the JSON unescaped, so they must hold no quotes or backslashes. No paths
        // at all gives an empty list.
        File.WriteAllText(Path.Combine(Root, "build.json"), "{\"scenes\": [" + string.Join(", ", scenePaths.Select(p => "\"" + p + "\"")) + "]}");
    }

    public void Dispose()
    {
        // A file that is still held open must not fail a test that has otherwise passed, so only
        // IOException is swallowed.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public class LoadingTests
{
    /// <summary>
    /// Host is built by its field initializer, before the constructor body, which needs its Runtime
    /// to start the catalogue.
    /// </summary>
    sealed class Menu : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly TempContent Content;
        public readonly ContentCatalogue Catalogue;
        public readonly Loading Loading;
        public readonly SceneObject Back, Failed;
        public readonly Slider Progress;
        public readonly DataController Data;
        public readonly List<string> Logs = new();
        public readonly List<(string Name, IReadOnlyList<(string Key, string Value)> Params)> Events = new();
        /// <summary>
        /// Both handlers are kept in fields because unsubscribing needs the same delegate that was
        /// subscribed.
        /// </summary>
        readonly Action<LogLevel, string> recorder;
        readonly Action<string, IReadOnlyList<(string Key, string Value)>> onEvent;

        public Menu(params string[] scenes)
        {
            Log.EchoToConsole = false;
            recorder = (_, m) => Logs.Add(m);
            Log.MessageLogged += recorder;
            onEvent = (n, p) => Events.Add((n, p));
            Analytics.EventRecorded += onEvent;
            Content = new TempContent(scenes);
            Catalogue = ContentCatalogue.Start(Content.Root, Host.Runtime);
            var main = Host.Create("Main");
            var registry = main.AddComponent<MainController>();
            Data = Host.Create("Data").AddComponent<DataController>();
            registry.controllers.Add(Data);
            Loading = main.AddComponent<Loading>();
            var canvas = UiBuild.Canvas("LoadingScreen");
            Back = UiBuild.Node(canvas.Transform, "Backdrop").Owner;
            Progress = UiBuild.Slider(Back.Transform, "Progress");
            Failed = UiBuild.Node(Back.Transform, "Failed").Owner;
            // The slider and the failure node are children of the backdrop, so this one switch
            // hides the whole screen until LoadLevel turns it on.
            Back.SetActive(false);
            Loading.Back = Back;
            Loading.Progress = Progress;
            Loading.failedInfo = Failed;
            Host.Step();
            // The choice is made after the first step, so nothing done at start-up can replace it.
            // WOLF and HILLS make the scene name WOLF_HILLS, and all four values come back in the
            // analytics event.
            Data.currentAnimal = Animal.WOLF;
            Data.currentLocation = Location.HILLS;
            Data.currentPlayMode = Mode.SURVIVLE;
            Data.currentMission = 4;
        }

        public void Dispose()
        {
            Log.MessageLogged -= recorder;
            Analytics.EventRecorded -= onEvent;
            Catalogue.Uninstall();
            Host.Dispose();
            Content.Dispose();
        }
    }

    [Theory]
    [InlineData("WOLF_HILLS", true)]
    [InlineData("wolf_hills", false)]
    [InlineData("Wolf_Hills", false)]
    [InlineData("FOX_HILLS", false)]
    [InlineData("hills/WOLF_HILLS", false)]
    [InlineData("mainMenu", true)]
    public void The_build_is_searched_by_the_file_name_of_each_scene_exactly_as_spelled(string name, bool found)
    {
        // IsContain is static, so the menu is needed only for the build list it starts.
        // "hills/WOLF_HILLS" misses because the folder is not part of the name, "wolf_hills"
        // because case counts.
        using var m = new Menu("scenes/mainMenu.json", "scenes/hills/WOLF_HILLS.json");
        Assert.Equal(found, Loading.IsContain(name));
    }

    /// <summary>
    /// For "a/b/scene.v2.json" the last slash leaves "scene.v2.json" and the last dot leaves
    /// "scene.v2". "Game" has neither and is kept whole.
    /// </summary>
    [Theory]
    [InlineData("scenes/WOLF_HILLS.json", "WOLF_HILLS")]
    [InlineData("a/b/scene.v2.json", "scene.v2")]
    [InlineData("Game", "Game")]
    [InlineData("WOLF_HILLS.json", "WOLF_HILLS")]
    public void A_scene_path_names_the_part_after_the_last_slash_and_before_the_last_dot(string path, string name)
        => Assert.Equal(name, Loading.NameOfPath(path));

    [Fact]
    public void A_built_in_scene_loads_from_the_build_with_the_bar_following_the_load_and_not_forced_to_full()
    {
        using var m = new Menu("scenes/mainMenu.json", "scenes/WOLF_HILLS.json");
        var seen = new List<float>();
        // Listening starts before the load, so the bar's first move is recorded as well.
        m.Progress.onValueChanged.AddListener(() => seen.Add(m.Progress.value));

        Loading.LoadLevel(m.Data.GetSceneName());
        Assert.True(m.Back.ActiveSelf);
        var e = Assert.Single(m.Events, x => x.Name == "selectModeLocationAnimal");
        Assert.Equal(new[] { ("animal", "WOLF"), ("location", "HILLS"), ("mode", "SURVIVLE"), ("mission", "4") }, e.Params);
        // The limit of 120 frames turns a load that never finishes into a failed assertion below
        // instead of a hang.
        for (int i = 0; i < 120 && m.Host.Runtime.Scenes.ActiveScene.Name != "WOLF_HILLS"; i++) m.Host.Step();

        Assert.Equal("WOLF_HILLS", m.Host.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(Find.Object("WOLF_HILLS ground"));
        Assert.True(seen.Count >= 3, "the bar moved " + seen.Count + " times");
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        // Zipping the list with itself shifted by one compares each value with the next: 0.2, 0.5,
        // 0.9 gives the pairs (0.2, 0.5) and (0.5, 0.9).
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "the bar only moves forward");
        Assert.True(seen[^1] < 1f, "the bar ends at the last progress before the switch, " + seen[^1]);
        Assert.DoesNotContain(m.Logs, l => l.Contains("bundle"));
    }

    [Fact]
    public void A_scene_that_is_not_built_in_is_asked_of_the_bundles_in_lower_case_and_the_player_is_shown_it_is_missing()
    {
        // WOLF_HILLS is left out of the build list, which sends the request on to the bundles.
        using var m = new Menu("scenes/mainMenu.json");
        Loading.LoadLevel("WOLF_HILLS");
        m.Host.Step(30);
        Assert.Contains(m.Logs, l => l.Contains("no bundle 'wolf_hills' in the catalogue"));
        Assert.True(m.Back.ActiveSelf);
        Assert.True(m.Failed.ActiveSelf);
        Assert.False(m.Progress.Owner.ActiveSelf);
        Assert.NotEqual("WOLF_HILLS", m.Host.Runtime.Scenes.ActiveScene.Name);
        Assert.True(m.Loading.IsLive);
    }

    [Fact]
    public void A_built_in_scene_that_does_not_read_keeps_the_menu_and_shows_the_way_back()
    {
        using var m = new Menu("scenes/mainMenu.json", "scenes/WOLF_HILLS.json");
        // The document is spoiled after the build list was written, so the scene still counts as
        // built in and fails only when read: its object's name is a number where text is expected.
        File.WriteAllText(Path.Combine(m.Content.Root, "scenes/WOLF_HILLS.json"), "{\"format\": 1, \"objects\": [{\"name\": 5}]}");
        Loading.LoadLevel("WOLF_HILLS");
        m.Host.Step(60);
        Assert.True(m.Loading.IsLive);
        Assert.True(m.Failed.ActiveSelf);
        Assert.Contains(m.Logs, l => l.Contains("WOLF_HILLS") && l.Contains("could not be loaded"));
    }

    [Fact]
    public void Without_a_loading_component_in_the_scene_a_bare_one_is_made_and_used()
    {
        using var host = new TestHost();
        Log.EchoToConsole = false;
        Assert.Null(Find.Component<Loading>());
        var made = Loading.Instance;
        Assert.NotNull(made);
        Assert.Same(made, Loading.Instance);
        // The component made on demand has no screen attached, so code that goes through Instance
        // cannot count on Back being set.
        Assert.Null(made.Back);
    }
}
