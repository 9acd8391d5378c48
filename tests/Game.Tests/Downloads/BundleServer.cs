using System.Collections.Concurrent;
using System.Security.Cryptography;
using DLCSystem;
using Herdlands.Tools.StaticServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Herdlands.Game.Tests.Downloads;

using Task = System.Threading.Tasks.Task;

/// <summary>
/// The tools file server on a free loopback port over a temporary folder, with faults in front of it:
///   /cut/NAME   sends half of NAME and drops the connection (unless asked for a range)
///   /lie/NAME   claims twice NAME's length
///   /stall/NAME answers and then sends nothing
/// Every request's path and range header is recorded.
/// </summary>
public sealed class BundleServer : IAsyncDisposable
{
    public readonly string Root = Directory.CreateTempSubdirectory("herdlands-dlc-serve-").FullName;
    public readonly ConcurrentQueue<(string Path, string Range)> Requests = new();
    public StaticFileServer Server { get; private set; } = null!;

    public static async Task<BundleServer> StartAsync(long throttle = 0)
    {
        var s = new BundleServer();
        s.Server = await StaticFileServer.StartAsync(new StaticServerOptions { Root = s.Root, ThrottleBytesPerSecond = throttle, Before = s.Faults });
        return s;
    }

    public Uri Url(string path) => new(Server.BaseAddress, path);

    /// <summary>Writes a file of random bytes to serve; returns what the catalogue would say about it.</summary>
    public BundleExpectation Add(string name, int size, int seed = 1)
    {
        var data = new byte[size];
        new Random(seed).NextBytes(data);
        return Add(name, data);
    }

    public BundleExpectation Add(string name, byte[] data)
    {
        var full = Path.Combine(Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
        return new BundleExpectation(data.Length, Convert.ToHexStringLower(SHA256.HashData(data)));
    }

    void Faults(IApplicationBuilder app) => app.Use(async (HttpContext ctx, RequestDelegate next) =>
    {
        var path = ctx.Request.Path.Value ?? "";
        Requests.Enqueue((path, ctx.Request.Headers.Range.ToString()));
        string? Fault(string prefix) => path.StartsWith(prefix, StringComparison.Ordinal) ? path[(prefix.Length - 1)..] : null;
        if (Fault("/cut/") is { } cut)
        {
            ctx.Request.Path = cut;
            if (ctx.Request.Headers.Range.Count == 0)
            {
                var data = File.ReadAllBytes(Path.Combine(Root, cut.TrimStart('/')));
                ctx.Response.ContentLength = data.Length;
                ctx.Response.Headers.AcceptRanges = "bytes";
                await ctx.Response.Body.WriteAsync(data.AsMemory(0, data.Length / 2));
                await ctx.Response.Body.FlushAsync();
                ctx.Abort();
                return;
            }
        }
        else if (Fault("/lie/") is { } lie)
        {
            var data = File.ReadAllBytes(Path.Combine(Root, lie.TrimStart('/')));
            ctx.Response.ContentLength = 2L * data.Length;
            await ctx.Response.Body.WriteAsync(data);
            ctx.Abort();
            return;
        }
        else if (Fault("/stall/") is { } stall)
        {
            ctx.Response.ContentLength = new FileInfo(Path.Combine(Root, stall.TrimStart('/'))).Length;
            await ctx.Response.Body.FlushAsync();
            await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
            return;
        }
        await next(ctx);
    });

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
