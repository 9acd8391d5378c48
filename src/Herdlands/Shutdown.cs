using System.Runtime.InteropServices;
using Herdlands.Desktop;
using Herdlands.Engine;

namespace Herdlands.App;

/// <summary>
/// Ends the game in order when it is told to stop from outside: SIGTERM, SIGHUP and SIGINT save at once and ask the
/// main loop to finish the frame and quit (a second signal ends the process straight away); a lost display saves
/// before the system ends the process.
/// </summary>
sealed class Shutdown : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    readonly Runtime rt;
    readonly KeyValueStore store;
    int signalled;

    Shutdown(Runtime rt, KeyValueStore store)
    {
        this.rt = rt;
        this.store = store;
    }

    public static Shutdown Install(Runtime rt, KeyValueStore store)
    {
        var s = new Shutdown(rt, store);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try { s.registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { Log.Warning($"Cannot listen for {signal}: {e.Message}"); }
        }
        X11Watch.DisplayLost += s.OnDisplayLost;
        return s;
    }

    void OnSignal(PosixSignalContext ctx)
    {
        if (Interlocked.Exchange(ref signalled, 1) == 1)
            return; // the second one is not cancelled: the process ends now
        ctx.Cancel = true;
        Log.Info($"Stopping on {ctx.Signal}");
        // Saved here as well, in case the main loop is stuck in a long frame.
        store.Flush();
        rt.RequestQuit();
    }

    void OnDisplayLost()
    {
        Log.Error("The connection to the display was lost; saving and stopping");
        store.Flush();
        Log.Info("Herdlands stopped");
        Analytics.CloseFile();
        Log.CloseFile();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        X11Watch.DisplayLost -= OnDisplayLost;
    }
}
