using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Herdlands.Tools.StaticServer;

/// <summary>What to serve and how.</summary>
public sealed record StaticServerOptions
{
    /// <summary>The folder whose files are served; nothing outside it is reachable.</summary>
    public required string Root { get; init; }
    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }
    /// <summary>For watching a download bar move during development: caps every response body at this many bytes a second. 0 = no cap.</summary>
    public long ThrottleBytesPerSecond { get; init; }
    /// <summary>Logs one line per request to the console.</summary>
    public bool LogRequests { get; init; }
    /// <summary>Runs before the files are served: tests put faults here (a cut connection, a wrong length).</summary>
    public Action<IApplicationBuilder>? Before { get; init; }
}

/// <summary>
/// Serves a folder over HTTP on 127.0.0.1 with GET, HEAD and range requests, the way any static web server
/// or object store would serve the game's bundles. Only loopback is bound: it is a development tool.
/// </summary>
public sealed class StaticFileServer : IAsyncDisposable
{
    readonly WebApplication app;

    /// <summary>Base address with a trailing slash, e.g. http://127.0.0.1:5123/.</summary>
    public Uri BaseAddress { get; }
    public int Port => BaseAddress.Port;
    public string Root { get; }
    /// <summary>Fires when the server is asked to stop (Ctrl+C or SIGTERM to the process, or <see cref="StopAsync"/>).</summary>
    public CancellationToken Stopping => app.Lifetime.ApplicationStopping;

    StaticFileServer(WebApplication app, Uri baseAddress, string root)
    {
        this.app = app;
        BaseAddress = baseAddress;
        Root = root;
    }

    public static async Task<StaticFileServer> StartAsync(StaticServerOptions options, CancellationToken cancel = default)
    {
        var root = Path.GetFullPath(options.Root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no such folder: {root}");
        if (options.Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), $"port {options.Port} is out of range");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, Args = [] });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, options.Port);
        });
        var app = builder.Build();

        if (options.LogRequests)
            app.Use(async (context, next) =>
            {
                await next(context);
                var range = context.Request.Headers.Range.ToString();
                Console.WriteLine($"{context.Request.Method} {context.Request.Path}{(range.Length > 0 ? " " + range : "")} -> {context.Response.StatusCode}");
            });
        if (options.ThrottleBytesPerSecond > 0)
        {
            long rate = options.ThrottleBytesPerSecond;
            app.Use((context, next) =>
            {
                context.Response.Body = new ThrottledStream(context.Response.Body, rate);
                return next(context);
            });
        }
        options.Before?.Invoke(app);

        var files = new PhysicalFileProvider(root);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            RequestPath = "",
            // Bundles and lists have their own extensions; every file in the folder is meant to be served.
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });

        await app.StartAsync(cancel);
        var address = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            : null;
        if (address == null) { await app.DisposeAsync(); throw new InvalidOperationException("the server did not report its address"); }
        var uri = new Uri(address.EndsWith('/') ? address : address + "/");
        return new StaticFileServer(app, uri, root);
    }

    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        try { await app.StopAsync(); }
        catch (ObjectDisposedException) { }
        await app.DisposeAsync();
    }
}
