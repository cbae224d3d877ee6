/*
 * Runs a small HTTP server on the loopback address for tests that need full control over the bytes
 * sent back. The constructor starts listening and launches an accept loop, which hands each
 * connection to its own unawaited task. That task reads the request head, records it in Requests,
 * runs the test's handler and then closes the connection. One cancellation token links the accept
 * loop, the reads and the handlers, so Dispose ends them together.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PetHost.Engine.Tests.Web;

/// <summary>
/// A loopback HTTP server whose handler writes raw responses, so tests can misbehave on purpose
/// (never answer, stall mid-body). Each connection serves one request.
/// </summary>
internal sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back once the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<Request, Stream, CancellationToken, Task> handler;

    public TinyHttpServer(Func<Request, Stream, CancellationToken, Task> handler)
    {
        this.handler = handler;
        // The listener must be started before the accept loop, because accepting on a stopped
        // listener throws.
        listener.Start();
        _ = AcceptLoop();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public List<Request> Requests { get; } = [];

    public static Task Respond(Stream stream, int code, byte[] body, string? extraHeaders = null, CancellationToken token = default)
    {
        // Each extra header must bring its own line ending, as in "Location: /moved\r\n". The
        // final line break then forms the blank line that ends the head, also when extraHeaders is
        // null.
        var head = $"HTTP/1.1 {code} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        return Write(stream, [.. Encoding.ASCII.GetBytes(head), .. body], token);
    }

    public static async Task Write(Stream stream, byte[] bytes, CancellationToken token)
    {
        await stream.WriteAsync(bytes, token);
        await stream.FlushAsync(token);
    }

    public void Dispose()
    {
        // Cancelling first releases handlers that wait on the token, such as an endless delay,
        // which stopping the listener would not do.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a handler that never answers does not keep later connections from
            // being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                var request = await ReadRequest(stream, stop.Token);
                // Connections are served concurrently, so additions are locked. Recording before
                // the handler runs means a request is listed by the time its client sees any
                // response.
                lock (Requests)
                {
                    Requests.Add(request);
                }

                await handler(request, stream, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
                // The test is over or the client went away.
            }
        }
    }

    private static async Task<Request> ReadRequest(Stream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        // Reading single bytes stops exactly at the blank line, so nothing after the head is
        // consumed. A request body is not read.
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                throw new IOException("request ended early");
            }

            head.Append((char)one[0]);
        }

        var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = lines.Skip(1)
            .Select(l => l.Split(':', 2))
            .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        // The request line "GET /start HTTP/1.1" splits at spaces, and its second part is the path
        // "/start".
        return new Request(lines[0].Split(' ')[1], headers);
    }

    public sealed record Request(string Path, Dictionary<string, string> Headers);
}
