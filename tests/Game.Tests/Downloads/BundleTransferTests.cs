/*
 * Runs BundleTransfer.RunAsync against a real loopback server and checks three things: the
 * outcome, the error text, and the files left in the target folder. InitializeAsync gives each
 * test its own server, a served file of random bytes and the BundleExpectation that describes it.
 * The tests then vary the URL prefix, the expectation or the files on disk to bring about a cut, a
 * stall, a wrong length, bad data, a cancel or an unwritable folder. Failures are expected as a
 * TransferResult-style value with an outcome and a message, not as exceptions.
 */
using DLCSystem;

namespace Herdlands.Game.Tests.Downloads;

using Task = System.Threading.Tasks.Task;

public sealed class BundleTransferTests : IAsyncLifetime
{
    BundleServer server = null!;
    readonly string dlc = Directory.CreateTempSubdirectory("herdlands-dlc-").FullName;
    BundleExpectation expect;
    /// <summary>
    /// At this size a 1,000,000 bytes per second throttle stretches a download to about three
    /// seconds, which leaves room to act in the middle of it. It is a constant so that the static
    /// Failures table can use it too.
    /// </summary>
    const int Size = 3_000_000;

    public async Task InitializeAsync()
    {
        server = await BundleServer.StartAsync();
        expect = server.Add("herdlands/wolf_hills", Size);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        try { Directory.Delete(dlc, true); } catch (IOException) { }
    }

    string Target => Path.Combine(dlc, "wolf_hills");
    /// <summary>
    /// Lists bare names of whatever lies directly in the folder, so a part file left beside the
    /// target shows up here as well as the finished bundle.
    /// </summary>
    string[] Left => Directory.GetFiles(dlc).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public async Task Downloads_checks_and_renames_into_place()
    {
        var t = new BundleTransfer();
        var r = await t.RunAsync(server.Url("herdlands/wolf_hills"), Target, expect, default);
        Assert.Equal(TransferOutcome.Completed, r.Outcome);
        // An exact list, so an extra file next to the bundle fails the test as surely as an absent
        // bundle.
        Assert.Equal(new[] { "wolf_hills" }, Left);
        Assert.Equal(File.ReadAllBytes(Path.Combine(server.Root, "herdlands/wolf_hills")), File.ReadAllBytes(Target));
        Assert.Equal(Size, t.Received);
    }

    [Fact]
    public async Task A_cut_connection_is_resumed_with_a_range_request()
    {
        var t = new BundleTransfer();
        var r = await t.RunAsync(server.Url("cut/herdlands/wolf_hills"), Target, expect, default);
        Assert.Equal(TransferOutcome.Completed, r.Outcome);
        // The server cuts only requests without a range. The first attempt therefore breaks and
        // the second, which carries a range, is passed on to the file server and finishes.
        Assert.Equal(2, t.Attempts);
        // Where it broke depends on what left the server's buffers before the cut; the rest is asked for from there.
        var range = server.Requests.Last().Range;
        Assert.StartsWith("bytes=", range);
        // For "bytes=1200000-" the slice drops the six characters "bytes=" and the closing dash,
        // leaving 1200000. The server sends no more than half the file before the cut, so the
        // resume point cannot lie past 1,500,000.
        Assert.InRange(long.Parse(range[6..^1]), 1, Size / 2);
        Assert.Equal(File.ReadAllBytes(Path.Combine(server.Root, "herdlands/wolf_hills")), File.ReadAllBytes(Target));
    }

    [Fact]
    public async Task A_part_left_by_an_earlier_run_is_taken_up_and_a_broken_one_starts_over()
    {
        var data = File.ReadAllBytes(Path.Combine(server.Root, "herdlands/wolf_hills"));
        // Seeds the part with the true first 1,000,000 bytes, so the request must start at offset
        // 1000000 and the joined file must still match.
        File.WriteAllBytes(BundleTransfer.PartPath(Target), data.AsSpan(0, 1_000_000).ToArray());
        var r = await new BundleTransfer().RunAsync(server.Url("herdlands/wolf_hills"), Target, expect, default);
        Assert.Equal(TransferOutcome.Completed, r.Outcome);
        Assert.Equal("bytes=1000000-", server.Requests.Last().Range);
        Assert.Equal(data, File.ReadAllBytes(Target));

        // Garbage in the part fails the checksum once, and leaves nothing to trip over next time.
        File.Delete(Target);
        File.WriteAllBytes(BundleTransfer.PartPath(Target), new byte[1000]);
        r = await new BundleTransfer().RunAsync(server.Url("herdlands/wolf_hills"), Target, expect, default);
        Assert.Contains("does not match its checksum", r.Error);
        // The part has to go along with the failed result. If it stayed, the next run would resume
        // from the same bad bytes and fail again.
        Assert.Empty(Left);
        r = await new BundleTransfer().RunAsync(server.Url("herdlands/wolf_hills"), Target, expect, default);
        Assert.Equal(TransferOutcome.Completed, r.Outcome);
    }

