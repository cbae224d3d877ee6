using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace PetHost.App.Serve;

/// <summary>
/// Serves the files of one folder (an update set) over HTTP: GET and HEAD, single byte ranges (206 with
/// Content-Range, 416 past the end), bound to one address only. No listings, no writes.
/// </summary>
internal sealed class UpdateSetServer : IDisposable
{
    private const int PortAttempts = 20;
    private readonly HttpListener listener;
    private readonly string realRoot;
    private readonly Task acceptLoop;

    private UpdateSetServer(HttpListener listener, string realRoot, Uri address)
    {
        this.listener = listener;
        this.realRoot = realRoot;
        Address = address;
        acceptLoop = AcceptLoop();
    }

    /// <summary>The base address it listens on, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>Starts listening on <paramref name="host"/>:<paramref name="port"/>; port 0 picks a free port.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    /// <exception cref="HttpListenerException">The address cannot be bound.</exception>
    public static UpdateSetServer Start(string folder, string host, int port)
    {
        var root = ServedPath.RealRoot(folder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"no folder '{folder}'");
        }

        var hostPart = IPAddress.TryParse(host, out var ip) && ip.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{ip}]" : host;
        for (var attempt = 1; ; attempt++)
        {
            var chosen = port == 0 ? FreePort(ip ?? IPAddress.Loopback) : port;
            var address = new Uri($"http://{hostPart}:{chosen}/");
            var listener = new HttpListener { IgnoreWriteExceptions = true };
            listener.Prefixes.Add(address.ToString());
            try
            {
                listener.Start();
                return new UpdateSetServer(listener, root, address);
            }
            catch (HttpListenerException) when (port == 0 && attempt < PortAttempts)
            {
                // Another process took the port between our probe and the bind; probe again.
                listener.Close();
            }
            catch
            {
                listener.Close();
                throw;
            }
        }
    }

    public void Dispose()
    {
        listener.Close();
        try
        {
            acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by the listener's closing; how it ends is of no interest here.
        }
    }

    private static int FreePort(IPAddress address)
    {
        using var probe = new TcpListener(address, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task AcceptLoop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            await Answer(context.Request, response).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or HttpListenerException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The client went away or the file vanished mid-answer; the connection is simply closed.
            response.Abort();
            return;
        }

        response.Close();
    }

    private async Task Answer(HttpListenerRequest request, HttpListenerResponse response)
    {
        response.Headers["Accept-Ranges"] = "bytes";
        var head = request.HttpMethod == "HEAD";
        if (!head && request.HttpMethod != "GET")
        {
            response.Headers["Allow"] = "GET, HEAD";
            response.StatusCode = (int)HttpStatusCode.MethodNotAllowed;
            return;
        }

        var target = request.RawUrl ?? "/";
        var query = target.IndexOfAny(['?', '#']);
        var path = ServedPath.Resolve(realRoot, query >= 0 ? target[..query] : target, out var refused);
        if (refused)
        {
            response.StatusCode = (int)HttpStatusCode.Forbidden;
            return;
        }

        if (path is null || !File.Exists(path))
        {
            response.StatusCode = (int)HttpStatusCode.NotFound;
            return;
        }

        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        await using (file.ConfigureAwait(false))
        {
            var length = file.Length;
            response.ContentType = ContentTypes.For(path);
            response.Headers["Last-Modified"] = File.GetLastWriteTimeUtc(path).ToString("R", CultureInfo.InvariantCulture);
            var range = ByteRange.Parse(request.Headers["Range"], length, out var satisfiable);
            if (!satisfiable)
            {
                response.StatusCode = (int)HttpStatusCode.RequestedRangeNotSatisfiable;
                response.Headers["Content-Range"] = $"bytes */{length}";
                return;
            }

            var (start, count) = range is { } r ? (r.Start, r.Length) : (0L, length);
            if (range is { } part)
            {
                response.StatusCode = (int)HttpStatusCode.PartialContent;
                response.Headers["Content-Range"] = $"bytes {part.Start}-{part.End}/{length}";
            }

            response.ContentLength64 = count;
            if (head)
            {
                return;
            }

            file.Seek(start, SeekOrigin.Begin);
            await Copy(file, response.OutputStream, count).ConfigureAwait(false);
        }
    }

    private static async Task Copy(Stream from, Stream to, long count)
    {
        var buffer = new byte[Math.Min(count, 256 * 1024)];
        while (count > 0)
        {
            var read = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count))).ConfigureAwait(false);
            if (read == 0)
            {
                throw new IOException("the file became shorter while it was sent");
            }

            await to.WriteAsync(buffer.AsMemory(0, read)).ConfigureAwait(false);
            count -= read;
        }
    }
}
