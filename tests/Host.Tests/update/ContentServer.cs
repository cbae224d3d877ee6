using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace PetHost.Host.Tests.Update;

/// <summary>
/// An update server on 127.0.0.1 (Kestrel in process) serving files from memory under "/base/", with byte
/// ranges done by hand so that a test can make any response go wrong in a chosen way.
/// </summary>
internal sealed partial class ContentServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private int started;
    private int completed;
    private int injected;

    public ContentServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(Handle);
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Urls.First() + "/base";
    }

    /// <summary>The update content's base address, without a trailing "/".</summary>
    public string BaseUrl { get; }

    /// <summary>Chooses a fault for each request (path below the base, Range header or null); none by default.</summary>
    public Func<string, string?, ServerFault> Faults { get; set; } = (_, _) => ServerFault.None;

    /// <summary>
    /// Chooses the requests (path below the base, Range header or null) answered with every byte inverted: a
    /// sound response of a copy the list does not vouch for, which only the file's hash can tell.
    /// </summary>
    public Func<string, string?, bool> Flips { get; set; } = (_, _) => false;

    /// <summary>Extra time before each answer.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>Every request as (raw path, Range header or null), in arrival order.</summary>
    public ConcurrentQueue<(string Path, string? Range)> Requests { get; } = new();

    public int Started => Volatile.Read(ref started);

    public int Completed => Volatile.Read(ref completed);

    public byte[] this[string name]
    {
        get => files[name];
        set => files[name] = value;
    }

    public void Remove(string name) => files.TryRemove(name, out _);

    /// <summary>Range requests made for one file.</summary>
    public List<string?> RangesFor(string name) =>
        [.. Requests.Where(r => r.Path == "/base/" + name).Select(r => r.Range)];

    public async ValueTask DisposeAsync()
    {
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        await app.StopAsync(stopping.Token);
        await app.DisposeAsync();
    }

    private async Task Handle(HttpContext context)
    {
        Interlocked.Increment(ref started);
        try
        {
            await Answer(context);
        }
        finally
        {
            Interlocked.Increment(ref completed);
        }
    }

    /// <summary>When the last request arrived.</summary>
    public DateTime LastStartedAt { get; private set; }

    /// <summary>Responses that went wrong on purpose.</summary>
    public int Injected => Volatile.Read(ref injected);

    private async Task Answer(HttpContext context)
    {
        var path = context.Request.Path.Value ?? string.Empty;
        string? range = context.Request.Headers.Range.Count > 0 ? context.Request.Headers.Range.ToString() : null;
        Requests.Enqueue((path, range));
        LastStartedAt = DateTime.UtcNow;
        if (Delay > TimeSpan.Zero)
        {
            await Task.Delay(Delay);
        }

        // "/base/name" or "/base//name" (a base given with a slash too many).
        var name = path.StartsWith("/base/", StringComparison.Ordinal) ? path["/base/".Length..].TrimStart('/') : null;
        if (name == null || !files.TryGetValue(name, out var content))
        {
            context.Response.StatusCode = 404;
            await context.Response.WriteAsync("no such file");
            return;
        }

        var fault = Faults(name, range);
        if (fault != ServerFault.None)
        {
            Interlocked.Increment(ref injected);
        }

        if (Flips(name, range))
        {
            content = [.. content.Select(b => (byte)~b)];
        }

        var response = context.Response;
        if (fault == ServerFault.Status500)
        {
            response.StatusCode = 500;
            await response.WriteAsync("internal error page");
            return;
        }

        if (fault == ServerFault.EndlessBody)
        {
            response.StatusCode = range != null ? 206 : 200;
            var block = new byte[64 * 1024];
            while (!context.RequestAborted.IsCancellationRequested)
            {
                await response.Body.WriteAsync(block, context.RequestAborted).AsTask().ContinueWith(_ => { }, TaskScheduler.Default);
            }

            return;
        }

        long first = 0;
        long last = content.LongLength - 1;
        var ranged = range != null && fault != ServerFault.IgnoreRange;
        if (ranged)
        {
            var match = RangePattern().Match(range!);
            first = long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            last = Math.Min(long.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture), content.LongLength - 1);
            if (first > last)
            {
                response.StatusCode = 416;
                response.Headers.ContentRange = $"bytes */{content.LongLength}";
                return;
            }
        }

        var length = last - first + 1;
        var sent = fault switch
        {
            ServerFault.ShortBody => length - 1,
            ServerFault.LongBody => Math.Min(length + 1, content.LongLength - first),
            _ => length,
        };
        if (fault == ServerFault.LongBody && sent == length)
        {
            // The range ends at the end of the file: pad with a byte the file does not have.
            content = [.. content, 0x5A];
            sent = length + 1;
        }

        response.StatusCode = ranged ? 206 : 200;
        if (ranged)
        {
            // A wrong Content-Range names the next byte range of the same length over the right body.
            var shift = fault == ServerFault.WrongContentRange ? 1 : 0;
            response.Headers.ContentRange = $"bytes {first + shift}-{last + shift}/{content.LongLength}";
        }

        response.ContentType = "application/octet-stream";
        response.ContentLength = fault is ServerFault.ResetMidBody or ServerFault.Stall ? length : sent;
        if (fault is ServerFault.ResetMidBody or ServerFault.Stall)
        {
            await response.Body.WriteAsync(content.AsMemory((int)first, (int)(length / 2)));
            await response.Body.FlushAsync();
            if (fault == ServerFault.Stall)
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default);
            }

            context.Abort();
            return;
        }

        await response.Body.WriteAsync(content.AsMemory((int)first, (int)sent));
    }

    [GeneratedRegex(@"^bytes=(\d+)-(\d+)$")]
    private static partial Regex RangePattern();
}
