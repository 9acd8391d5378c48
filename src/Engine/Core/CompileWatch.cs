using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Herdlands.Engine;

/// <summary>
/// Names the methods the runtime compiles, with when and on which thread, so a benchmark can say which methods a
/// slow frame stopped to compile; also the times the runtime stopped every thread (for a collection or for its own
/// bookkeeping, such as swapping in optimised code), with how long and why. Listening costs a little on every
/// compile, so it runs only when asked for.
/// </summary>
public sealed class CompileWatch : EventListener
{
    const int MethodJittingStarted = 145;
    const int SuspendBegin = 9, RestartEnd = 3;
    const long GcKeyword = 0x1, JitKeyword = 0x10;

    /// <summary>One stop of every thread: when it began and ended (UTC) and why.</summary>
    public readonly record struct Pause(DateTime From, DateTime To, string Reason)
    {
        public double Milliseconds => (To - From).TotalMilliseconds;
    }

    readonly ConcurrentQueue<Pause> pauses = new();
    DateTime pauseFrom;
    string pauseReason = "";

    /// <summary>One compile: when it began (UTC), the thread, the method.</summary>
    public readonly record struct Compile(DateTime At, long Thread, string Method);

    readonly ConcurrentQueue<Compile> seen = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)(JitKeyword | GcKeyword));
    }

    static string ReasonName(object? r) => Convert.ToInt32(r, System.Globalization.CultureInfo.InvariantCulture) switch
    {
        1 => "collection",
        6 => "collection set-up",
        0 => "runtime bookkeeping",
        5 or 7 => "debugger",
        _ => "other",
    };

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId == SuspendBegin && e.Payload is { Count: > 0 } p)
        {
            pauseFrom = e.TimeStamp.ToUniversalTime();
            pauseReason = ReasonName(p[0]);
            return;
        }
        if (e.EventId == RestartEnd)
        {
            if (pauseFrom != default) pauses.Enqueue(new Pause(pauseFrom, e.TimeStamp.ToUniversalTime(), pauseReason));
            pauseFrom = default;
            return;
        }
        if (e.EventId != MethodJittingStarted || e.Payload == null || e.PayloadNames == null) return;
        string ns = "", name = "";
        for (int i = 0; i < e.PayloadNames.Count; i++)
        {
            if (e.PayloadNames[i] == "MethodNamespace") ns = e.Payload[i] as string ?? "";
            else if (e.PayloadNames[i] == "MethodName") name = e.Payload[i] as string ?? "";
        }
        seen.Enqueue(new Compile(e.TimeStamp.ToUniversalTime(), e.OSThreadId, ShortType(ns) + "." + name));
    }

    // "Herdlands.Engine.PhysicsWorld" reads as "PhysicsWorld"; generic arguments stay.
    static string ShortType(string ns)
    {
        int cut = ns.IndexOf('[');
        string head = cut < 0 ? ns : ns[..cut];
        int dot = head.LastIndexOf('.');
        return dot < 0 ? ns : ns[(dot + 1)..];
    }

    /// <summary>The compiles begun between two moments on one thread (any thread for 0), in order.</summary>
    public IEnumerable<Compile> Between(DateTime from, DateTime to, long thread)
        => seen.Where(c => (thread == 0 || c.Thread == thread) && c.At >= from && c.At <= to).OrderBy(c => c.At);

    /// <summary>The stops of every thread that overlap a span (UTC), in order.</summary>
    public IEnumerable<Pause> PausesBetween(DateTime from, DateTime to)
        => pauses.Where(x => x.To >= from && x.From <= to).OrderBy(x => x.From);

    /// <summary>Every stop seen so far.</summary>
    public IReadOnlyCollection<Pause> Pauses => pauses;

    [DllImport("libc", EntryPoint = "gettid")] static extern int GetTid();

    /// <summary>The system's id of the calling thread, as the runtime's events give it; 0 where it is not known.</summary>
    public static long CurrentThreadId()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return GetTid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }
}
