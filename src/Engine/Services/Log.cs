using System.Globalization;
using System.Text;

namespace Herdlands.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The game's debug log: console, an optional append-only file, and an event for tests and tools.
/// Safe to call from the download thread as well as the main thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly LineFile file = new(Gate);
    static int errorCount;
    static int warningCount;

    /// <summary>Write every line to the console too (warnings and errors go to stderr).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Raised after each line with its level and the bare message (no timestamp).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Error lines since start or the last <see cref="Reset"/>; a headless run checks this is zero.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    public static int WarningCount => Volatile.Read(ref warningCount);

    /// <summary>Full path of the open log file, or null.</summary>
    public static string? FilePath
    {
        get => file.Path;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Starts appending lines to <paramref name="path"/> (its folder is created). Each line reaches the
    /// file as it is written, so a crash loses nothing already logged. Returns false (with a warning) when
    /// the file cannot be opened; logging then carries on without it.
    /// </summary>
    public static bool OpenFile(string path)
    {
        if (file.Open(path, out string? error)) return true;
        Warning($"Could not open log file '{path}': {error}");
        return false;
    }

    public static void CloseFile()
    {
        file.Close();
    }

    /// <summary>Closes the file, zeroes the counters, drops all listeners and turns console echo back on.</summary>
    public static void Reset()
    {
        CloseFile();
        Volatile.Write(ref errorCount, 0);
        Volatile.Write(ref warningCount, 0);
        MessageLogged = null;
        EchoToConsole = true;
    }

    static void Write(LogLevel level, string? message)
    {
        message ??= "";
        if (level == LogLevel.Error)
            Interlocked.Increment(ref errorCount);
        else if (level == LogLevel.Warning)
            Interlocked.Increment(ref warningCount);

        lock (Gate)
        {
            bool echo = EchoToConsole;
            if (echo || file.IsOpen)
            {
                // Messages carry outside text (file names, entry names): it must not start a line of its own.
                string line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)
                    + " [" + Tag(level) + "] " + Printable.LogLines(message);
                if (echo)
                    (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
                // Disk full or file gone: keep the game running and say so once on the console.
                if (!file.TryWriteLine(line, out var failed, out var reason))
                    Console.Error.WriteLine($"Log file '{failed}' failed ({reason}); file logging stopped.");
            }
        }

        var handlers = MessageLogged;
        if (handlers == null)
            return;
        foreach (Action<LogLevel, string> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(level, message);
            }
            catch (Exception e)
            {
                // A broken listener must not take down the code that logged.
                Console.Error.WriteLine($"Log listener failed: {e}");
            }
        }
    }

    static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}