    /// <summary>
    /// The middle column selects a case in the test's switch, and a value that matches none leaves
    /// the expectation as it is. In the lie row the server claims 6000000 bytes against the
    /// catalogue's 3000000.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // what is fetched, what the catalogue says, what the player is told
        { "herdlands/missing", "", "answered 404" },
        { "lie/herdlands/wolf_hills", "", $"says the file is {2 * Size} bytes; the catalogue says {Size}" },
        { "herdlands/wolf_hills", "sha", "does not match its checksum" },
        { "herdlands/wolf_hills", "size", "catalogue says" },
        { "herdlands/wolf_hills", "nosha", "the catalogue gives 'wolf_hills' no valid SHA-256" },
        { "stall/herdlands/wolf_hills", "", "nothing arrived for" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failures_are_reported_and_leave_no_file(string path, string catalogue, string message)
    {
        // "sha" keeps the 64-digit form, so it can only fail when the data is compared. "nosha" is
        // too short to be a SHA-256 at all. "size" expects 2,999,999 bytes where the server has
        // 3,000,000.
        var e = catalogue switch
        {
            "sha" => expect with { Sha256 = new string('0', 64) },
            "size" => expect with { Size = Size - 1 },
            "nosha" => expect with { Sha256 = "abc" },
            _ => expect,
        };
        // The short stall limit and the single resume keep the stall row quick, since that server
        // answers with headers and then stays silent until the client gives up.
        var t = new BundleTransfer { StallTimeout = TimeSpan.FromMilliseconds(300), MaxResumes = 1 };
        var r = await t.RunAsync(server.Url(path), Target, e, default);
        Assert.Equal(TransferOutcome.Failed, r.Outcome);
        Assert.Contains(message, r.Error);
        // Looks only for the finished name. A part under another name is allowed here, unlike in
        // the tests that demand an empty folder.
        Assert.DoesNotContain("wolf_hills", Left);
    }

    [Fact]
    public async Task Cancelling_mid_way_leaves_no_file()
    {
        await using var slow = await BundleServer.StartAsync(throttle: 1_000_000);
        var e = slow.Add("herdlands/wolf_hills", Size);
        var t = new BundleTransfer();
        using var cancel = new CancellationTokenSource();
        // Not awaited yet: the test watches Received grow and cancels once 200,000 of the
        // 3,000,000 bytes are in.
        var run = t.RunAsync(slow.Url("herdlands/wolf_hills"), Target, e, cancel.Token);
        while (t.Received < 200_000) await Task.Delay(10);
        cancel.Cancel();
        var r = await run;
        Assert.Equal(TransferOutcome.Cancelled, r.Outcome);
        // Shows that the cancel landed during the transfer and not after its last byte.
        Assert.True(t.Received < Size);
        Assert.Empty(Left);
    }

    [Fact]
    public async Task Two_downloads_at_once_each_get_their_own_file_and_the_same_bundle_twice_is_refused()
    {
        await using var slow = await BundleServer.StartAsync(throttle: 8_000_000);
        // Different seeds give the two bundles different bytes, so a mix-up between the parallel
        // transfers would show in the file comparison.
        var a = slow.Add("herdlands/wolf_hills", Size, seed: 1);
        var b = slow.Add("herdlands/fox_hills", Size, seed: 2);
        // Left running on purpose. The throttle keeps it busy while the third call asks for the
        // same target, which is what the refusal depends on.
        var first = new BundleTransfer().RunAsync(slow.Url("herdlands/wolf_hills"), Target, a, default);
        var second = new BundleTransfer().RunAsync(slow.Url("herdlands/fox_hills"), Path.Combine(dlc, "fox_hills"), b, default);
        var again = await new BundleTransfer().RunAsync(slow.Url("herdlands/wolf_hills"), Target, a, default);
        Assert.Contains("already being downloaded", again.Error);
        Assert.All(await Task.WhenAll(first, second), r => Assert.Equal(TransferOutcome.Completed, r.Outcome));
        // Sorted because the order in which a folder lists its files is not guaranteed.
        Assert.Equal(new[] { "fox_hills", "wolf_hills" }, Left.Order());
        Assert.Equal(File.ReadAllBytes(Path.Combine(slow.Root, "herdlands/fox_hills")), File.ReadAllBytes(Path.Combine(dlc, "fox_hills")));
    }

    [Fact]
    public async Task A_full_disk_or_a_folder_that_cannot_be_written_is_a_clear_message()
    {
        // The kernel's always-full device answers every write with "no space left".
        var full = new BundleTransfer { OpenPart = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 0, true) };
        // OpenPart ignores the path it is given, so nothing is created in the download folder. The
        // stream has no buffer, so the device's error comes from the write itself.
        var r = await full.RunAsync(server.Url("herdlands/wolf_hills"), Target, expect, default);
        Assert.Contains($"not enough free space in {dlc}", r.Error);
        Assert.Empty(Left);

        // /proc refuses new folders even to root.
        var ro = "/proc/herdlands-dlc-test/dlc";
        r = await new BundleTransfer().RunAsync(server.Url("herdlands/wolf_hills"), Path.Combine(ro, "wolf_hills"), expect, default);
        Assert.Contains($"the download folder {ro} cannot be written to", r.Error);
    }

    [Fact]
    public async Task Local_files_go_through_the_same_checks()
    {
        // An absolute path becomes a file: address, which sends RunAsync to the disk instead of
        // the server.
        var source = new Uri(Path.Combine(server.Root, "herdlands/wolf_hills"));
        var r = await new BundleTransfer().RunAsync(source, Target, expect, default);
        Assert.Equal(TransferOutcome.Completed, r.Outcome);
        // Without this the finished bundle of the first run would still be there when the folder
        // is checked for being empty.
        File.Delete(Target);
        r = await new BundleTransfer().RunAsync(source, Target, expect with { Sha256 = new string('a', 64) }, default);
        Assert.Contains("does not match its checksum", r.Error);
        Assert.Empty(Left);
    }
}
