using System.Diagnostics;
using System.Security.Cryptography;
using DLCSystem;
using Herdlands.Tools.StaticServer;

namespace Herdlands.Bench;

/// <summary>
/// Bundle download from the tools file server on a loopback port (target: at least 100 MB/s for a 50 MB file, with
/// memory flat: the file is streamed to disk and hashed as it arrives, never held whole). The real transfer path:
/// HTTP, the temporary file, SHA-256, the size check and the rename. Server and client share this process, so the
/// memory figures include both. Options: [size MB, default 50] [runs, default 5].
/// </summary>
public static class DownloadBench
{
    public static void Run(string[] args)
    {
        int mb = args.Length > 0 && int.TryParse(args[0], out var m) && m > 0 ? m : 50;
        int runs = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 5;
        RunAsync(mb, runs).GetAwaiter().GetResult();
    }

    static async Task RunAsync(int mb, int runs)
    {
        var root = Directory.CreateTempSubdirectory("herdlands-bench-serve-").FullName;
        var dlc = Directory.CreateTempSubdirectory("herdlands-bench-dlc-").FullName;
        try
        {
            var data = new byte[mb * 1_000_000];
            new Random(5).NextBytes(data);
            File.WriteAllBytes(Path.Combine(root, "bundle"), data);
            var expect = new BundleExpectation(data.Length, Convert.ToHexStringLower(SHA256.HashData(data)));
            data = null!;
            await using var server = await StaticFileServer.StartAsync(new StaticServerOptions { Root = root });
            var url = new Uri(server.BaseAddress, "bundle");
            var target = Path.Combine(dlc, "bundle");

            // One warm-up run: connection, JIT, file cache.
            await Once(url, target, expect, null);
            var rates = new List<double>();
            long worstGrowth = 0, worstPeak = 0;
            for (int i = 0; i < runs; i++)
            {
                var mem = new MemoryWatch();
                var seconds = await Once(url, target, expect, mem);
                rates.Add(expect.Size / 1e6 / seconds);
                worstGrowth = Math.Max(worstGrowth, mem.HeapGrowth);
                worstPeak = Math.Max(worstPeak, mem.WorkingSetGrowth);
            }
            Console.WriteLine($"download {mb} MB from 127.0.0.1 x{runs}: median {BenchRegistry.Median(new List<double>(rates)):0} MB/s, slowest {rates.Min():0} MB/s (target >= 100)");
            Console.WriteLine($"memory during a download: managed heap grew at most {worstGrowth / 1e6:0.0} MB, working set at most {worstPeak / 1e6:0.0} MB, for a {mb} MB file");
        }
        finally
        {
            Directory.Delete(root, true);
            Directory.Delete(dlc, true);
        }
    }

    static async Task<double> Once(Uri url, string target, BundleExpectation expect, MemoryWatch? mem)
    {
        File.Delete(target);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        mem?.Start();
        var sw = Stopwatch.StartNew();
        var result = await new BundleTransfer().RunAsync(url, target, expect, default);
        double s = sw.Elapsed.TotalSeconds;
        mem?.Stop();
        if (result.Outcome != TransferOutcome.Completed) throw new InvalidOperationException("download failed: " + result.Error);
        return s;
    }

    /// <summary>Samples the managed heap and working set every millisecond while a download runs.</summary>
    sealed class MemoryWatch
    {
        long heap0, ws0, heapMax, wsMax;
        volatile bool running;
        Thread? thread;
        public long HeapGrowth => heapMax - heap0;
        public long WorkingSetGrowth => wsMax - ws0;

        public void Start()
        {
            heap0 = heapMax = GC.GetTotalMemory(false);
            using (var p = Process.GetCurrentProcess()) ws0 = wsMax = p.WorkingSet64;
            running = true;
            thread = new Thread(() =>
            {
                using var p = Process.GetCurrentProcess();
                while (running)
                {
                    heapMax = Math.Max(heapMax, GC.GetTotalMemory(false));
                    p.Refresh();
                    wsMax = Math.Max(wsMax, p.WorkingSet64);
                    Thread.Sleep(1);
                }
            }) { IsBackground = true };
            thread.Start();
        }

        public void Stop() { running = false; thread?.Join(); }
    }
}
