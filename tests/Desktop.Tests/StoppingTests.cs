using System.Diagnostics;

namespace Herdlands.Desktop.Tests;

/// <summary>The game stopped from outside, or started twice on one data folder, keeps the player's progress.</summary>
public sealed class StoppingTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "herdlands-stop-" + Guid.NewGuid().ToString("N"));

    public StoppingTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string Store => Path.Combine(dir, "store.json");

    // A development start writes its gold at once, so there is always progress that must reach the disk.
    string[] Args(params string[] more) => ["--dev", "--scene", "WOLF_HILLS", "--data-dir", dir, .. more];

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(1)]  // SIGHUP
    [InlineData(2)]  // SIGINT
    public void A_signal_saves_and_ends_the_game_in_order(int signal)
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = new GameProcess(Args("--headless"));
        WaitForSavedGold(game);
        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("Stopping on SIG", game.Output);
        Assert.Contains("Herdlands stopped", game.Output);
        Assert.Contains("\"Gold\": 500000", File.ReadAllText(Store));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_never_overwrites()
    {
        using var first = new GameProcess(Args("--headless"));
        WaitForSavedGold(first);

        // The second copy plays without the development gold; were it saving, the store would lose the first one's.
        using var second = new GameProcess(["--scene", "WOLF_HILLS", "--data-dir", dir, "--headless", "--frames", "120"]);
        Assert.Equal(0, second.WaitForExit());
        Assert.Contains("Another copy of Herdlands is using this data folder", second.Output);

        first.Signal(15);
        Assert.Equal(0, first.WaitForExit());
        Assert.Contains("\"Gold\": 500000", File.ReadAllText(Store));
    }

    [Fact]
    public void Losing_the_display_saves_before_the_game_ends()
    {
        if (!OperatingSystem.IsLinux() || !OnPath("Xvfb")) return; // CI installs the virtual screen
        int display = 90 + Random.Shared.Next(400);
        using var x = Process.Start(new ProcessStartInfo("Xvfb", $":{display} -screen 0 1024x600x24 -nolisten tcp")
        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        try
        {
            Thread.Sleep(1000);
            using var game = new GameProcess(Args(), new Dictionary<string, string> { ["DISPLAY"] = ":" + display });
            WaitForSavedGold(game);
            x.Kill();

            game.WaitForExit();
            Assert.Contains("The connection to the display was lost; saving and stopping", game.Output);
            Assert.Contains("\"Gold\": 500000", File.ReadAllText(Store));
        }
        finally { if (!x.HasExited) x.Kill(); }
    }

    [Fact]
    public void A_start_scene_that_does_not_load_ends_a_headless_or_counted_run_with_a_failure()
    {
        using (var headless = new GameProcess(["--headless", "--scene", "NO_SUCH_SCENE", "--data-dir", dir]))
        {
            Assert.Equal(1, headless.WaitForExit(30));
            Assert.Contains("scene 'NO_SUCH_SCENE' could not be loaded", headless.Output);
        }
        // A counted run fails even when nothing else went wrong after the failure screen came up.
        using var counted = new GameProcess(["--headless", "--scene", "NO_SUCH_SCENE", "--frames", "5", "--data-dir", dir]);
        Assert.NotEqual(0, counted.WaitForExit(30));
    }

    // The scene is up and its first changes are saved in the background, without any quit.
    void WaitForSavedGold(GameProcess game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(Store) && File.ReadAllText(Store).Contains("\"Gold\": 500000")))
        {
            if (DateTime.UtcNow > until) Assert.Fail("the store was not saved while the game ran:\n" + game.Output);
            Thread.Sleep(100);
        }
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));
}
