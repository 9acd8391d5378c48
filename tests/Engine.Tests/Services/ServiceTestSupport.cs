/*
 * Gives the service tests a clean start: a base class that resets the static services, records log
 * messages and owns a temporary folder, and a collection that keeps its test classes from running
 * in parallel. Both are needed, since a reset in one test would disturb another running beside it.
 */
namespace Herdlands.Engine.Tests.Services;

/// <summary>Tests that touch Log, Analytics, Store or AppInfo statics run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServiceStatics
{
    public const string Name = "Service statics";
}

/// <summary>A fresh temporary folder, removed afterwards; statics back to defaults before and after.</summary>
public class ServiceTest : IDisposable
{
    protected readonly string Dir;
    protected readonly List<(LogLevel Level, string Message)> Logged = new();

    protected ServiceTest()
    {
        ResetStatics();
        Log.EchoToConsole = false;
        // Subscribed after the reset, which drops listeners. The lock is needed because tests also
        // log from worker threads.
        Log.MessageLogged += (level, message) => { lock (Logged) Logged.Add((level, message)); };
        Dir = Path.Combine(Path.GetTempPath(), "herdlands-svc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    protected string[] Errors()
    {
        lock (Logged) return Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
    }

    protected string[] Warnings()
    {
        lock (Logged) return Logged.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();
    }

    static void ResetStatics()
    {
        Log.Reset();
        Analytics.Reset();
        Store.Reset();
        Notices.Reset();
        AppInfo.Reset();
    }

    public virtual void Dispose()
    {
        ResetStatics();
        // A folder that cannot be deleted is left behind and does not fail the test.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
