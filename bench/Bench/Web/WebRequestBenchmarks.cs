/*
 * Times the same set of ranged requests through two clients against an in-process HttpListener.
 * Setup starts the listener and its accept loop before any benchmark runs, and Cleanup closes the
 * listener, which ends that loop. Both benchmarks keep a window of running requests, refill it as
 * requests finish, and return the bytes received, 64 x 65,536 = 4,194,304 when each answer is
 * complete.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using PetHost.Engine.Web;
using WebRequest = PetHost.Engine.Web.WebRequest;

namespace PetHost.Bench.Web;

/// <summary>
/// 64 ranged GETs of 64 KiB on loopback, 4 in flight (the update engine's chunk size and concurrency):
/// the engine's web request, polled for done as the main thread does, beside bare HttpClient calls, so the
/// ratio is the price of the request's own machinery (its thread-pool work, watchdog and copying).
/// </summary>
[MedianColumn]
public class WebRequestBenchmarks
{
    private const int ChunkSize = 64 * 1024;
    private const int Requests = 64;
    private const int InFlight = 4;
    private static readonly byte[] Chunk = new byte[ChunkSize];
    private readonly WebRequestSettings settings = new();
    private HttpListener listener = null!;
    private HttpClient client = null!;
    private string url = "";

    [GlobalSetup]
    public void Setup()
    {
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            // HttpListener requires a prefix to end in "/", and the benchmarks append "chunk"
            // directly to it.
            url = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
        }

        listener = new HttpListener();
        listener.Prefixes.Add(url);
        listener.Start();
        // Not awaited: the loop runs up to its first pending accept, then continues in the
        // background while Setup returns.
        _ = Serve();
        client = new HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        listener.Close();
    }

    [Benchmark(Baseline = true)]
    public async Task<long> HttpClientRanges()
    {
        long total = 0;
        var running = new List<Task<byte[]>>();
        // The loop goes on after the last request is started, until the running list has drained
        // too.
        for (var i = 0; i < Requests || running.Count > 0;)
        {
            while (running.Count < InFlight && i < Requests)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, url + "chunk");
                // Both ends of a range are inclusive, hence the -1: request 1 asks for
                // bytes=65536-131071.
                message.Headers.TryAddWithoutValidation("Range", $"bytes={(long)i * ChunkSize}-{((long)i + 1) * ChunkSize - 1}");
                running.Add(Fetch(message));
                i++;
            }

            // Waiting for whichever request ends first frees its slot at once, so one slow answer
            // does not hold back the others.
            var finished = await Task.WhenAny(running);
            running.Remove(finished);
            total += (await finished).Length;
        }

        return total;
    }

    [Benchmark]
    public long EngineWebRequestRanges()
    {
        long total = 0;
        var running = new List<WebRequest>();
        for (var i = 0; i < Requests || running.Count > 0;)
        {
            while (running.Count < InFlight && i < Requests)
            {
                var request = WebRequest.Get(url + "chunk", settings);
                request.SetRequestHeader("Range", $"bytes={(long)i * ChunkSize}-{((long)i + 1) * ChunkSize - 1}");
                request.SendWebRequest();
                running.Add(request);
                i++;
            }

            // ToList takes a snapshot, because the body removes entries from the list being
            // filtered. The length is read before the request is disposed.
            foreach (var done in running.Where(r => r.IsDone).ToList())
            {
                total += done.Data.Length;
                done.Dispose();
                running.Remove(done);
            }

            // Nothing here blocks on completion, so each polling pass offers the processor to
            // other threads, the listener's among them.
            Thread.Yield();
        }

        return total;
    }

    private async Task<byte[]> Fetch(HttpRequestMessage message)
    {
        using var response = await client.SendAsync(message).ConfigureAwait(false);
        return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Closing the listener makes a pending accept throw, and the catch turns that into
                // a normal end of the loop.
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }

            // Each answer is written in its own task so the loop can accept the next request
            // meanwhile. The Range header is not read: every request gets status 206 and the same
            // 64 KiB of zeros.
            _ = Task.Run(async () =>
            {
                context.Response.StatusCode = 206;
                context.Response.ContentLength64 = ChunkSize;
                await context.Response.OutputStream.WriteAsync(Chunk).ConfigureAwait(false);
                context.Response.Close();
            });
        }
    }
}
