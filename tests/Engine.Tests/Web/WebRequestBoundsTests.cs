/*
 * Checks that a web request stays within its origin, its body limit and its time limits when a
 * server misbehaves. Each test scripts a TinyHttpServer, sends one real request over loopback and
 * blocks in Wait until the request is done. It then checks the error text and that no body was
 * kept. The shared settings carry generous limits, and a test that targets one limit tightens it
 * on a copy, so the expected limit is the one that fires.
 */
using System.Diagnostics;
using System.Text;
using PetHost.Engine.Device;
using PetHost.Engine.Web;

namespace PetHost.Engine.Tests.Web;

/// <summary>What a hostile or broken server cannot make a request do: leave its origin, grow without bound, or hang.</summary>
public sealed class WebRequestBoundsTests : IDisposable
{
    private static readonly byte[] Body = Encoding.ASCII.GetBytes("the right content");
    /// <summary>
    /// xUnit constructs the class anew for each test, so each has its own directory, which Dispose
    /// deletes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-web-bounds-").FullName;
    private readonly WebRequestSettings settings;

    public WebRequestBoundsTests()
    {
        // A floor of 0 bytes per second leaves no average for a slow transfer to fall below, so
        // the idle timeout decides unless a test sets a floor. The device reports a local network,
        // so requests are not refused as offline.
        settings = new WebRequestSettings
        {
            ConnectTimeout = TimeSpan.FromSeconds(2),
            LowSpeedLimit = 0,
            IdleTimeout = TimeSpan.FromSeconds(10),
            Device = new DeviceProfile(new DeviceOptions
            {
                PackagePath = Path.Combine(folder, "none.apk"),
                DataDirectory = Path.Combine(folder, "data"),
                Network = NetworkReachability.ReachableViaLocalAreaNetwork,
            }),
        };
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("http://localhost:{other}/x", "another host or scheme")]
    [InlineData("file:///etc/passwd", "another host or scheme")]
    [InlineData("ftp://127.0.0.1:{other}/x", "another host or scheme")]
    [InlineData("https://127.0.0.1:{self}/x", "another host or scheme")]
    [InlineData("/again", "more than 1 redirect")]
    public void A_redirect_off_the_origin_or_a_second_one_fails_the_request_without_following_it(string location, string reason)
    {
        // This server would answer properly, so a request that wrongly followed the redirect would
        // succeed and leave an entry in other.Requests.
        using var other = new TinyHttpServer((_, stream, token) => TinyHttpServer.Respond(stream, 200, Body, token: token));
        var otherPort = new Uri(other.Url).Port;
        // For the off-origin rows only "/start" redirects, and any other path on this server would
        // return a good body. For "/again" every path redirects, so "/start" leads to "/again" and
        // the answer there is the second redirect, one more than allowed.
        using var server = new TinyHttpServer((request, stream, token) => request.Path == "/start" || location == "/again"
            ? TinyHttpServer.Respond(stream, 302, [], $"Location: {location.Replace("{other}", otherPort.ToString(), StringComparison.Ordinal)}\r\n", token)
            : TinyHttpServer.Respond(stream, 200, Body, token: token));
        // The handler reads the variable when the request comes, after its own port is filled in here.
        location = location.Replace("{self}", new Uri(server.Url).Port.ToString(), StringComparison.Ordinal);

        using var request = WebRequest.Get(server.Url + "start", settings);
        Wait(request.SendWebRequest().Request);

        Assert.True(request.IsNetworkError);
        Assert.Contains(reason, request.Error, StringComparison.Ordinal);
        Assert.Empty(request.Data);
        Assert.Empty(other.Requests);
    }

