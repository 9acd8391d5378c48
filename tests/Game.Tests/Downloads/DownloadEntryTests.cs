/*
 * Drives the menu's download entries from offer to finished scene, with real transfers and a game
 * that moves only when the test steps it. InitializeAsync packs the bundles once, copies them to a
 * fresh server, builds the registry and hands the catalogue to DLCManager. MakeEntry then creates
 * an animal card, and StepUntil runs frames until a transfer or scene load has shown its effect.
 * Much of the state is global, such as the log, the data folder override and the manager instance,
 * so setup order matters and DisposeAsync undoes what it can.
 */
using DLCSystem;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.UI;
using Herdlands.Game.Tests.Content;
using Slider = Herdlands.Engine.UI.Slider;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game.Tests.Downloads;

using Task = System.Threading.Tasks.Task;

/// <summary>
/// The menu side of downloads against the tools server on a loopback port: bundles of hills scenes packed as the
/// content build packs them, a catalogue listing them and a build list without them, so the game treats them as
/// downloads. Each animal entry has its check, downloader, offer and progress panel as the menu scene wires them.
/// </summary>
public sealed class DownloadEntryTests : IAsyncLifetime
{
    /// <summary>
    /// References to one card's controls, plus counters that the downloader's events raise. Tests
    /// wait on the counters, because a transfer ends some frames after DownloadFile returns.
    /// </summary>
    sealed class Entry
    {
        public ButtonAnimal Button = null!;
        public CheckForDownloadDlc Check = null!;
        public DLCDownloader Downloader = null!;
        public SceneObject Offer = null!, Frame = null!;
        public Slider Bar = null!;
        public Text Percent = null!, Amounts = null!, Error = null!;
        public int Errors, Downloaded;
    }

    /// <summary>
    /// Scene paths, whereas the build list holds scene names. The two are matched through the
    /// content catalogue's ScenePath.
    /// </summary>
    static readonly string[] Packed = { "scenes/WOLF_HILLS.json", "scenes/FOX_HILLS.json", "scenes/WOLF_SAVANNA.json" };
    /// <summary>
    /// Shared by the tests of this class, which xUnit runs one after another, so the null check
    /// needs no lock. Treat the config and its folder as read-only: a test that needs other rows
    /// builds a new DLCConfig.
    /// </summary>
    static DLCConfig? packedConfig;
    static string? packedFolder;

    BundleServer server = null!;
    TestHost host = null!;
    ContentCatalogue catalogue = null!;
    DLCManager manager = null!;
    DataController data = null!;
    MainController registry = null!;
    readonly string dataDir = Directory.CreateTempSubdirectory("herdlands-data-").FullName;
    readonly List<(LogLevel Level, string Text)> logs = new();
    /// <summary>
    /// Kept in a field so that DisposeAsync removes the very delegate that was added. The lock lets
    /// a message arrive from another thread while a test reads the list.
    /// </summary>
    readonly Action<LogLevel, string> recorder;

    public DownloadEntryTests() => recorder = (l, m) => { lock (logs) logs.Add((l, m)); };

