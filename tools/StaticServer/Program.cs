/*
 * Command-line front of StaticFileServer: Main reads the options, starts the server, prints its
 * address and waits until the server is told to stop. The exit code is 0 after a normal stop or a
 * help request, 1 when the server cannot start and 2 for bad arguments.
 */
using System.Globalization;

namespace Herdlands.Tools.StaticServer;

/// <summary>
///   staticserver --root DIR [--port N] [--throttle-kbps N] [--quiet]
/// Serves DIR on 127.0.0.1 until Ctrl+C. Prints "serving DIR at http://127.0.0.1:PORT/" once listening.
/// </summary>
public static class Program
{
    const string Usage = "usage: staticserver --root DIR [--port N (0 = free port, default 8080)] [--throttle-kbps N] [--quiet]";

    public static async Task<int> Main(string[] args)
    {
        string? root = null;
        int port = 8080;
        long throttle = 0;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on, so the value is not read again as an option. At the end it gives null,
            // which the number parsers reject and which leaves root unset.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--root": root = Next(); break;
                case "--port":
                    // NumberStyles.None accepts digits only, so a minus sign already fails and
                    // just the upper limit needs a test.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    { Console.Error.WriteLine("--port needs a number from 0 to 65535"); return 2; }
                    break;
                case "--throttle-kbps":
                    // The limit keeps the multiplication by 1024 from overflowing; 500 becomes
                    // 512000 bytes a second.
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var kbps) || kbps > long.MaxValue / 1024)
                    { Console.Error.WriteLine("--throttle-kbps needs a whole number of kilobytes a second"); return 2; }
                    throttle = kbps * 1024;
                    break;
                case "--quiet": quiet = true; break;
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine($"unknown option {args[i]}\n{Usage}"); return 2;
            }
        }
        if (root == null) { Console.Error.WriteLine(Usage); return 2; }

        StaticFileServer server;
        try
        {
            server = await StaticFileServer.StartAsync(new StaticServerOptions
            {
                Root = root, Port = port, ThrottleBytesPerSecond = throttle, LogRequests = !quiet,
            });
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
        {
            // A missing folder lands here too, as DirectoryNotFoundException is an IOException.
            Console.Error.WriteLine($"cannot start: {e.Message}");
            return 1;
        }
        // The address comes from the running server, so with port 0 it shows the port really
        // chosen.
        Console.WriteLine($"serving {server.Root} at {server.BaseAddress}");
        // The host itself turns Ctrl+C and SIGTERM into a stop.
        var stop = new TaskCompletionSource();
        // Register runs the callback at once if the stop has already been signalled, so an early
        // Ctrl+C is not missed.
        server.Stopping.Register(() => stop.TrySetResult());
        await stop.Task;
        await server.DisposeAsync();
        return 0;
    }
}
