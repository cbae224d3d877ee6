/*
 * Exercises web requests end to end: ranged and plain downloads, error responses, timeouts, lost
 * connections, aborts, and reads from inside a package file. Most tests script a TinyHttpServer or
 * a bare socket, send the request and poll in Wait until it is done, without stepping a world. One
 * test runs a routine in a world instead, to check that yielding the operation resumes it. Two
 * settings objects are shared, one with a long low-speed window and one with a short window for
 * stalls, and tests copy them to change a single value.
 */
using System.Collections;
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Sockets;
using System.Text;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Web;

namespace PetHost.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// The low byte of i * 7 runs through all 256 values before repeating, so a slice that starts
    /// at the wrong offset nearly always differs. Index 100, for example, holds 700 - 512 = 188.
    /// </summary>
    private static readonly byte[] Content = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-web-").FullName;
    private readonly WebRequestSettings settings;

    // The stall tests want a short low-speed window; the others a long one, so a busy machine cannot fail them.
    private readonly WebRequestSettings stallSettings;

    public WebRequestTests()
    {
        // An explicit device keeps these tests independent of whatever profile other tests make current.
        settings = new WebRequestSettings
        {
            ConnectTimeout = TimeSpan.FromSeconds(2),
            LowSpeedLimit = 10,
            LowSpeedTime = TimeSpan.FromSeconds(10),
            Device = Device(NetworkReachability.ReachableViaLocalAreaNetwork),
        };
        // The copy keeps the floor of 10 bytes a second and shortens only the window, to 400 ms.
        stallSettings = settings with { LowSpeedTime = TimeSpan.FromMilliseconds(400) };
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_ranged_get_sends_the_range_and_returns_206_with_those_bytes()
    {
        using var server = new TinyHttpServer(RangeServer);
        using var request = WebRequest.Get(server.Url + "file", settings);
        // Both ends of an HTTP range are included, so 100-355 means 256 bytes, the same as the C#
        // slice 100..356 compared below.
        request.SetRequestHeader("Range", "bytes=100-355");

        Wait(request.SendWebRequest().Request);

        Assert.False(request.IsNetworkError, request.Error);
        Assert.Equal(206, request.ResponseCode);
        Assert.Equal(Content[100..356], request.Data);
        // The server sends "Content-Range", so this lookup in lower case also checks that header
        // names ignore case.
        Assert.Equal("bytes 100-355/1000", request.GetResponseHeader("content-range"));
        Assert.Equal("bytes=100-355", Assert.Single(server.Requests).Headers["Range"]);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void A_plain_get_returns_200_with_the_body_as_bytes_and_as_text()
    {
        // The body starts with a byte order mark, three bytes in UTF-8. Data must keep them, while
        // Text must leave the mark out.
        var body = "\uFEFFlist 列表\n"u8.ToArray();
        using var server = new TinyHttpServer((_, stream, token) => TinyHttpServer.Respond(stream, 200, body, token: token));
        using var request = WebRequest.Get(server.Url + "_list", settings);

        Wait(request.SendWebRequest().Request);

        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(body, request.Data);
        Assert.Equal("list 列表\n", request.Text);
        Assert.Null(request.Error);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(416)]
    [InlineData(500)]
    public void An_error_response_reports_its_code_and_logs_nothing_of_its_body(int code)
    {
        const string Marker = "secret-error-page-7f3a";
        // The filter accepts every message, so the check after the block covers whatever was
        // logged while the request ran and was disposed.
        var logged = ConsoleCapture.Collect((_, _) => true, () =>
        {
            using var server = new TinyHttpServer((_, stream, token) => TinyHttpServer.Respond(stream, code, Encoding.UTF8.GetBytes(Marker), token: token));
            using var request = WebRequest.Get(server.Url + "missing", settings);

            Wait(request.SendWebRequest().Request);

            // An HTTP error status is still a complete answer: the code and body stay readable,
            // and only a failed exchange counts as a network error.
            Assert.False(request.IsNetworkError);
            Assert.Equal(code, request.ResponseCode);
            Assert.Equal(Marker, request.Text);
        });

        Assert.DoesNotContain(logged, m => m.Contains(Marker, StringComparison.Ordinal));

        // The device's package and data paths both lie in this folder, so an error page written to
        // either would show up here.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void A_server_that_accepts_and_never_answers_fails_by_the_low_speed_timeout()
    {
        // The server reads the request and then waits without sending a byte. Its token ends the
        // wait when the server is disposed.
        using var server = new TinyHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        using var request = WebRequest.Get(server.Url, stallSettings);

        var elapsed = Wait(request.SendWebRequest().Request);

        Assert.True(request.IsNetworkError);
        Assert.StartsWith("timeout", request.Error, StringComparison.Ordinal);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.True(elapsed >= stallSettings.LowSpeedTime, $"failed after {elapsed}");
    }

    [Fact]
    public void A_server_that_stalls_mid_body_fails_and_keeps_no_partial_body()
    {
        using var server = new TinyHttpServer(async (_, stream, token) =>
        {
            var head = "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"u8.ToArray();
            // Sends the head and 300 of the 1000 announced bytes, then goes silent with the
            // connection open, so only a timeout can end the request.
            await TinyHttpServer.Write(stream, [.. head, .. Content[..300]], token);
            await Task.Delay(Timeout.Infinite, token);
        });
        using var request = WebRequest.Get(server.Url, stallSettings);

        var operation = request.SendWebRequest();
        var deadline = Stopwatch.StartNew();
        // Waits until the 300 bytes are counted, so that progress is checked in mid-transfer.
        // Polling every 5 ms leaves most of the 400 ms window for the checks that follow.
        while (request.DownloadedBytes < 300 && deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
        }

        Assert.False(operation.IsDone);
        // 300 of 1000 bytes gives 0.3, compared to three decimals.
        Assert.Equal(0.3f, operation.Progress, 3);
        Wait(request);

        Assert.True(request.IsNetworkError);
        // Averaged over the whole transfer, 300 bytes would stay above 10 a second for 30 s,
        // longer than Wait allows. Passing therefore requires the speed to be judged over the
        // recent window.
        Assert.StartsWith("timeout: less than 10 bytes per second", request.Error, StringComparison.Ordinal);
        Assert.Empty(request.Data);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(2_000_000_000)]
    public void A_body_cut_short_by_the_server_is_a_network_error_and_its_announced_length_is_not_allocated(long announced)
    {
        // The handler returns after 10 body bytes and the server then closes the connection, so
        // the body ends early instead of stalling.
        using var server = new TinyHttpServer((_, stream, token) =>
            TinyHttpServer.Write(stream, [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {announced}\r\n\r\n"), .. Content[..10]], token));
        using var request = WebRequest.Get(server.Url, settings);
        // Counts allocations of the whole process, including the server and other threads. The 500
        // MB margin absorbs those and still lies far below the 2 GB announced in the second row.
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        Wait(request.SendWebRequest().Request);

        Assert.True(request.IsNetworkError);
        Assert.Empty(request.Data);
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - allocated < 500_000_000, "the announced length was allocated up front");
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        // Opens and closes a listener only to learn a port on which nothing is listening any more,
        // so that connecting to it is refused.
        var closed = new TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var request = WebRequest.Get($"http://127.0.0.1:{port}/_list", settings);

        Wait(request.SendWebRequest().Request);

        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_server_whose_connection_never_completes_fails_by_the_connect_timeout()
    {
        // A listener with a full backlog that never accepts: the kernel drops further handshakes.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((System.Net.IPEndPoint)listener.LocalEndPoint!).Port;
        // These sockets take up the small accept queue. They stay open until the finally block,
        // because closing them earlier could free room for the request's own handshake.
        var fillers = Enumerable.Range(0, 4).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false }).ToList();
        try
        {
            foreach (var filler in fillers)
            {
                try
                {
                    filler.Connect(System.Net.IPAddress.Loopback, port);
                }
                catch (SocketException)
                {
                    // Non-blocking connects report "in progress"; the handshake is all we need.
                }
            }

            // The low-speed window of 30 s is longer than the 20 s Wait allows, so only the
            // connect timeout can end this request in time.
            using var request = WebRequest.Get($"http://127.0.0.1:{port}/", settings with { ConnectTimeout = TimeSpan.FromMilliseconds(500), LowSpeedTime = TimeSpan.FromSeconds(30) });

            Wait(request.SendWebRequest().Request);

            Assert.True(request.IsNetworkError);
            Assert.Equal("timeout: no connection within 0.5 s", request.Error);
        }
        finally
        {
            fillers.ForEach(f => f.Dispose());
        }
    }

    [Fact]
    public void Busy_waiting_on_the_done_flag_completes_while_no_frame_runs_and_the_thread_context_never_pumps()
    {
        using var server = new TinyHttpServer(RangeServer);
        var previous = SynchronizationContext.Current;
        // Installed before sending, so any continuation that captured this thread's context would
        // be posted to it and lost, and the request would never finish.
        SynchronizationContext.SetSynchronizationContext(new NeverPumpedContext());
        try
        {
            using var request = WebRequest.Get(server.Url, settings);
            request.SendWebRequest();
            var deadline = Stopwatch.StartNew();
            while (!request.IsDone)
            {
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(20), "the request made no progress while the thread spun");
                // Spinning keeps the thread busy without yielding to a message loop, and no world
                // exists here to run frames. Completion has to come from other threads.
                Thread.SpinWait(100);
            }

            Assert.Equal(Content, request.Data);
        }
        finally
        {
            // The thread may go on to run other tests, which must not inherit a context that drops
            // its work.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void A_routine_yielding_the_operation_resumes_with_the_response()
    {
        using var server = new TinyHttpServer(RangeServer);
        using var world = new TestWorld();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        WebRequest? sent = null;
        long? code = null;
        // The routine runs up to its first yield inside this call: the next check needs "sent" to
        // be set although no frame has been stepped.
        owner.StartRoutine(Fetch());

        // The network takes real time, which no frame budget bounds on a busy machine; once the request is
        // done, the routine owes its resumption to frames alone.
        Wait(Assert.IsType<WebRequest>(sent));
        // The request is already done, so two frames are enough for the routine to notice it and
        // store the code.
        world.PumpUntil(() => code is not null, maxFrames: 2);

        Assert.Equal(200, code);

        IEnumerator Fetch()
        {
            using var request = WebRequest.Get(server.Url, settings);
            sent = request;
            // The request is disposed when the routine leaves its using scope, so the code is
            // copied out right after resuming.
            yield return request.SendWebRequest();
            code = request.ResponseCode;
        }
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void A_jar_file_address_reads_the_package_entry(CompressionLevel level)
    {
        var package = Path.Combine(folder, "app.apk");
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            // The entry stream is declared inside the block, so it closes before the archive,
            // which writes its directory when disposed.
            using var entry = zip.CreateEntry("assets/bundles/kvt.zip", level).Open();
            entry.Write(Content);
        }

        using (var zip = ZipFile.OpenRead(package))
        {
            // Confirms that the two rows really cover both storage forms: a stored entry takes
            // exactly 1000 bytes, while the repeating content shrinks when compressed.
            Assert.Equal(level == CompressionLevel.NoCompression, zip.Entries[0].CompressedLength == Content.Length);
        }

        // Local reads need no network, so a device without one still reads its own package.
        var offline = settings with { Device = Device(NetworkReachability.NotReachable) };
        // The address joins the package's file path, "!" and the entry's path. The device's own
        // package path names a different file, so the package read here is the one in the address.
        using var request = WebRequest.Get("jar:file://" + package + "!/assets/bundles/kvt.zip", offline);

        Wait(request.SendWebRequest().Request);

        Assert.False(request.IsNetworkError, request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(Content, request.Data);
    }

    [Theory]
    [InlineData("!/assets/none")]
    [InlineData("-missing!/assets/bundles/kvt.zip")]
    public void A_missing_package_or_entry_is_a_network_error(string suffix)
    {
        var package = Path.Combine(folder, "app.apk");
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            zip.CreateEntry("assets/bundles/kvt.zip");
        }

        // The first suffix names an entry that the existing package lacks. The second extends the
        // file name to "app.apk-missing", a package that does not exist, although the entry path
        // itself is valid.
        using var request = WebRequest.Get("jar:file://" + package + suffix, settings);

        Wait(request.SendWebRequest().Request);

        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void Without_network_a_request_fails_at_once()
    {
        using var server = new TinyHttpServer(RangeServer);
        using var request = WebRequest.Get(server.Url, settings with { Device = Device(NetworkReachability.NotReachable) });

        var operation = request.SendWebRequest();

        // Checked without waiting: the operation must be done when SendWebRequest returns. The
        // server is running and would have answered, so its empty request list shows that the
        // device's state alone stopped the request.
        Assert.True(operation.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("network is not reachable", request.Error);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Releasing_a_running_request_aborts_it()
    {
        using var server = new TinyHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        // With a floor of 0 the low-speed timeout stays out of the way, so the abort is what ends
        // the request. There is no using here because Dispose is the step under test.
        var request = WebRequest.Get(server.Url, settings with { LowSpeedLimit = 0 });
        request.SendWebRequest();

        request.Dispose();

        // IsDone and Error remain readable after Dispose, while Data throws.
        Wait(request);
        Assert.Equal("request aborted", request.Error);
        Assert.Throws<ObjectDisposedException>(() => request.Data);
    }

    /// <summary>
    /// Answers with the whole content, or with the requested slice when a Range header is present.
    /// </summary>
    private static async Task RangeServer(TinyHttpServer.Request request, Stream stream, CancellationToken token)
    {
        if (!request.Headers.TryGetValue("Range", out var range))
        {
            await TinyHttpServer.Respond(stream, 200, Content, token: token);
            return;
        }

        // "bytes=100-355" becomes 100 and 355, and 1 is added because a C# slice excludes its end.
        // Both ends must be given: an open range such as "bytes=100-" would fail to parse.
        var bounds = range["bytes=".Length..].Split('-').Select(int.Parse).ToArray();
        await TinyHttpServer.Respond(stream, 206, Content[bounds[0]..(bounds[1] + 1)], $"Content-Range: bytes {bounds[0]}-{bounds[1]}/{Content.Length}\r\n", token);
    }

    /// <summary>
    /// Sleeps between polls and steps no world, so a request must finish without help from frames.
    /// The clock starts once the argument has been evaluated, so time spent inside SendWebRequest
    /// is not counted.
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

    /// <summary>
    /// Builds a profile that differs between tests only in its network state. The paths stay inside
    /// the test's own folder.
    /// </summary>
    private DeviceProfile Device(NetworkReachability network) =>
        new(new DeviceOptions { PackagePath = Path.Combine(folder, "none.apk"), DataDirectory = Path.Combine(folder, "data"), Network = network });

    /// <summary>
    /// An empty behaviour that gives the routine test something to start its routine on.
    /// </summary>
    private sealed class Owner : Behaviour;

    /// <summary>A main-thread context that never runs what is posted to it: work that needs it would deadlock.</summary>
    private sealed class NeverPumpedContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
        }

        /// <summary>
        /// Throws instead of dropping the call, so work sent synchronously shows up as an error and
        /// not as a silent loss.
        /// </summary>
        public override void Send(SendOrPostCallback d, object? state) => throw new InvalidOperationException("no synchronous sends");
    }
}
