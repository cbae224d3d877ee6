using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace PetHost.App.Serve;

/// <summary>
/// Serves the files of one folder (an update set) over HTTP on Kestrel's static files: GET and HEAD, single
/// byte ranges (206 with Content-Range, 416 past the end), bound to one address only. No listings, no writes.
/// It also answers the game's time probe (<see cref="TimeService"/>).
/// </summary>
internal sealed class UpdateSetServer : IDisposable
{
    private readonly WebApplication app;

    private UpdateSetServer(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    /// <summary>The base address it listens on, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>Starts listening on <paramref name="host"/>:<paramref name="port"/>; port 0 picks a free port.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    /// <exception cref="IOException">The address cannot be bound.</exception>
    public static UpdateSetServer Start(string folder, string host, int port)
    {
        var root = ServedPath.RealRoot(folder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"no folder '{folder}'");
        }

        var ip = Resolve(host);

        // Configuration and content come from nowhere but here: not from the current folder's appsettings
        // nor from the served folder.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(ip, port);
        });

        var app = builder.Build();
        app.Use(RefuseOtherMethods);
        app.Use(IgnoreOtherRangeUnits);
        app.Use(TimeService.Serve);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new ServedFileProvider(root),
            ContentTypeProvider = new KnownContentTypes(),
        });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });

        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            ((IDisposable)app).Dispose();

            // A port in use comes as an IOException, but an address the machine lacks or a port it may not
            // use comes as a socket error.
            if (e is SocketException socket)
            {
                throw new IOException(socket.Message, socket);
            }

            throw;
        }

        var bound = new Uri(app.Urls.First());
        var hostPart = ip.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{ip}]" : host;
        return new UpdateSetServer(app, new Uri($"http://{hostPart}:{bound.Port}/"));
    }

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)app).Dispose();
    }

    /// <summary>The one address to bind: the address itself, or the first address the name resolves to (IPv4 first).</summary>
    private static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host.Trim('[', ']'), out var ip))
        {
            return ip;
        }

        try
        {
            // IPv4 first: a name such as "localhost" often has both, and many containers cannot bind IPv6.
            return Dns.GetHostAddresses(host).OrderBy(a => a.AddressFamily != AddressFamily.InterNetwork).FirstOrDefault()
                ?? throw new IOException($"the name '{host}' has no address");
        }
        catch (SocketException e)
        {
            throw new IOException($"cannot resolve '{host}': {e.Message}", e);
        }
    }

    /// <summary>The static files would read "items=0-1" as bytes; a unit we do not serve is ignored, as HTTP asks.</summary>
    private static Task IgnoreOtherRangeUnits(HttpContext context, RequestDelegate next)
    {
        var range = context.Request.Headers.Range;
        if (range.Count > 0 && !(range.Count == 1 && range[0]!.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)))
        {
            context.Request.Headers.Remove("Range");
        }

        return next(context);
    }

    private static Task RefuseOtherMethods(HttpContext context, RequestDelegate next)
    {
        if (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method))
        {
            return next(context);
        }

        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        context.Response.Headers.Allow = "GET, HEAD";
        return Task.CompletedTask;
    }
}
