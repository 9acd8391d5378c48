/*
 * Exercises bundles from packing to reloading: BundleTool packs scenes from a temporary content
 * folder, Bundle opens the archive, and the scenes in it are loaded into a test host. The first
 * tests follow a good bundle through opening, loading, unloading and restarting by name. The rest
 * build small archives in memory, each with one thing wrong, and expect an exact reason while
 * files, assets and the running scene stay as they were. Failures are returned to the caller and
 * also written to the log, which LogCapture records.
 */
using System.Collections;
using System.IO.Compression;
using System.Text;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Tests.Documents;
using Herdlands.Tools;

namespace Herdlands.Engine.Tests.Bundles;

/// <summary>Opens a bundle from a routine, the way a downloader waits for it.</summary>
public class BundleWaiter : Component
{
    /// <summary>
    /// Read when the routine first runs, so it has to be set before StartRoutine.
    /// </summary>
    public string path = "";
    /// <summary>
    /// Null until the routine has taken its first step; tests read it only after finished is true.
    /// </summary>
    public BundleOpenOperation? op;
    public readonly List<float> progress = new();
    public bool finished;
    public IEnumerator Open()
    {
        op = Bundle.OpenAsync(path);
        while (!op.IsDone)
        {
            // Sampled before each wait, so the list holds values from before completion; the final
            // value of 1 is checked on the operation itself.
            progress.Add(op.Progress);
            yield return op;
        }
        finished = true;
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so no test sees another's host, folders or captured
/// log.
/// </summary>
public class BundleTests : IDisposable
{
    readonly TestHost host = new();
    readonly TempDir content = new();
    readonly TempDir output = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        content.Dispose();
        output.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Writes a scene that reaches other files in each supported way: a scene by include, a
    /// template by instance, and assets by name. Nothing refers to unrelated.json or unused.json,
    /// so they must stay out of the pack. The clip "game-roar" has no file here; a test that loads
    /// the scene registers it first.
    /// </summary>
    void WriteContent()
    {
        content.Write("scenes/hills/base.json", """{"objects": [{"id": "ground", "name": "Ground", "layer": "Terrain"}]}""");
        // The override gives the player 120 hp over the template's 90, and "other" points at an id
        // defined in the included file, so loading has to resolve both across documents.
        content.Write("scenes/WOLF_HILLS.json", """
        {"objects": [
          {"include": "scenes/hills/base.json"},
          {"instance": "templates/wolf.json", "name": "Player", "overrides": {"Health.hp": 120}},
          {"name": "Hud", "components": [{"type": "Everything", "fields": {
            "sprite": {"asset": "pack_wolf_face"}, "anyAsset": {"asset": "pack_wolf_lines", "type": "TextAsset"}, "clip": {"asset": "game-roar"}, "other": {"ref": "ground"}}}]}
        ]}
        """);
        content.Write("scenes/unrelated.json", """{"objects": []}""");
        content.Write("templates/wolf.json", """{"objects": [{"name": "Wolf", "components": [{"type": "Health", "fields": {"hp": 90}}]}]}""");
        content.Write("templates/unused.json", """{"objects": [{"name": "Unused"}]}""");
        content.Write("assets/pack_wolf_face.json", """{"type": "Sprite", "fields": {"Source": "avatar:Wolf"}}""");
        content.Write("text/pack_wolf_lines.csv", "key,en\nhowl,Awoo\n");
    }

    /// <summary>
    /// Runs the packing tool inside the test process and returns the bundle's path. The file name
    /// matters, since later checks expect "wolf_hills" as the bundle's name. A non-zero exit code
    /// fails the test with the tool's own error text.
    /// </summary>
    string Pack(params string[] scenes)
    {
        var file = Path.Combine(output.Path, "wolf_hills");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = BundleTool.Run(new[] { "pack", "--content", content.Path, "--out", file }.Concat(scenes).ToArray(), stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        return file;
    }

    [Fact]
    public void A_bundle_packed_by_the_tool_opens_in_the_background_lists_its_scenes_and_loads_one()
    {
        WriteContent();
        var file = Pack("scenes/WOLF_HILLS.json");
        // With the sources gone, a file left out of the pack cannot be found on disk by accident.
        Directory.Delete(content.Path, recursive: true); // the bundle carries everything its scene uses

        // The manifest comes first and the other entries follow in ordinal order, where capitals
        // sort before small letters, so WOLF_HILLS precedes hills.
        using (var zip = ZipFile.OpenRead(file))
            Assert.Equal(new[] { "bundle.json", "assets/pack_wolf_face.json", "scenes/WOLF_HILLS.json", "scenes/hills/base.json", "templates/wolf.json", "text/pack_wolf_lines.csv" },
                zip.Entries.Select(e => e.FullName));

        var roar = new SoundClip("game-roar");
        Assets.Register(roar);                                          // assets the game itself registers stay outside the bundle
        var waiter = host.Create<BundleWaiter>("Waiter");
        waiter.path = file;
        waiter.StartRoutine(waiter.Open());
        // Opening runs in the background, so the loop both steps the host, which resumes the
        // routine, and sleeps to let real time pass. The limit of 600 turns makes a stuck open
        // fail rather than hang.
        for (int i = 0; i < 600 && !waiter.finished; i++) { host.Step(); Thread.Sleep(1); }
        Assert.True(waiter.finished);
        var op = waiter.op!;
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        Assert.All(waiter.progress, p => Assert.InRange(p, 0f, 1f));
        var bundle = op.Bundle!;
        Assert.Equal("wolf_hills", bundle.Name);
        Assert.Equal(new[] { "scenes/WOLF_HILLS.json" }, bundle.ScenePaths);
        Assert.True(bundle.IsLoaded);

        var load = bundle.LoadSceneAsync(bundle.ScenePaths[0]);
        var seen = new List<float>();
        // Loading advances as the host steps, so progress is sampled between steps, for at most
        // 120 of them.
        for (int i = 0; i < 120 && !load.IsDone; i++) { seen.Add(load.Progress); host.Step(); }
        Assert.True(load.IsDone && load.Succeeded);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        var scene = host.Runtime.Scenes.ActiveScene;
        Assert.Equal("WOLF_HILLS", scene.Name);
        // Objects from the include come before the scene's own, in the order the document lists
        // them; the indexes used below rely on this.
        Assert.Equal(new[] { "Ground", "Player", "Hud" }, scene.Roots.Select(r => r.Name));
        Assert.Equal(120, scene.Roots[1].GetComponent<Health>()!.hp);
        var hud = scene.Roots[2].GetComponent<Everything>()!;
        Assert.Equal("avatar:Wolf", hud.sprite!.Source);
        Assert.Equal("key,en\nhowl,Awoo\n", ((TextAsset)hud.anyAsset!).Text);
        // Same rather than Equal: the scene must hold the very clip the game registered, not a
        // copy.
        Assert.Same(roar, hud.clip);
        Assert.Same(scene.Roots[0], hud.other);
        Assert.Null(Assets.Get<Sprite>("pack_wolf_face"));                   // a bundle's assets are its own

        bundle.Unload();
        Assert.False(bundle.IsLoaded);
        Assert.False(scene.Roots[1].IsDestroyed);                       // what was loaded from it stays
        // Loading after Unload returns false, logs the reason and leaves the active scene in
        // place.
        Assert.False(bundle.LoadScene("scenes/WOLF_HILLS.json"));
        Assert.Contains(log.Errors, e => e == "scene 'WOLF_HILLS' could not be loaded: bundle 'wolf_hills' is unloaded");
        Assert.Same(scene, host.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void The_tool_refuses_to_pack_a_scene_that_does_not_read_and_lists_a_packed_bundle()
    {
        WriteContent();
        // Counter.total takes a whole number, so true makes the document valid JSON that still
        // fails to read.
        content.Write("scenes/broken.json", """{"objects": [{"name": "A", "components": [{"type": "Counter", "fields": {"total": true}}]}]}""");
        var err = new StringWriter();
        var file = Path.Combine(output.Path, "broken");
        // The exit codes differ by cause: 1 when packing fails, 2 when the arguments are
        // incomplete, 0 on success. A failed pack leaves no output file.
        Assert.Equal(1, BundleTool.Run(new[] { "pack", "--content", content.Path, "--out", file, "scenes/broken.json" }, new StringWriter(), err));
        Assert.Equal("pack failed: scenes/broken.json: A: Counter.total: expected a whole number, found true", err.ToString().Trim());
        Assert.False(File.Exists(file));
        Assert.Equal(2, BundleTool.Run(new[] { "pack" }, new StringWriter(), new StringWriter()));

        var packed = Pack("scenes/WOLF_HILLS.json");
        var listed = new StringWriter();
        Assert.Equal(0, BundleTool.Run(new[] { "list", packed }, listed, new StringWriter()));
        Assert.Contains("  scene scenes/WOLF_HILLS.json", listed.ToString());
        Assert.Contains("  file templates/wolf.json", listed.ToString());
    }

    [Fact]
    public void A_scene_once_loaded_from_a_bundle_restarts_by_name_reading_the_file_again()
    {
        WriteContent();
        Assets.Register(new SoundClip("game-roar"));
        var file = Pack("scenes/WOLF_HILLS.json");
        var bundle = Bundle.Open(file, out var error)!;
        Assert.Null(error);
        Assert.True(bundle.LoadScene("scenes/WOLF_HILLS.json"));
        // Unloading before the restart shows that the scene's name alone leads back to the bundle
        // file, without the opened bundle.
        bundle.Unload();
        var first = host.Runtime.Scenes.ActiveScene;
        // Marks the first copy of the scene; finding 120 again after the reload proves the player
        // was rebuilt from the file and not carried over.
        first.Roots[1].GetComponent<Health>()!.hp = 1;

        host.Runtime.Scenes.ReloadActiveScene();
        var again = host.Runtime.Scenes.ActiveScene;
        Assert.NotSame(first, again);
        Assert.Equal("WOLF_HILLS", again.Name);
        Assert.Equal(120, again.Roots[1].GetComponent<Health>()!.hp);

        // The file is removed after a good reload, so the next load by name has nothing to read
        // and must fail without tearing down the current scene.
        File.Delete(file);
        host.Runtime.Scenes.LoadScene("WOLF_HILLS");
        Assert.Same(again, host.Runtime.Scenes.ActiveScene);            // the bundle is gone: the player stays where they are
        Assert.False(again.Roots[1].IsDestroyed);
        Assert.Contains(log.Errors, e => e == "scene 'WOLF_HILLS' could not be loaded: bundle 'wolf_hills' refused: the file does not exist");
    }

    // ---------------- refused bundles ----------------

    static byte[] Zip(params (string Name, string Text, CompressionLevel Level)[] entries)
    {
        // Entry names are written just as given, which lets the cases below plant absolute paths,
        // parent folders and control characters.
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text, level) in entries)
            {
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        // Taken only after the using block has ended, because ZipArchive writes its central
        // directory when disposed.
        return ms.ToArray();
    }

    /// <summary>
    /// The name "b" differs from the file name "b.bundle", so the expected messages show which of
    /// the two a failure reports.
    /// </summary>
    const string Manifest = """{"name": "b", "scenes": ["scenes/a.json"]}""";
    const string GoodScene = """{"objects": [{"name": "A", "components": [{"type": "Counter", "fields": {"total": 1}}]}]}""";
    /// <summary>
    /// Uncompressed entries keep their text as plain bytes in the archive, which Flip needs to find
    /// its marker.
    /// </summary>
    const CompressionLevel Store = CompressionLevel.NoCompression;

    static byte[] Good() => Zip(("bundle.json", Manifest, Store), ("scenes/a.json", GoodScene, Store));

    /// <summary>
    /// Changes one letter after the marker's opening quote by flipping its case bit: "Counter"
    /// becomes "counter". Length and JSON syntax stay valid, so only the checksum can tell. The
    /// marker must occur in the data.
    /// </summary>
    static byte[] Flip(byte[] data, string marker)
    {
        var copy = (byte[])data.Clone();
        var m = Encoding.UTF8.GetBytes(marker);
        int at = copy.AsSpan().IndexOf(m);
        copy[at + 1] ^= 0x20;
        return copy;
    }

    /// <summary>
    /// Each case holds a label, a function that builds the archive when the test runs, and the
    /// exact error. Failures in the archive, its manifest or its JSON syntax name the file,
    /// 'b.bundle'; documents that parse but do not read name the manifest's 'b'. Some bad entries,
    /// such as templates/deep.json, are used by no scene, so entries are checked whether or not
    /// they are needed. That one has 600 levels against a limit of 512, yet its 1200 characters
    /// stay below the size limit.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Refused => new()
    {
        { "truncated", () => Good()[..(Good().Length / 2)],
            "bundle 'b.bundle' refused: it is not a readable bundle archive (no directory at its end)" },
        { "not an archive", () => Encoding.UTF8.GetBytes("<html>404 Not Found</html>"),
            "bundle 'b.bundle' refused: it is not a readable bundle archive (no directory at its end)" },
        { "corrupt entry", () => Flip(Good(), "\"Counter\""),
            "bundle 'b.bundle' refused: entry 'scenes/a.json' is corrupt (checksum mismatch)" },
        { "path leaving its folder", () => Zip(("bundle.json", Manifest, Store), ("scenes/a.json", GoodScene, Store), ("../../evil.json", "{}", Store)),
            "bundle 'b.bundle' refused: entry '../../evil.json' has a bad name: '../../evil.json' leaves its folder" },
        { "absolute path", () => Zip(("bundle.json", Manifest, Store), ("/etc/evil", "x", Store)),
            "bundle 'b.bundle' refused: entry '/etc/evil' has a bad name: '/etc/evil' is absolute" },
        { "backslash path", () => Zip(("bundle.json", Manifest, Store), ("scenes\\..\\..\\evil.json", "{}", Store)),
            "bundle 'b.bundle' refused: entry 'scenes\\..\\..\\evil.json' has a bad name: it holds a backslash" },
        { "drive path", () => Zip(("bundle.json", Manifest, Store), ("C:/evil.json", "{}", Store)),
            "bundle 'b.bundle' refused: entry 'C:/evil.json' has a bad name: 'C:/evil.json' names a drive" },
        { "control characters in a name", () => Zip(("bundle.json", Manifest, Store), ("scenes/a.json", GoodScene, Store), ("x\n2026-01-01 00:00:00.000 [INFO] Herdlands stopped", "{}", Store)),
            "bundle 'b.bundle' refused: entry 'x\\n2026-01-01 00:00:00.000 [INFO] Herdlands stopped' has a bad name: 'x\\n2026-01-01 00:00:00.000 [INFO] Herdlands stopped' holds a control character" },
        { "JSON nested too deep", () => Zip(("bundle.json", Manifest, Store), ("scenes/a.json", GoodScene, Store), ("templates/deep.json", new string('[', 600) + new string(']', 600), Store)),
            "bundle 'b.bundle' refused: templates/deep.json: JSON nested deeper than 512 levels at line 1" },
        { "oversized entry", () => Zip(("bundle.json", Manifest, Store), ("scenes/a.json", GoodScene, Store), ("text/huge.txt", new string('x', 5000), CompressionLevel.Optimal)),
            "bundle 'b.bundle' refused: entry 'text/huge.txt' is too large (5000 bytes; the limit is 4096)" },
        { "no manifest", () => Zip(("scenes/a.json", GoodScene, Store)),
            "bundle 'b.bundle' refused: it has no bundle.json" },
        { "manifest naming a missing scene", () => Zip(("bundle.json", """{"scenes": ["scenes/gone.json"]}""", Store)),
            "bundle 'b.bundle' refused: bundle.json: scene 'scenes/gone.json' is not in the bundle" },
        { "document that does not read", () => Zip(("bundle.json", Manifest, Store), ("scenes/a.json", """{"objects": [{"name": "A", "components": [{"type": "Nope"}]}]}""", Store)),
            "bundle 'b' refused: scenes/a.json: A: Nope: unknown component type 'Nope'" },
        { "template that does not read", () => Zip(("bundle.json", Manifest, Store), ("scenes/a.json", """{"objects": [{"instance": "templates/t.json"}]}""", Store), ("templates/t.json", """{"objects": [{"name": "T", "layer": "Lava"}]}""", Store)),
            "bundle 'b' refused: templates/t.json: T: layer: unknown layer 'Lava'" },
        { "malformed json", () => Zip(("bundle.json", Manifest, Store), ("scenes/a.json", GoodScene, Store), ("templates/x.json", "{\"objects\": [", Store)),
            "bundle 'b.bundle' refused: templates/x.json: not valid JSON at line 1, column 14: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_bundle_is_refused_with_its_reason_and_touches_nothing(string what, Func<byte[]> make, string expected)
    {
        var folder = Path.Combine(output.Path, "dlc");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "b.bundle");
        File.WriteAllBytes(file, make());
        // Listed after the bundle itself is written, so any later difference comes from opening
        // it. Sorting is needed because the file system promises no order.
        var before = Directory.GetFileSystemEntries(output.Path, "*", SearchOption.AllDirectories).Order().ToArray();
        var textAssets = Assets.All<TextAsset>().Count();
        // A lone marker object: finding it as the single root afterwards shows that the refused
        // bundle neither added to the scene nor cleared it.
        host.Create("Keep");

        // Wait blocks until the operation is done, so no host steps are needed. The 4096-byte
        // limit lets the ordinary documents through and stops the 5000-byte entry.
        var op = Bundle.OpenAsync(file, limits: new BundleLimits { MaxEntryBytes = 4096 }).Wait();
        Assert.True(op.IsDone);
        Assert.Null(op.Bundle);
        // Written as a condition so that the failure message can carry the case's label.
        Assert.True(expected == op.Error, $"{what}:\n expected: {expected}\n actual:   {op.Error}");
        Assert.Contains(expected, log.Errors);
        Assert.Equal(before, Directory.GetFileSystemEntries(output.Path, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Equal(textAssets, Assets.All<TextAsset>().Count());
        Assert.Equal("Keep", Assert.Single(host.Scene.Roots).Name);
    }

    [Fact]
    public void An_archive_over_the_size_limit_or_missing_is_refused_before_it_is_read()
    {
        var file = Path.Combine(output.Path, "big");
        File.WriteAllBytes(file, Good());
        // Only the limit is at fault here: the last line of this test opens the same file under
        // the default limits.
        var b = Bundle.Open(file, out var error, limits: new BundleLimits { MaxArchiveBytes = 100 });
        Assert.Null(b);
        Assert.Equal($"bundle 'big' refused: the file is too large ({new FileInfo(file).Length} bytes; the limit is 100)", error);
        Assert.Null(Bundle.Open(Path.Combine(output.Path, "nothing"), out error));
        Assert.Equal("bundle 'nothing' refused: the file does not exist", error);
        Assert.NotNull(Bundle.Open(file, out error));
    }

    [Fact]
    public void A_scene_that_lies_about_its_size_is_refused()
    {
        // The central directory claims a smaller size than the stored data: reading stops at the claim and the rest is caught.
        var data = Good();
        var name = Encoding.UTF8.GetBytes("scenes/a.json");
        var span = data.AsSpan();
        // The name also occurs in the manifest's text and in the entry's local header; the central
        // directory lies at the end of the archive, so the last match is the one wanted.
        int central = span.LastIndexOf(name);                           // the file name in the central directory
        // A central header has 46 fixed bytes before the file name, and the four bytes at offset
        // 24 hold the uncompressed size.
        int header = central - 46;                                       // start of that central header
        int claimed = BitConverter.ToInt32(data, header + 24);
        // Claims ten bytes fewer than are stored, leaving the data and its checksum untouched, so
        // the refusal must come from comparing sizes.
        BitConverter.TryWriteBytes(span.Slice(header + 24, 4), claimed - 10);
        var file = Path.Combine(output.Path, "liar");
        File.WriteAllBytes(file, data);
        Assert.Null(Bundle.Open(file, out var error));
        Assert.Equal("bundle 'liar' refused: entry 'scenes/a.json' is corrupt (its size does not match)", error);
    }
}
