/*
 * Checks that opening a bundle refuses archives that would expand far beyond their file size, and
 * that honest ones open, load and list. Most tests build a zip in memory with Zip and Text, put it
 * on disk through Write, then open it with Bundle.Open or Bundle.OpenAsync under lowered limits. A
 * refusal comes back as a null bundle plus an error text, and the tests match that text. The last
 * test packs its bundle through BundleTool instead.
 */
using System.IO.Compression;
using System.Text;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Tests.Documents;
using Herdlands.Tools;

namespace Herdlands.Engine.Tests.Bundles;

/// <summary>Records the thread each instance was made on, to see where a bundle's scenes are read.</summary>
public class ThreadProbe : Component
{
    /// <summary>
    /// Static, so entries outlive a test and have to be cleared before counting. Adding takes the
    /// lock because scenes may be read on a worker thread.
    /// </summary>
    public static readonly List<int> MadeOn = new();
    public ThreadProbe() { lock (MadeOn) MadeOn.Add(Environment.CurrentManagedThreadId); }
}

/// <summary>Bundles built to hurt: multiplying includes and templates, archives that claim too much.</summary>
public class HostileBundleTests : IDisposable
{
    readonly TestHost host = new();
    readonly TempDir output = new();
    readonly TempDir content = new();
    readonly LogCapture log = new();