    public async Task InitializeAsync()
    {
        Log.EchoToConsole = false;
        Log.MessageLogged += recorder;
        // Set before the manager exists, so that its download folder comes out as "dlc" under this
        // test's temporary folder.
        AppInfo.DataFolderOverride = dataDir;
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        UiSprites.Install();
        foreach (var name in HillsFixture.SoundNames()) if (Assets.Get<SoundClip>(name) == null) Assets.Register(new SoundClip(name, 0.5f));
        var content = HillsFixture.ContentFolder();
        // Packing reads every scene in full: once for the class.
        if (packedConfig == null)
        {
            packedFolder = Directory.CreateTempSubdirectory("herdlands-bundles-").FullName;
            var errors = new List<string>();
            packedConfig = DlcCatalogue.Pack(content, Packed, packedFolder, errors);
            Assert.Empty(errors);
        }
        server = await BundleServer.StartAsync();
        // Each test serves its own copies, so one that overwrites a bundle on the server does not
        // spoil the packed ones for the next.
        foreach (var f in Directory.GetFiles(Path.Combine(packedFolder!, DlcCatalogue.Project)))
            File.Copy(f, Path.Combine(Directory.CreateDirectory(Path.Combine(server.Root, DlcCatalogue.Project)).FullName, Path.GetFileName(f)));

        host = new TestHost { FrameTime = 0.02f };
        catalogue = ContentCatalogue.Start(content, host.Runtime);
        host.Runtime.Scenes.SetBuildList(host.Runtime.Scenes.BuildList.Where(s => !Packed.Contains(catalogue.ScenePath(s))).ToList());
        // The menu's registry with the English table, so the entries speak as in the game.
        LanguageChoice.SystemLanguage = () => null;
        registry = host.Create("Main").AddComponent<MainController>();
        var texts = registry.Owner.AddComponent<LocalizationController>();
        texts.csvFiles.Add(catalogue.LoadText("ENG")!);
        registry.controllers.Add(texts);
        data = host.Create("Data").AddComponent<DataController>();
        data.currentLocation = DataController.location.HILLS;
        // As a scene document makes it: fields first, then the object comes alive.
        var menu = new SceneObject("Menu");
        menu.SetActive(false);
        var creator = menu.AddComponent<DLCManagerCreator>();
        creator.dlcUrl = server.Server.BaseAddress.ToString();
        creator.projectName = DlcCatalogue.Project;
        creator.isDebug = false;
        creator.initMode = DLCSystem.InitMode.Other;
        menu.SetActive(true);
        manager = DLCManager.Instance;
        // Each test's server picks its own free port, so this also catches a manager that survived
        // from an earlier test with that test's address.
        Assert.Equal(creator.dlcUrl, manager.dlcUrl);
        // Hands over the catalogue directly. Tests that change the rows call Init again, and do so
        // before they make an entry.
        manager.Init(packedConfig);
        host.Step();
    }

    public async Task DisposeAsync()
    {
        // The recorder and the folder override are static state and would otherwise leak into
        // later tests.
        Log.MessageLogged -= recorder;
        AppInfo.DataFolderOverride = null;
        catalogue.Uninstall();
        host.Dispose();
        await server.DisposeAsync();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>An animal card with the download controls exactly as the menu scene's generator puts them on.</summary>
    Entry MakeEntry(DataController.animal animal)
    {
        var canvas = UiBuild.Canvas("Animals").Owner;
        var card = UiBuild.Node(canvas.Transform, animal.ToString());
        card.sizeDelta = new System.Numerics.Vector2(200, 214);
        // Inactive while it is put together, so the components come alive only once the button,
        // the controls and the listeners are in place.
        card.Owner.SetActive(false);
        var button = card.Owner.AddComponent<ButtonAnimal>();
        // Together with the data controller's current location this decides the bundle: WOLF with
        // HILLS gives "wolf_hills". The location must therefore be set before the entry is made.
        button.buttonAnimal = animal;
        MenuDownloads.AddTo(card, button, 22);
        var d = card.Owner.GetComponent<DLCDownloader>()!;
        var e = new Entry
        {
            Button = button, Check = card.Owner.GetComponent<CheckForDownloadDlc>()!, Downloader = d,
            Offer = d.downloadButton!, Frame = d.downloadFrame!, Bar = d.progressBar!,
            Percent = d.progressText!, Amounts = d.bytesText!, Error = d.errorText!,
        };
        d.onDownloaded.AddListener(() => e.Downloaded++);
        d.onError.AddListener(() => e.Errors++);
        // The animal screen switches the card on.
        card.Owner.SetActive(true);
        return e;
    }

    /// <summary>
    /// Runs frames until the condition holds. The condition is tested first, so one that is already
    /// true costs no frame. The limit is real time, because the server works in real time, and the
    /// short sleep leaves the transfer room between frames.
    /// </summary>
    void StepUntil(Func<bool> done, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            host.Step();
            Thread.Sleep(2);
        }
    }

