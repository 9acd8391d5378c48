/*
 * Runs the static file server over a temporary folder and checks what an HTTP client gets back:
 * whole files, byte ranges, 404 answers, HEAD, throttling, start-up errors and the command-line
 * program. xUnit makes a new instance of the class per test case, so InitializeAsync gives a case
 * its own folder, data file and running server before its body starts, and DisposeAsync takes them
 * down after it. The data array is both what is written to disk and what the responses are
 * compared with.
 */
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using System.Net.Http.Headers;
using Herdlands.Tools.StaticServer;
using Microsoft.AspNetCore.Builder;

namespace Herdlands.Game.Tests.Tools;

using Task = System.Threading.Tasks.Task;

public sealed class StaticServerTests : IAsyncLifetime
{
    /// <summary>
    /// The random part of this folder's name is used again in the name of the secret file beside
    /// it, so runs at the same time do not share that file.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("herdlands-serve-").FullName;
    /// <summary>
    /// At the throttled rate of 1,000,000 bytes a second this size takes about 0.3 s, which the
    /// timing test relies on.
    /// </summary>
    readonly byte[] data = new byte[300_000];
    StaticFileServer server = null!;
    readonly HttpClient http = new();

    public async Task InitializeAsync()
    {
        // The fixed seed gives the same bytes in each run, and varied bytes show up a range read
        // from the wrong offset, which a block of zeros would hide.
        new Random(7).NextBytes(data);
        Directory.CreateDirectory(Path.Combine(root, "dlc"));
        File.WriteAllBytes(Path.Combine(root, "dlc", "wolf_hills.bundle"), data);
        // Lies beside the root, not in it, so the climbing paths below aim at a file that exists:
        // a 404 then means refusal, not absence.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "secret-" + Path.GetFileName(root)), "outside");
        server = await StaticFileServer.StartAsync(new StaticServerOptions { Root = root });
        http.BaseAddress = server.BaseAddress;
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        // The server stops before its folder is deleted, so nothing is served from files that are
        // going away.
        await server.DisposeAsync();
        File.Delete(Path.Combine(Path.GetDirectoryName(root)!, "secret-" + Path.GetFileName(root)));
        Directory.Delete(root, true);
    }

    [Fact]
    public async Task Binds_loopback_on_a_free_port_and_serves_whole_files()
    {
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        Assert.NotEqual(0, server.Port);
        using var response = await http.GetAsync("dlc/wolf_hills.bundle");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("bytes", response.Headers.AcceptRanges.Single());
        Assert.Equal(data, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Both ends of a range count: 1000 to 1999 is 1000 bytes, and 299,990 to the end is 10.
    /// </summary>
    [Theory]
    [InlineData(1000L, 1999L, 1000)]
    [InlineData(299_990L, null, 10)]       // open-ended: the rest of the file
    [InlineData(0L, 9_999_999L, 300_000)]  // past the end: clipped to the file
    public async Task Range_requests_return_only_the_asked_part(long from, long? to, int expectedLength)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "dlc/wolf_hills.bundle");
        request.Headers.Range = new RangeHeaderValue(from, to);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(from, response.Content.Headers.ContentRange!.From);
        // ContentRange.Length is the size of the whole file, so it stays 300,000 even when 10
        // bytes are sent.
        Assert.Equal(data.Length, response.Content.Headers.ContentRange.Length);
        Assert.Equal(data.AsSpan((int)from, expectedLength).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The slashes are written as %2F because a plain "../" would be folded away by Uri on the
    /// client and never reach the server.
    /// </summary>
    [Theory]
    [InlineData("dlc/missing.bundle")]
    [InlineData("dlc/")]
    [InlineData("..%2F" + "secret")]
    [InlineData("dlc/..%2F..%2Fsecret")]
    public async Task Missing_files_folders_and_paths_outside_the_root_are_not_found(string path)
    {
        // Attribute arguments must be constants, so the random folder name is put in here.
        using var response = await http.GetAsync(path.Replace("secret", "secret-" + Path.GetFileName(root)));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Head_reports_the_length_without_a_body()
    {
        using var response = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "dlc/wolf_hills.bundle"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(data.Length, response.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task Throttle_and_fault_hooks_sit_in_front_of_the_files()
    {
        await using var slow = await StaticFileServer.StartAsync(new StaticServerOptions
        {
            Root = root,
            ThrottleBytesPerSecond = 1_000_000,
            Before = app => app.Use((context, next) =>
            {
                // Set before next runs, because headers can no longer change once the file has
                // begun to go out.
                context.Response.Headers["X-Fault"] = "seen";
                return next(context);
            }),
        });
        using var client = new HttpClient { BaseAddress = slow.BaseAddress };
        // Started before the request: GetAsync returns only after the body is buffered, so the
        // clock covers the whole transfer.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var response = await client.GetAsync("dlc/wolf_hills.bundle");
        Assert.Equal(data, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal("seen", response.Headers.GetValues("X-Fault").Single());
        // 300 kB at 1 MB/s cannot arrive in much under 0.3 s; the floor only shows the cap is applied.
        Assert.True(clock.Elapsed > TimeSpan.FromMilliseconds(200), $"arrived in {clock.Elapsed}");
    }

    [Fact]
    public async Task A_missing_root_or_a_taken_port_is_a_clear_error()
    {
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() =>
            StaticFileServer.StartAsync(new StaticServerOptions { Root = Path.Combine(root, "nope") }));
        // ThrowsAnyAsync also accepts types derived from IOException, where ThrowsAsync wants the
        // exact type.
        var taken = await Assert.ThrowsAnyAsync<IOException>(() =>
            StaticFileServer.StartAsync(new StaticServerOptions { Root = root, Port = server.Port }));
        Assert.Contains(server.Port.ToString(), taken.Message);
    }

    /// <summary>
    /// Process.Kill ends a Linux process outright, so a signal that the program can handle has to
    /// go through libc.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    [Fact]
    public async Task From_the_command_line_it_prints_its_address_serves_and_stops_on_a_terminate_signal()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dll = Path.Combine(AppContext.BaseDirectory, "Herdlands.StaticServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--root", root, "--port", "0", "--quiet" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        try
        {
            // Port 0 leaves the choice to the system, so the printed line is the only way to learn
            // the address. The time limit keeps a silent child from hanging the run.
            var first = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            var m = System.Text.RegularExpressions.Regex.Match(first ?? "", @"^serving .+ at (http://127\.0\.0\.1:\d+/)$");
            Assert.True(m.Success, first);
            using var client = new HttpClient { BaseAddress = new Uri(m.Groups[1].Value) };
            Assert.Equal(data, await client.GetByteArrayAsync("dlc/wolf_hills.bundle"));
            Assert.Equal(0, SendSignal(p.Id, 15));
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
            // A process ended by the signal itself would report 128 + 15 = 143, so 0 shows that it
            // shut down by its own path.
            Assert.Equal(0, p.ExitCode);
        }
        finally { if (!p.HasExited) p.Kill(); }
    }
}
