using System.Collections.Concurrent;
using System.Net;

namespace PetHost.Engine.Web;

/// <summary>
/// One shared client per connect timeout: the timeout belongs to the connection handler, and sharing
/// keeps connections pooled across the many small range requests of a download.
/// </summary>
internal static class HttpClients
{
    private static readonly ConcurrentDictionary<TimeSpan, HttpClient> Clients = new();

    public static HttpClient For(TimeSpan connectTimeout) => Clients.GetOrAdd(connectTimeout, Create);

    private static HttpClient Create(TimeSpan connectTimeout)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeout,
            AutomaticDecompression = DecompressionMethods.None,
            // Redirects are the request's own decision: only one within the same scheme, host and port.
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };

        // Timeouts are ours (connect and low-speed); the client's own overall timeout would cut long downloads.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
