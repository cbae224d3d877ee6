using PetHost.Engine.Device;

namespace PetHost.Engine.Web;

/// <summary>
/// Timeouts, bounds and the network answer for web requests. A dead server fails at the connect timeout; a
/// server that accepts and then stalls (before the headers or in the middle of the body) fails once no byte
/// arrived for <see cref="IdleTimeout"/>, or fewer than <see cref="LowSpeedLimit"/> bytes per second on average
/// over <see cref="LowSpeedTime"/>; a body longer than <see cref="MaxBodyLength"/> fails the request.
/// </summary>
public sealed record WebRequestSettings
{
    /// <summary>The settings requests use when they are given none.</summary>
    public static WebRequestSettings Default { get; } = new();

    /// <summary>How long establishing the connection may take (default 10 s).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public TimeSpan ConnectTimeout
    {
        get;
        init => field = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the connect timeout must be positive");
    } = TimeSpan.FromSeconds(10);

    /// <summary>The slowest acceptable average rate in bytes per second (default 1 KiB/s; 0 turns the check off).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public long LowSpeedLimit
    {
        get;
        init => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the low-speed limit cannot be negative");
    } = 1024;

    /// <summary>How long a request may go without receiving a byte, headers included (default 10 s).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public TimeSpan IdleTimeout
    {
        get;
        init => field = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the idle timeout must be positive");
    } = TimeSpan.FromSeconds(10);

    /// <summary>The longest body read from a server (default 256 MiB); a longer one fails the request, and reading stops there.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public long MaxBodyLength
    {
        get;
        init => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the body limit cannot be negative");
    } = 256L << 20;

    /// <summary>How long the rate may stay below <see cref="LowSpeedLimit"/> before the request fails (default 30 s).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public TimeSpan LowSpeedTime
    {
        get;
        init => field = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the low-speed time must be positive");
    } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The device whose reachability gates network requests; when null the run's current profile is used,
    /// and with no profile at all the network counts as reachable (tools and tests).
    /// </summary>
    public DeviceProfile? Device { get; init; }
}
