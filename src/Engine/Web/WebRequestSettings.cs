using PetHost.Engine.Device;

namespace PetHost.Engine.Web;

/// <summary>
/// Timeouts and the network answer for web requests. A dead server fails at the connect timeout; a server
/// that accepts and then stalls (before the headers or in the middle of the body) fails once fewer than
/// <see cref="LowSpeedLimit"/> bytes per second arrived over <see cref="LowSpeedTime"/>.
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

    /// <summary>The slowest acceptable rate in bytes per second (default 1; 0 turns the check off).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public long LowSpeedLimit
    {
        get;
        init => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the low-speed limit cannot be negative");
    } = 1;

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