    [Fact]
    public void One_redirect_within_the_origin_is_followed()
    {
        // Only "/start" redirects, to a path relative to the same server, so the chain ends after
        // the single permitted hop.
        using var server = new TinyHttpServer((request, stream, token) => request.Path == "/start"
            ? TinyHttpServer.Respond(stream, 301, [], "Location: /moved\r\n", token)
            : TinyHttpServer.Respond(stream, 200, Body, token: token));

        using var request = WebRequest.Get(server.Url + "start", settings);
        Wait(request.SendWebRequest().Request);

        Assert.False(request.IsNetworkError, request.Error);
        Assert.Equal(Body, request.Data);
        // Both paths in order show that the body came from a second request and not from the
        // redirect response.
        Assert.Equal(["/start", "/moved"], server.Requests.Select(r => r.Path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_endless_body_is_read_only_up_to_the_limit(bool announced)
    {
        // 1,048,576 bytes, which the endless server below passes after sixteen of its 64 KiB
        // blocks.
        const long limit = 1 << 20;
        using var server = new TinyHttpServer(async (_, stream, token) =>
        {
            // The announced length, 2 to the power of 40, is over the limit before any body
            // arrives. Without a length only closing the connection would end the body, so the
            // request has to count the bytes it reads.
            var head = announced ? "HTTP/1.1 200 OK\r\nContent-Length: 1099511627776\r\n\r\n" : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
            await TinyHttpServer.Write(stream, Encoding.ASCII.GetBytes(head), token);
            var block = new byte[64 * 1024];
            // The loop ends when the client hangs up and the write throws an IOException, which
            // the server swallows, or when the server is disposed.
            while (!token.IsCancellationRequested)
            {
                await stream.WriteAsync(block, token);
            }
        });

        using var request = WebRequest.Get(server.Url, settings);
        // The limit is set on the request itself, before sending, and not through the shared
        // settings.
        request.MaxBodyLength = limit;
        Wait(request.SendWebRequest().Request);

        Assert.True(request.IsNetworkError);
        Assert.Contains("limit", request.Error, StringComparison.Ordinal);
        Assert.InRange(request.DownloadedBytes, 0, limit);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void A_server_that_goes_silent_fails_at_the_idle_timeout()
    {
        using var server = new TinyHttpServer(async (_, stream, token) =>
        {
            // Only 3 of the 1000 announced bytes arrive, so the response has started and the
            // request must notice the silence after it.
            await TinyHttpServer.Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\nabc"u8.ToArray(), token);
            await Task.Delay(Timeout.Infinite, token);
        });

        using var request = WebRequest.Get(server.Url, settings with { IdleTimeout = TimeSpan.FromMilliseconds(300) });
        var elapsed = Wait(request.SendWebRequest().Request);

        Assert.True(request.IsNetworkError);
        Assert.Equal("timeout: no data for 0.3 s", request.Error);
        // The lower bound shows that the request did not give up early. The upper bound is below
        // the shared 10 s idle timeout, so passing proves that the shorter value was used.
        Assert.InRange(elapsed, TimeSpan.FromMilliseconds(300), TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_server_dripping_bytes_fails_once_its_average_stays_below_the_floor()
    {
        using var server = new TinyHttpServer(async (_, stream, token) =>
        {
            await TinyHttpServer.Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n"u8.ToArray(), token);
            while (!token.IsCancellationRequested)
            {
                // Two bytes every 50 ms is at most 40 a second. Over the 0.6 s window that is
                // about 24 bytes, where a floor of 1024 a second asks for about 614.
                await TinyHttpServer.Write(stream, [1, 2], token);
                await Task.Delay(50, token);
            }
        });

        // Every byte comes well within the idle time, yet 40 bytes a second is far below the floor.
        using var request = WebRequest.Get(server.Url, settings with { LowSpeedLimit = 1024, LowSpeedTime = TimeSpan.FromMilliseconds(600) });
        var elapsed = Wait(request.SendWebRequest().Request);

        Assert.True(request.IsNetworkError);
        Assert.Equal("timeout: less than 1024 bytes per second on average over 0.6 s", request.Error);
        Assert.InRange(elapsed, TimeSpan.FromMilliseconds(600), TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Blocks by polling, since no world is stepped here, and returns the time waited. The 20 s cap
    /// is longer than the timeouts used in this class, so a request that hangs fails the test
    /// instead of stopping the run.
    /// </summary>
    private static TimeSpan Wait(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the request never finished");
            Thread.Sleep(2);
        }

        return clock.Elapsed;
    }
}
