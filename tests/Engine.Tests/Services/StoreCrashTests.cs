using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Herdlands.Engine;
using Herdlands.Engine.Tests.Services;

namespace Herdlands.Engine.Tests.Services
{
    /// <summary>
    /// Kills a process that is saving the store over and over, at an arbitrary moment, and checks that
    /// the file on disk is always one complete earlier save. The child is this test assembly started with
    /// a startup hook, so no helper project is needed.
    /// </summary>
    [Collection(ServiceStatics.Name)]
    public class StoreCrashTests : ServiceTest
    {
        const int Slots = 20;

        [Fact]
        public void StoreSurvivesProcessKilledMidWrite()
        {
            string path = Path.Combine(Dir, "prefs.json");
            int lastReported = 0;

            for (int round = 0; round < 4; round++)
            {
                // Each round kills after a different number of saves so the kill lands at different points of a write.
                int reported = RunChildAndKill(path, savesBeforeKill: 5 + round * 7, extraDelayMs: round * 3);
                Assert.True(reported > lastReported, $"child made no progress in round {round}");

                var store = new KeyValueStore(path);
                Assert.Empty(Errors());
                int saved = store.GetInt("slot0", -1);
                // Every reported save completed; at most one more may have landed before the kill.
                Assert.InRange(saved, reported, reported + 1);
                for (int k = 0; k < Slots; k++)
                    Assert.Equal(saved, store.GetInt("slot" + k, -1));
                Assert.Equal(saved * 0.5f, store.GetFloat("half"));
                Assert.Equal(StoreCrashChild.Padding + saved, store.GetString("pad"));
                lastReported = saved;
            }
        }

        // Returns the last save the child reported as complete before it was killed.
        static int RunChildAndKill(string storePath, int savesBeforeKill, int extraDelayMs)
        {
            string testAssembly = typeof(StoreCrashTests).Assembly.Location;
            var psi = new ProcessStartInfo(DotnetHost())
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(testAssembly);
            psi.Environment["DOTNET_STARTUP_HOOKS"] = testAssembly;
            psi.Environment[StoreCrashChild.PathVariable] = storePath;

            var lines = new BlockingCollection<int>();
            var stderr = new StringBuilder();
            using var child = new Process { StartInfo = psi };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null && int.TryParse(e.Data, out int n))
                    lines.Add(n);
            };
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null)
                    lock (stderr) stderr.AppendLine(e.Data);
            };
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();

            int last = 0, count = 0;
            // Generous: a loaded machine can take seconds just to start the child; a child that hangs still fails.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            try
            {
                while (count < savesBeforeKill)
                {
                    var left = deadline - DateTime.UtcNow;
                    int n = 0;
                    if (left <= TimeSpan.Zero || !lines.TryTake(out n, left))
                    {
                        if (child.HasExited)
                            Assert.Fail($"child exited with {child.ExitCode} after {count} saves: {stderr}");
                        Assert.Fail($"child made only {count} saves in time: {stderr}");
                    }
                    last = n;
                    count++;
                }
                if (extraDelayMs > 0)
                    Thread.Sleep(extraDelayMs);
            }
            finally
            {
                if (!child.HasExited)
                    child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            // Lines that arrived after the count was reached are complete saves too.
            while (lines.TryTake(out int n))
                last = n;
            return last;
        }

        static string DotnetHost()
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            string? self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
                return self;
            return "dotnet";
        }
    }

    /// <summary>What the child process does: save the store in a loop and report each finished save.</summary>
    static class StoreCrashChild
    {
        public const string PathVariable = "HERDLANDS_TEST_STORE_CRASH_CHILD";

        // Large enough that a save takes long enough for the kill to land inside one.
        public static readonly string Padding = new('x', 256 * 1024);

        public static void Run(string path)
        {
            Log.EchoToConsole = false;
            var store = new KeyValueStore(path);
            if (Log.ErrorCount != 0)
                Environment.Exit(3);
            for (int i = store.GetInt("slot0") + 1; ; i++)
            {
                for (int k = 0; k < 20; k++)
                    store.SetInt("slot" + k, i);
                store.SetFloat("half", i * 0.5f);
                store.SetString("pad", Padding + i);
                if (store.IsDirty)
                    Environment.Exit(4);
                Console.Out.WriteLine(i);
            }
        }
    }
}

/// <summary>
/// Runs before Main when this assembly is named in DOTNET_STARTUP_HOOKS; only the crash test does that.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? path = Environment.GetEnvironmentVariable(StoreCrashChild.PathVariable);
        if (!string.IsNullOrEmpty(path))
            StoreCrashChild.Run(path);
    }
}
