using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Logging;

namespace Kalvost.ContentHost;

/// <summary>
/// Serves the files of one folder over HTTP with ASP.NET Core's static files on Kestrel: GET and
/// HEAD, byte ranges, ETag and Last-Modified, Content-Length; no directory listing, no dotfiles,
/// and no path that leaves the folder, through ".." or through a link. Runs as its own executable
/// or inside another process (the desktop for solo play, tests).
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ContentServer(WebApplication app, string root, int port, IPAddress address)
    {
        _app = app;
        ContentDirectory = root;
        Port = port;
        Address = address;
    }

    /// <summary>The served folder, with links in its own path resolved.</summary>
    public string ContentDirectory { get; }

    public int Port { get; }

    public IPAddress Address { get; }

    /// <summary>Cancelled when the host is asked to stop (Ctrl+C, SIGTERM, <see cref="StopAsync"/>).</summary>
    public CancellationToken Stopping => _app.Lifetime.ApplicationStopping;

    /// <summary>The address of a served file (<paramref name="path"/> relative to the folder, '/'-separated).</summary>
    public string Url(string path) => $"http://{(Address.Equals(IPAddress.Any) ? IPAddress.Loopback : Address)}:{Port}/{path.TrimStart('/')}";

    /// <summary>Starts listening; a missing folder or a taken port is an <see cref="ContentHostException"/> with the reason.</summary>
    public static async Task<ContentServer> StartAsync(ContentHostOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535) throw new ContentHostException($"Port {options.Port} is not 0 to 65535.");
        if (options.ThrottleBytesPerSecond < 0) throw new ContentHostException("The throttle must not be negative.");
        string root = ContentRoot.Resolve(options.ContentDirectory);
        var log = options.Log ?? (_ => { });
        foreach (var escaping in ContentRoot.LinksLeaving(root))
            log($"content host: \"{escaping}\" is a link out of {root}; it is not served");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root, ApplicationName = typeof(ContentServer).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(options.Address, options.Port);
        });
        var app = builder.Build();
        var files = new PhysicalFileProvider(root, ExclusionFilters.Sensitive);
        app.Use(async (context, next) =>
        {
            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = "GET, HEAD";
                return;
            }
            var servable = ContentRoot.Servable(root, context.Request.Path.Value);
            if (servable is null)
            {
                log($"content host: refused {ContentRoot.Printable(context.Request.Path.Value)}");
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            context.Request.Path = servable;
            if (options.ThrottleBytesPerSecond > 0)
            {
                var body = context.Features.Get<IHttpResponseBodyFeature>()!;
                context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(new ThrottledStream(body.Stream, options.ThrottleBytesPerSecond)));
            }
            await next(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (IOException ex)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw new ContentHostException($"Cannot listen on {options.Address}:{options.Port}: {ex.Message}", ex);
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        int port = options.Port;
        if (addresses is not null)
            foreach (var a in addresses.Addresses)
                if (Uri.TryCreate(a, UriKind.Absolute, out var uri)) { port = uri.Port; break; }
        log($"content host: serving {root} on http://{options.Address}:{port}/");
        return new ContentServer(app, root, port, options.Address);
    }

    public async Task StopAsync()
    {
        try { await _app.StopAsync().ConfigureAwait(false); }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