    /// <summary>
    /// Runs after each test case and releases the helpers in the reverse order of their making.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        content.Dispose();
        output.Dispose();
        host.Dispose();
    }

    const CompressionLevel Store = CompressionLevel.NoCompression;

    static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        var ms = new MemoryStream();
        // The zip's central directory is written when the archive is disposed, so this block has
        // to end before the bytes are taken from the stream.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                // An archive in Create mode allows one open entry at a time; the using closes this
                // one before the next is created.
                using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    static (string, byte[]) Text(string name, string text) => (name, Encoding.UTF8.GetBytes(text));

    const string Manifest = """{"name": "b", "scenes": ["scenes/a.json"]}""";

    string Write(byte[] data, string name = "b.bundle")
    {
        // Refusal messages quote this file name, so a test that writes several bundles can tell
        // them apart by it.
        var file = Path.Combine(output.Path, name);
        File.WriteAllBytes(file, data);
        return file;
    }

    // Level i holds ten includes (or ten instances) of level i + 1: ten to the power of the levels, from a tiny file.
    static byte[] Multiplying(bool templates, int levels)
    {
        var files = new List<(string, byte[])> { Text("bundle.json", Manifest) };
        for (int i = 0; i < levels; i++)
        {
            string next = templates ? $"{{\"instance\": \"templates/l{i + 1}.json\"}}" : $"{{\"include\": \"scenes/l{i + 1}.json\"}}";
            string body = string.Join(",", Enumerable.Repeat(next, 10));
            // Level 0 is the scene and lists its ten entries directly. A deeper template wraps
            // them as children of one named object, so with templates the L objects count towards
            // the total too: three levels make 10 + 100 + 1000 = 1110 objects.
            string doc = templates && i > 0 ? $"{{\"objects\": [{{\"name\": \"L{i}\", \"children\": [{body}]}}]}}" : $"{{\"objects\": [{body}]}}";
            files.Add(Text(i == 0 ? "scenes/a.json" : templates ? $"templates/l{i}.json" : $"scenes/l{i}.json", doc));
        }
        var leaf = """{"objects": [{"name": "Leaf"}]}""";
        // The leaf ends the chain: with 7 levels, documents 0 to 6 multiply by ten and l7 holds
        // the single object they all lead to.
        files.Add(Text(templates ? $"templates/l{levels}.json" : $"scenes/l{levels}.json", leaf));
        return Zip(files.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Includes_and_templates_that_multiply_stop_at_the_object_limit(bool templates)
    {
        var file = Write(Multiplying(templates, levels: 7)); // ten million objects were it expanded
        // Baseline after a full collection, so the later difference shows what the refused open
        // still holds rather than garbage.
        long before = GC.GetTotalMemory(forceFullCollection: true);

        var op = Bundle.OpenAsync(file, limits: new BundleLimits { MaxObjects = 50_000 }).Wait();

        Assert.Null(op.Bundle);
        Assert.Contains("makes more than 50000 objects with its includes and templates (the limit)", op.Error);
        // 200L << 20 is 200 MiB; holding the ten million expanded objects would be expected to
        // show up here.
        Assert.True(GC.GetTotalMemory(forceFullCollection: true) - before < 200L << 20);
        // Within the limit the same shape opens.
        Assert.NotNull(Bundle.OpenAsync(Write(Multiplying(templates, levels: 3), "small"), limits: new BundleLimits { MaxObjects = 50_000 }).Wait().Bundle);
    }

    [Fact]
    public void A_chain_of_includes_deeper_than_the_limit_is_refused()
    {
        var files = new List<(string, byte[])> { Text("bundle.json", Manifest), Text("scenes/a.json", """{"objects": [{"include": "scenes/c1.json"}]}""") };
        // Files c1 to c29 each include the next one, so the chain from the scene to c30 is 30
        // includes long, well past the limit of 16. Nothing multiplies, which leaves depth as the
        // only reason to refuse.
        for (int i = 1; i < 30; i++) files.Add(Text($"scenes/c{i}.json", $$"""{"objects": [{"include": "scenes/c{{i + 1}}.json"}]}"""));
        files.Add(Text("scenes/c30.json", """{"objects": [{"name": "End"}]}"""));
        var op = Bundle.OpenAsync(Write(Zip(files.ToArray())), limits: new BundleLimits { MaxNesting = 16 }).Wait();
        Assert.Null(op.Bundle);
        Assert.Contains("includes and templates nest more than 16 deep (the limit)", op.Error);
    }

    [Fact]
    public void Declared_sizes_are_refused_before_any_entry_is_unpacked()
    {
        // The first entry is damaged: were anything unpacked before the sizes were summed, its checksum would fail first.
        var good = Zip(Text("bundle.json", Manifest), Text("scenes/a.json", """{"objects": []}"""), ("text/a.txt", new byte[3000]), ("text/b.txt", new byte[3000]));
        var damaged = (byte[])good.Clone();
        // The first occurrence of the name is in the entry's local header, directly ahead of its
        // data, so two bytes further on lies inside the compressed content. The sizes in the
        // central directory stay intact.
        int at = damaged.AsSpan().IndexOf(Encoding.UTF8.GetBytes("bundle.json")) + "bundle.json".Length + 2;
        damaged[at] ^= 0x55;
        // The two 3000-byte texts alone declare 6000 bytes. As runs of zeros they compress to very
        // little, so only the declared sizes can pass 5000.
        var b = Bundle.Open(Write(damaged), out var error, limits: new BundleLimits { MaxTotalBytes = 5000 });
        Assert.Null(b);
        Assert.Equal("bundle 'b.bundle' refused: its entries declare more than 5000 bytes unpacked (the limit)", error);
    }

    [Fact]
    public void The_entry_count_is_read_from_the_directory_before_it_is_parsed()
    {
        // Forty texts plus the manifest give the 41 entries named in the error.
        var files = Enumerable.Range(0, 40).Select(i => Text($"text/t{i}.txt", "x")).Prepend(Text("bundle.json", Manifest)).ToArray();
        var data = Zip(files);
        Assert.Null(Bundle.Open(Write(data), out var error, limits: new BundleLimits { MaxEntries = 10 }));
        Assert.Equal("bundle 'b.bundle' refused: its directory lists 41 entries; the limit is 10", error);

        // A directory that claims millions of records is refused on the claim, never parsed.
        var end = data.AsSpan().LastIndexOf(new byte[] { 0x50, 0x4b, 5, 6 });
        // In the zip end record, offset 8 holds the entry count for this disk and offset 10 the
        // total. Both are overwritten so that they agree on 65535, while the directory itself
        // still holds 41 records.
        BitConverter.TryWriteBytes(data.AsSpan(end + 8, 2), (ushort)0xFFFF);
        BitConverter.TryWriteBytes(data.AsSpan(end + 10, 2), (ushort)0xFFFF);
        Assert.Null(Bundle.Open(Write(data, "liar"), out error));
        Assert.Equal("bundle 'liar' refused: its directory lists 65535 entries; the limit is 20000", error);
        // With the limit raised above 65535 the count check passes, so the refusal has to come
        // from comparing the claim with the directory itself.
        Assert.Null(Bundle.Open(Write(data, "liar2"), out error, limits: new BundleLimits { MaxEntries = 70_000 }));
        Assert.StartsWith("bundle 'liar2' refused: it is not a readable bundle archive (its directory claims 65535 entries in", error);
    }

    [Fact]
    public void A_bundle_s_scenes_are_read_off_the_main_thread_and_not_again_on_the_first_load()
    {
        var scene = """{"objects": [{"name": "Probe", "components": [{"type": "ThreadProbe"}]}]}""";
        var file = Write(Zip(Text("bundle.json", Manifest), Text("scenes/a.json", scene)));
        lock (ThreadProbe.MadeOn) ThreadProbe.MadeOn.Clear();
        int main = Environment.CurrentManagedThreadId;

        var op = Bundle.OpenAsync(file);
        // Polls for at most 500 × 5 ms, about 2.5 seconds, so a stuck open fails the test instead
        // of hanging it.
        for (int i = 0; i < 500 && !op.IsDone; i++) { Thread.Sleep(5); op.Poll(); }
        Assert.Null(op.Error);
        Assert.True(op.Bundle!.LoadScene("scenes/a.json"));
        host.Step();

        Assert.Equal("Probe", Assert.Single(host.Scene.Roots).Name);
        // Exactly one instance means that LoadScene used the objects read during the open; a
        // second reading would have made a second probe.
        int made = Assert.Single(ThreadProbe.MadeOn);
        Assert.NotEqual(main, made);
    }

    [Fact]
    public void The_tool_lists_a_bundle_whose_scenes_name_assets_the_game_makes_in_code()
    {
        // No file backs "made-by-code", so packing must report it and still succeed, and listing
        // must not fail on the missing asset.
        content.Write("scenes/a.json", """{"objects": [{"name": "Hud", "components": [{"type": "Everything", "fields": {"sprite": {"asset": "made-by-code"}}}]}]}""");
        var file = Path.Combine(output.Path, "code");
        var packed = new StringWriter();
        Assert.Equal(0, BundleTool.Run(new[] { "pack", "--content", content.Path, "--out", file, "scenes/a.json" }, packed, new StringWriter()));
        Assert.Contains("Sprite made-by-code", packed.ToString());

        var listed = new StringWriter();
        var errors = new StringWriter();
        // The captured error output serves as the failure message, so a non-zero exit code
        // explains itself.
        Assert.True(BundleTool.Run(new[] { "list", file }, listed, errors) == 0, errors.ToString());
        Assert.Contains("  scene scenes/a.json", listed.ToString());
    }
}
