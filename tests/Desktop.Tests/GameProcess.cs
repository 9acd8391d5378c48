/*
 * Starts the built game through the dotnet host so a test can watch its output, signal it and read
 * its exit code. Handlers for standard output and standard error append to one buffer under a
 * lock, and the waiting methods read snapshots of that buffer. Construction starts the process at
 * once, and disposal kills it if it is still running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Herdlands.Desktop.Tests;

/// <summary>The built game run as its own process, with its output collected line by line.</summary>
sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();
    /// <summary>
    /// Guards the buffer: the two stream handlers run on background threads while the test thread
    /// reads, and StringBuilder is not thread-safe.
    /// </summary>
    readonly object gate = new();

    public GameProcess(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HERDLANDS_CONTENT"] = Path.Combine(RepoRoot(), "content");
        // Applied last, so a caller's entry replaces the inherited value, and the content path set
        // above too.
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        process = new Process { StartInfo = psi };
        // A null line marks the end of the stream and is not output.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gate) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Output
    {
        get { lock (gate) return output.ToString(); }
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; fails the test with the output when it does not.</summary>
    public void WaitForOutput(string text, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!Output.Contains(text))
        {
            // The output is read again after the exit check, because the text may have arrived
            // between the loop's test and the process ending.
            if (process.HasExited && !Output.Contains(text))
                Assert.Fail($"the game ended ({process.ExitCode}) without printing '{text}':\n{Output}");
            if (DateTime.UtcNow > until)
                Assert.Fail($"no '{text}' within {seconds} s:\n{Output}");
            Thread.Sleep(50);
        }
    }

    public int WaitForExit(int seconds = 60)
    {
        // On a timeout the whole process tree is killed before the test fails, so no child
        // outlives it.
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {seconds} s:\n{Output}");
        }
        // The timed wait can return before the redirected streams are drained; this overload also
        // waits for their end, so Output is complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>
    /// A nonzero result from kill means that the signal was not sent, and the test fails there.
    /// </summary>
    public void Signal(int sig) => Assert.Equal(0, kill(process.Id, sig));

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.Dispose();
    }

    public static string RepoRoot()
    {
        // Climbs from the test binaries to the first folder holding the solution file; past the
        // root, dir is null and the throw follows.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Herdlands.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The game built in the same configuration as these tests.</summary>
    static string GameDll()
    {
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        string dll = Path.Combine(RepoRoot(), "src", "Herdlands", "bin", config, "net10.0", "Herdlands.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"build the game first: {dll} is missing");
        return dll;
    }
}
