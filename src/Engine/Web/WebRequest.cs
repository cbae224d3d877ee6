using System.Buffers;
using System.Globalization;
using System.Text;
using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace PetHost.Engine.Web;

/// <summary>
/// An asynchronous GET of an http(s) address, or a read of local data ("jar:file://PACKAGE!/ENTRY" for an
/// entry of the package zip, "file://PATH"). Prepare it, add headers (such as "Range": "bytes=a-b"),
/// send it and wait on the returned operation; then read the response code, the body and the error.
/// </summary>
/// <remarks>
/// The request runs on thread-pool work from <see cref="SendWebRequest"/> on, whether frames run or not,
/// so the main thread may busy-wait on <see cref="IsDone"/>. Results are published atomically: every
/// result is in place before <see cref="IsDone"/> reads true, and nothing changes afterwards. An error
/// response (4xx, 5xx) is a completed request with its code; its body stays in memory and is never logged
/// or stored. Local reads answer 200; a missing package, entry or file is a network error.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    private const long PreallocationLimit = 16 * 1024 * 1024;

    // One redirect within the same scheme, host and port is followed; anything further is refused.
    private const int MaxRedirects = 1;
    private readonly Dictionary<string, string> requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource cancellation = new();
    private readonly Lock gate = new();
    private bool sent;
    private bool disposed;
    private bool workerEnded;
    private volatile bool stalled;
    private volatile bool wentIdle;
    private volatile bool done;
    private long bytesReceived;
    private long expectedLength = -1;
    private long responseCode;
    private byte[] data = [];
    private string? text;
    private string? error;
    private bool networkError;
    private Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A prepared, not yet sent, GET of <paramref name="url"/>.</summary>
    /// <param name="url">An http(s), "jar:file://" or "file://" address.</param>
    /// <param name="settings">Timeouts and device; <see cref="WebRequestSettings.Default"/> when null.</param>
    public WebRequest(string url, WebRequestSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Settings = settings ?? WebRequestSettings.Default;
        MaxBodyLength = Settings.MaxBodyLength;
    }

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>The timeouts and device this request uses.</summary>
    public WebRequestSettings Settings { get; }

    /// <summary>
    /// The longest body this request reads from a server (from <see cref="WebRequestSettings.MaxBodyLength"/>
    /// unless set); a longer one is a network error and reading stops at the limit. Only before sending.
    /// </summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public long MaxBodyLength
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = !sent ? value : throw new InvalidOperationException("the body limit cannot change after the request was sent");
        }
    }

    /// <summary>Whether the request has finished, successfully or not. Safe to poll from any thread.</summary>
    public bool IsDone => done;

    /// <summary>True when no response arrived: refused or reset connection, timeout, no network, unreadable local data.</summary>
    public bool IsNetworkError => done && networkError;

    /// <summary>The reason of a network error; null otherwise.</summary>
    public string? Error => done ? error : null;

    /// <summary>The HTTP status code (200 for local data); 0 until done or when no response arrived.</summary>
    public long ResponseCode => done ? responseCode : 0;

    /// <summary>The response body once done (empty on a network error).</summary>
    /// <exception cref="ObjectDisposedException">The request was released.</exception>
    public byte[] Data
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return done ? data : [];
        }
    }

    /// <summary>The body decoded as UTF-8 (a leading byte-order mark dropped).</summary>
    /// <exception cref="ObjectDisposedException">The request was released.</exception>
    public string Text
    {
        get
        {
            var body = Data;
            return done ? text ??= new UTF8Encoding(false).GetString(Utf8Body(body)) : string.Empty;
        }
    }

    /// <summary>Bytes of the body received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref bytesReceived);

    /// <summary>From 0 to 1: the part of the announced body length received; 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (done)
            {
                return 1f;
            }

            var expected = Interlocked.Read(ref expectedLength);
            return expected > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / expected) : 0f;
        }
    }

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url, WebRequestSettings? settings = null) => new(url, settings);

    /// <summary>Adds or replaces a request header; only before sending.</summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (sent)
        {
            throw new InvalidOperationException("headers cannot change after the request was sent");
        }

        requestHeaders[name] = value;
    }

    /// <summary>A response header once done (values of a repeated header joined by ", "); null when absent.</summary>
    public string? GetResponseHeader(string name) => done && responseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>
    /// Starts the request. With the device's network <see cref="NetworkReachability.NotReachable"/> an
    /// http(s) request is done at once with a network error.
    /// </summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    /// <exception cref="ObjectDisposedException">The request was released.</exception>
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sent)
        {
            throw new InvalidOperationException("a web request is sent only once");
        }

        sent = true;
        var operation = new WebRequestOperation(this);
        if (LocalAddress.IsLocal(Url))
        {
            PendingWork.Track(Task.Run(() => Run(ReadLocal)), $"read of '{Url}'");
        }
        else if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(() => Fail($"malformed address '{Url}'"));
        }
        else if (CurrentReachability() == NetworkReachability.NotReachable)
        {
            Finish(() => Fail("network is not reachable"));
        }
        else
        {
            PendingWork.Track(Task.Run(() => Run(token => FetchAsync(uri, token))), $"web request '{Url}'");
        }

        return operation;
    }

    /// <summary>Releases the request: a running transfer is aborted and the body is dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            if (workerEnded || !sent)
            {
                cancellation.Dispose();
            }
            else
            {
                cancellation.Cancel();
            }
        }

        data = [];
        text = null;
    }

    private static ReadOnlySpan<byte> Utf8Body(byte[] body) =>
        body.AsSpan().StartsWith("\uFEFF"u8) ? body.AsSpan(3) : body;

    private NetworkReachability CurrentReachability()
    {
        if (Settings.Device is { } device)
        {
            return device.Reachability;
        }

        return DeviceProfile.CurrentOrNull?.Reachability ?? NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private Task ReadLocal(CancellationToken token)
    {
        var body = LocalAddress.Read(Url, token);
        Interlocked.Exchange(ref bytesReceived, body.LongLength);
        data = body;
        responseCode = 200;
        return Task.CompletedTask;
    }

    private async Task FetchAsync(Uri uri, CancellationToken token)
    {
        using var watchdog = new LowSpeedWatchdog(Settings.LowSpeedLimit, Settings.LowSpeedTime, Settings.IdleTimeout, () => DownloadedBytes, OnStall);
        var target = uri;
        var response = await SendAsync(target, token).ConfigureAwait(false);
        try
        {
            for (var redirects = 0; IsRedirect(response) && response.Headers.Location is { } location; redirects++)
            {
                var next = new Uri(target, location);
                if (redirects >= MaxRedirects || !SameOrigin(target, next))
                {
                    throw new HttpRequestException(redirects >= MaxRedirects
                        ? $"more than {MaxRedirects} redirect (to {next.GetLeftPart(UriPartial.Path)}) refused"
                        : $"a redirect to another host or scheme ({next.GetLeftPart(UriPartial.Path)}) refused");
                }

                response.Dispose();
                target = next;
                response = await SendAsync(target, token).ConfigureAwait(false);
            }

            await ReadResponseAsync(response, token).ConfigureAwait(false);
        }
        finally
        {
            response.Dispose();
        }
    }

    private async Task<HttpResponseMessage> SendAsync(Uri target, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, target);
        foreach (var (name, value) in requestHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                throw new HttpRequestException($"header '{name}' cannot be sent with a GET");
            }
        }

        return await HttpClients.For(Settings.ConnectTimeout)
            .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
    }

    private async Task ReadResponseAsync(HttpResponseMessage response, CancellationToken token)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
        {
            headers[name] = string.Join(", ", values);
        }

        var length = response.Content.Headers.ContentLength ?? -1;
        if (length > MaxBodyLength)
        {
            throw new HttpRequestException($"the answer announces {length} bytes, more than the limit of {MaxBodyLength}");
        }

        Interlocked.Exchange(ref expectedLength, length);
        // The announced length sizes the buffer only up to a bound: a broken server may announce anything.
        using var body = new MemoryStream((int)Math.Clamp(length, 0, Math.Min(PreallocationLimit, MaxBodyLength)));
        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
            try
            {
                int read;
                while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    if (body.Length + read > MaxBodyLength)
                    {
                        throw new HttpRequestException($"the body is longer than the limit of {MaxBodyLength} bytes");
                    }

                    body.Write(buffer, 0, read);
                    Interlocked.Add(ref bytesReceived, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        data = body.Length == body.Capacity ? body.GetBuffer() : body.ToArray();
        responseHeaders = headers;
        responseCode = (long)response.StatusCode;
    }

    private static bool IsRedirect(HttpResponseMessage response) => (int)response.StatusCode is >= 300 and < 400;

    private static bool SameOrigin(Uri from, Uri to) =>
        string.Equals(from.Scheme, to.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
        && from.Port == to.Port;

    private void OnStall(bool idle)
    {
        wentIdle = idle;
        stalled = true;
        lock (gate)
        {
            if (!workerEnded && !disposed)
            {
                cancellation.Cancel();
            }
        }
    }

    private async Task Run(Func<CancellationToken, Task> work)
    {
        string? failure = null;
        try
        {
            await work(cancellation.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stalled)
        {
            failure = wentIdle
                ? string.Format(CultureInfo.InvariantCulture, "timeout: no data for {0} s", Settings.IdleTimeout.TotalSeconds)
                : string.Format(CultureInfo.InvariantCulture, "timeout: less than {0} bytes per second on average over {1} s",
                    Settings.LowSpeedLimit, Settings.LowSpeedTime.TotalSeconds);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            failure = "request aborted";
        }
        catch (OperationCanceledException)
        {
            // The handler's own cancellation is its connect timeout.
            failure = string.Format(CultureInfo.InvariantCulture, "timeout: no connection within {0} s", Settings.ConnectTimeout.TotalSeconds);
        }
        catch (Exception e)
        {
            // Whatever goes wrong inside a request ends it as a failed one: a caller waiting on it must not wait for ever.
            failure = e.InnerException is { } inner && e is HttpRequestException ? $"{e.Message} ({inner.Message})" : e.Message;
        }

        Finish(() =>
        {
            if (failure is not null)
            {
                Fail(failure);
            }

            // A request released while it ran keeps nothing of what arrived.
            if (disposed)
            {
                data = [];
            }
        });

        lock (gate)
        {
            workerEnded = true;
            if (disposed)
            {
                cancellation.Dispose();
            }
        }
    }

    private void Fail(string reason)
    {
        networkError = true;
        error = reason;
        responseCode = 0;
        data = [];
        responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    }

    // Results first, then the flag: the volatile write publishes them to whichever thread sees IsDone.
    private void Finish(Action settle)
    {
        settle();
        done = true;
    }
}