    string Dlc => Path.Combine(dataDir, "dlc");
    /// <summary>
    /// The folder may not exist before the first download, and that counts as no files.
    /// </summary>
    string[] FilesInDlc => Directory.Exists(Dlc) ? Directory.GetFiles(Dlc).Select(Path.GetFileName).Order().ToArray()! : Array.Empty<string>();
    /// <summary>
    /// Copies the texts under the lock, so the caller can go through them while logging continues.
    /// </summary>
    IEnumerable<string> Errors { get { lock (logs) return logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); } }

    [Fact]
    public void Two_entries_download_at_once_then_the_scene_loads_from_its_bundle_and_plays()
    {
        var wolf = MakeEntry(DataController.animal.WOLF);
        var fox = MakeEntry(DataController.animal.FOX);
        Assert.Equal("wolf_hills", wolf.Check.bundleName);
        Assert.True(wolf.Offer.ActiveSelf);
        Assert.False(wolf.Frame.ActiveSelf);

        var percents = new List<float>();
        wolf.Downloader.DownloadFile();
        fox.Downloader.DownloadFile();
        Assert.False(wolf.Offer.ActiveSelf);
        Assert.True(wolf.Frame.ActiveSelf);
        // Samples the bar every frame. It also stops at the first error, so a failure shows up in
        // the checks below and not as a timeout.
        StepUntil(() =>
        {
            percents.Add(wolf.Bar.value);
            return wolf.Downloaded + fox.Downloaded == 2 || wolf.Errors + fox.Errors > 0;
        });
        host.Step();
        Assert.Empty(Errors);
        Assert.Equal(new[] { "fox_hills", "wolf_hills" }, FilesInDlc);
        Assert.Equal("100 %", wolf.Percent.text);
        // The spelling is the label's own text. The exact matches and the pattern in this class
        // depend on it.
        Assert.Equal("Recieved : Completed", wolf.Amounts.text);
        Assert.Equal(100f, percents.Max());
        // The entry's check ran again on completion: nothing left to offer.
        Assert.False(wolf.Offer.ActiveSelf);
        Assert.False(wolf.Frame.ActiveSelf);
        Assert.True(manager.IsDLCDownloaded("wolf_hills"));

        // The loading screen of the menu takes it from here, as the menu's last screen does.
        var loading = registry.Owner.AddComponent<Loading>();
        loading.Progress = UiBuild.Slider(UiBuild.Canvas("LoadingScreen").Transform, "Progress");
        var progress = new List<float>();
        loading.Progress.onValueChanged.AddListener(() => progress.Add(loading.Progress.value));
        // With the location set to HILLS during setup, GetSceneName now leads to WOLF_HILLS.
        data.currentAnimal = DataController.animal.WOLF;
        Loading.LoadLevel(data.GetSceneName());
        StepUntil(() => host.Scene.Name == "WOLF_HILLS");
        Assert.NotEmpty(progress);
        // The loading screen's slider runs from 0 to 1, unlike the entry's bar, which runs to 100.
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));

        host.Step(300);
        // Nothing of the menu's loading screen follows the player into the game.
        Assert.Null(Find.Component<Loading>());
        Assert.DoesNotContain(logs, l => l.Text.Contains("no loading screen"));
        Assert.Contains(logs, l => l.Text == "Scene from bundle is loaded!");
        // The bundle is no longer held open once its scene is running, and the scene plays on
        // without it.
        Assert.False(manager.IsDLCLoaded("wolf_hills"));
        Assert.Empty(Errors);
        var roster = MainController.Get<AnimalController>();
        Assert.NotNull(roster?.currentPlayer);
        Assert.True(roster!.currentPlayer!.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_savanna_scene_comes_from_the_server_and_then_starts_by_its_name_with_the_wolf_on_the_savanna()
    {
        // Before the download, asking for the scene by name says where to get it.
        Assert.True(DownloadedScenes.TryLoad("WOLF_SAVANNA", out var why));
        // TryLoad returned true although nothing loaded: true means the name is treated as a
        // download, and the out value says why it could not start.
        Assert.Contains("not on this device yet", why);
        // False although this class's own catalogue lists the bundle, so TryLoad does not go by
        // the rows given to the manager in setup.
        Assert.False(DownloadedScenes.TryLoad("WOLF_HILLS", out _));

        data.currentLocation = DataController.location.SAVANNA;
        var wolf = MakeEntry(DataController.animal.WOLF);
        Assert.Equal("wolf_savanna", wolf.Check.bundleName);
        wolf.Downloader.DownloadFile();
        StepUntil(() => wolf.Downloaded + wolf.Errors > 0);
        Assert.Equal(0, wolf.Errors);
        Assert.Equal(new[] { "wolf_savanna" }, FilesInDlc);

        // The bundle the server sent is the one the game's own catalogue describes.
        Assert.True(DownloadedScenes.TryLoad("WOLF_SAVANNA", out why), why);
        Assert.Null(why);
        StepUntil(() => host.Scene.Name == "WOLF_SAVANNA");
        host.Step(300);
        Assert.Empty(Errors);
        // Asked of the registry again after the load, not of the data field, which was filled
        // before it.
        Assert.Equal(DataController.location.SAVANNA, MainController.Get<DataController>()!.currentLocation);
        var player = MainController.Get<AnimalController>()!.currentPlayer!;
        Assert.Equal(AnimalController.EntityTypes.Wolf, player.animalType);
        Assert.True(player.Owner.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Cancelling_mid_way_or_leaving_the_screen_leaves_no_file_and_the_entry_offers_the_download_again(bool button)
    {
        var wolf = MakeEntry(DataController.animal.WOLF);
        // At 50,000 bytes a second the download is still under way when it reaches ten percent.
        await using var slowServer = await BundleServer.StartAsync(throttle: 50_000);
        foreach (var f in Directory.GetFiles(Path.Combine(server.Root, DlcCatalogue.Project)))
            File.Copy(f, Path.Combine(Directory.CreateDirectory(Path.Combine(slowServer.Root, DlcCatalogue.Project)).FullName, Path.GetFileName(f)));
        manager.dlcUrl = slowServer.Server.BaseAddress.ToString();
        // The entry was set up while the manager still had the fast server's address. Init makes
        // it take up the new one.
        wolf.Downloader.Init();

        wolf.Downloader.DownloadFile();
        StepUntil(() => wolf.Downloader.progress >= 10);
        Assert.Matches(@"^Recieved : \d+ / \d+ kb$", wolf.Amounts.text);
        // Both ways must end alike: the cancel button, or the card being switched off as when the
        // player leaves the screen, and then on again.
        if (button) wolf.Downloader.CancelDownload();
        else
        {
            wolf.Button.Owner.SetActive(false);
            host.Step(5);
            wolf.Button.Owner.SetActive(true);
        }
        // The offer is back at once, before the transfer has wound down. The folder can be checked
        // only after downloading has turned false.
        Assert.True(wolf.Offer.ActiveSelf);
        Assert.False(wolf.Frame.ActiveSelf);
        StepUntil(() => !wolf.Downloader.downloading);
        host.Step();
        Assert.Equal("Canceled", wolf.Amounts.text);
        Assert.Equal("0 %", wolf.Percent.text);
        Assert.Contains(logs, l => l.Text == "Canceled");
        Assert.Empty(FilesInDlc);
        // Repeats the check against the disk, so the offer rests on the bundle's absence and not
        // just on the cancel having shown it.
        wolf.Check.Init();
        Assert.True(wolf.Offer.ActiveSelf);
    }

    [Theory]
    [InlineData("missing", "answered 404", "Not available on the server")]
    [InlineData("checksum", "does not match its checksum", "Download damaged, try again")]
    [InlineData("read-only", "cannot be written to", "The download cannot be saved")]
    public void A_failed_download_says_why_on_the_entry_and_offers_it_again(string fault, string message, string shown)
    {
        var row = packedConfig!.dlcList.First(r => r.name == "wolf_hills");
        // Makes a new list, so the catalogue shared between the tests stays whole.
        var rows = packedConfig.dlcList.Where(r => r != row).ToList();
        // "missing" lists a bundle that the server does not have. "checksum" keeps the name and
        // size but expects another hash, so the download arrives in full and then fails. The
        // remaining case keeps the true row, as its fault lies in the folder.
        rows.Add(fault switch
        {
            "missing" => new DLCData { name = "zebre_hills", size = row.size, sha256 = row.sha256 },
            "checksum" => new DLCData { name = row.name, size = row.size, sha256 = new string('e', 64) },
            _ => row,
        });
        // /proc takes no new folders, even from root.
        if (fault == "read-only") manager.dlcDir = "/proc/herdlands-test/dlc";
        manager.Init(new DLCConfig { dlcList = rows });
        var e = MakeEntry(fault == "missing" ? DataController.animal.ZEBRE : DataController.animal.WOLF);
        Assert.True(e.Offer.ActiveSelf);

        e.Downloader.DownloadFile();
        StepUntil(() => e.Errors > 0 || e.Downloaded > 0);
        Assert.Equal(0, e.Downloaded);
        // The card shows a short text for the player, while lastError and the log carry the
        // detailed reason.
        Assert.Equal(shown, e.Error.text);
        Assert.Contains(message, e.Downloader.lastError);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("Download error! Info: ") && l.Text.Contains(message));
        Assert.True(e.Offer.ActiveSelf);
        Assert.False(e.Frame.ActiveSelf);
        Assert.Empty(FilesInDlc);
        Assert.False(manager.IsDLCDownloaded(e.Check.bundleName));
    }

    [Fact]
    public void A_bundle_altered_after_its_download_is_deleted_and_the_loading_screen_says_so()
    {
        // A listed bundle has a path whether or not its file exists.
        var path = manager.GetDLCPath("wolf_hills")!;
        Assert.False(manager.IsDLCDownloaded("wolf_hills"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The server's file name carries a suffix that the local one does not:
        // "wolf_hills_Android" is stored as "wolf_hills".
        File.Copy(Path.Combine(packedFolder!, DlcCatalogue.Project, "wolf_hills" + DLCManager.ServerSuffix), path);
        Assert.True(manager.IsDLCDownloaded("wolf_hills"));
        // Overwrites one byte in place. The length stays the same, so the size cannot give the
        // change away and the checksum has to.
        using (var f = new FileStream(path, FileMode.Open)) { f.Position = 100; f.WriteByte(0x55); }

        string? failed = null;
        // True only says that loading has begun. The failure arrives through the callback while
        // frames are run.
        Assert.True(manager.LoadSceneFromDLC("wolf_hills", null, why => failed = why));
        StepUntil(() => failed != null, 5);
        Assert.Contains(Errors, l => l.Contains("does not match its checksum"));
        Assert.False(File.Exists(path));
        Assert.False(manager.IsDLCDownloaded("wolf_hills"));
        Assert.NotEqual("WOLF_HILLS", host.Scene.Name);
    }

    [Fact]
    public void The_catalogue_answers_by_exact_name_and_says_where_each_bundle_comes_from()
    {
        // Names are compared with their case, so the scene's upper-case name finds nothing
        // although "wolf_hills" is listed.
        Assert.Null(manager.GetDLCPath("WOLF_HILLS"));
        Assert.Null(manager.FoundDLC("bear_hills"));
        Assert.False(manager.LoadSceneFromDLC("bear_hills", null));
        Assert.Equal(Path.Combine(dataDir, "dlc", "fox_hills"), manager.GetDLCPath("fox_hills"));
        // The address is the server's base, the project folder, the bundle name and the platform
        // suffix. In debug mode, below, it becomes a local file under the working directory,
        // without the suffix.
        Assert.Equal(server.Server.BaseAddress + DlcCatalogue.Project + "/fox_hills_Android", manager.GetDLCUrl("fox_hills"));
        manager.isDebug = true;
        Assert.Equal("file://" + Path.GetFullPath(Path.Combine("AssetBundles_Editor", "fox_hills")), manager.GetDLCUrl("fox_hills"));

        // A later menu's creator leaves the settings alone.
        var again = new SceneObject("Menu again");
        again.SetActive(false);
        // This address is never contacted. It only has to differ from the manager's, to show that
        // a second creator does not replace it.
        again.AddComponent<DLCManagerCreator>().dlcUrl = "http://127.0.0.1:1";
        again.SetActive(true);
        Assert.NotEqual("http://127.0.0.1:1", manager.dlcUrl);
        Assert.Same(manager, DLCManager.Instance);
    }

    [Fact]
    public void Progress_is_whole_percent_and_truncated_kilobytes()
    {
        var e = MakeEntry(DataController.animal.WOLF);
        // Set by hand, so Progress can be tested with exact numbers and no transfer running.
        e.Downloader.downloading = true;
        // 1,234,567 of 5,000,000 is 24.69 percent, cut to 24. A kilobyte is 1000 bytes here, so
        // 1234.567 becomes 1234; dividing by 1024 would give 1205.
        e.Downloader.Progress(1_234_567, 5_000_000);
        host.Step();
        Assert.Equal(24f, e.Downloader.progress);
        Assert.Equal("24% ", e.Percent.text);
        Assert.Equal("Recieved : 1234 / 5000 kb", e.Amounts.text);
        Assert.Equal(24f, e.Bar.value);
    }

    [Fact]
    public void A_built_in_scene_or_a_bundle_already_here_offers_no_download()
    {
        // Putting the scene back in the build list makes it a built-in one, so its catalogue row
        // no longer leads to an offer.
        host.Runtime.Scenes.SetBuildList(host.Runtime.Scenes.BuildList.Append("WOLF_HILLS").ToList());
        Assert.False(MakeEntry(DataController.animal.WOLF).Offer.ActiveSelf);
        var fox = manager.GetDLCPath("fox_hills")!;
        Directory.CreateDirectory(Path.GetDirectoryName(fox)!);
        // Four characters are no bundle, yet the offer disappears: for the entry it is enough that
        // the file is there.
        File.WriteAllText(fox, "here");
        Assert.False(MakeEntry(DataController.animal.FOX).Offer.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_loadBundle_the_entry_opens_the_download_and_a_bundle_that_does_not_open_is_deleted(bool good)
    {
        if (!good)
        {
            // Matches its catalogue row, but is no bundle: what a broken content build would publish.
            var junk = server.Add(DlcCatalogue.Project + "/wolf_hills" + DLCManager.ServerSuffix, 5000);
            // Size and checksum are those of the random bytes, so the download itself succeeds and
            // only opening the bundle can fail.
            manager.Init(new DLCConfig { dlcList = { new DLCData { name = "wolf_hills", size = junk.Size, sha256 = junk.Sha256 } } });
        }
        var e = MakeEntry(DataController.animal.WOLF);
        e.Downloader.loadBundle = true;
        int ready = 0;
        e.Downloader.onBundleLoaded.AddListener(() => ready++);
        e.Downloader.DownloadFile();
        // Waits for the bundle to be open, which comes after the download has finished.
        StepUntil(() => ready > 0 || e.Errors > 0);
        if (good)
        {
            Assert.True(manager.IsDLCLoaded("wolf_hills"));
            // With loadBundle the final texts differ from a plain download, which ends with
            // "Recieved : Completed" and "100 %".
            Assert.Equal("Completed!", e.Amounts.text);
            Assert.Equal("100% ", e.Percent.text);
            Assert.Equal(100f, e.Bar.value);
            // The open bundle is used as it is: the scene loads without reading the file again.
            File.Delete(manager.GetDLCPath("wolf_hills")!);
            Assert.True(manager.LoadSceneFromDLC("wolf_hills", null));
            StepUntil(() => host.Scene.Name == "WOLF_HILLS");
        }
        else
        {
            Assert.Equal(0, ready);
            Assert.Contains(logs, l => l.Text == "Failed to load bundle wolf_hills");
            Assert.Equal("Download damaged, try again", e.Error.text);
            Assert.True(e.Offer.ActiveSelf);
            // The file passed its checks on arrival, so it has to be deleted when it fails to
            // open. Otherwise its presence would hide the offer to download it again.
            Assert.Empty(FilesInDlc);
        }
    }
}
