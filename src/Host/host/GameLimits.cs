using System.Text.Json;
using BundleSolutionSDK;
using PetHost.Engine.Web;
using PetHost.Host.Boot.Archive;

namespace LuaFramework;

/// <summary>
/// The bounds the host holds servers and archives to, from the "limits" object of the game's "settings.json";
/// every key is optional. Sizes are in bytes, times in seconds.
/// </summary>
/// <remarks>
/// Keys and defaults: "updateMaxFileSize" 4 GiB, "updateMaxListSize" 16 MiB, "requestConnectSeconds" 10,
/// "requestIdleSeconds" 10, "requestLowSpeedBytesPerSecond" 1024, "requestLowSpeedSeconds" 30,
/// "retryFirstSeconds" 0.1, "retryMaxSeconds" 5, "failingTimeLimitSeconds" 300, "archiveMaxSize" 256 MiB,
/// "archiveMaxRatio" 200.
/// </remarks>
public sealed record GameLimits
{
    /// <summary>The limits of this run; the defaults until the game's settings are applied.</summary>
    public static GameLimits Current { get; set; } = new();

    public UpdateLimits Update { get; init; } = UpdateLimits.Default;

    /// <summary>Timeouts and the body bound of the update engine's requests.</summary>
    public WebRequestSettings Requests { get; init; } = new();

    public ArchiveLimits Archive { get; init; } = ArchiveLimits.Default;

    /// <summary>Reads the "limits" object of the settings' root; defaults where it or a key is missing.</summary>
    /// <exception cref="InvalidDataException">A value that is not a number in range; the message names the key.</exception>
    public static GameLimits Read(JsonElement root)
    {
        if (!root.TryGetProperty("limits", out var limits))
        {
            return new GameLimits();
        }

        if (limits.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("\"limits\" must be a JSON object");
        }

        var update = UpdateLimits.Default;
        var requests = new WebRequestSettings();
        var archive = ArchiveLimits.Default;
        try
        {
            return new GameLimits
            {
                Update = update with
                {
                    MaxFileSize = Bytes(limits, "updateMaxFileSize", update.MaxFileSize),
                    MaxListSize = Bytes(limits, "updateMaxListSize", update.MaxListSize),
                    FirstRetryDelay = Seconds(limits, "retryFirstSeconds", update.FirstRetryDelay),
                    MaxRetryDelay = Seconds(limits, "retryMaxSeconds", update.MaxRetryDelay),
                    FailingTimeLimit = Seconds(limits, "failingTimeLimitSeconds", update.FailingTimeLimit),
                },
                Requests = requests with
                {
                    ConnectTimeout = Seconds(limits, "requestConnectSeconds", requests.ConnectTimeout),
                    IdleTimeout = Seconds(limits, "requestIdleSeconds", requests.IdleTimeout),
                    LowSpeedLimit = Bytes(limits, "requestLowSpeedBytesPerSecond", requests.LowSpeedLimit),
                    LowSpeedTime = Seconds(limits, "requestLowSpeedSeconds", requests.LowSpeedTime),
                },
                Archive = archive with
                {
                    MaxTotalSize = Bytes(limits, "archiveMaxSize", archive.MaxTotalSize),
                    MaxRatio = Bytes(limits, "archiveMaxRatio", archive.MaxRatio),
                },
            };
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"\"limits\": {e.Message}", e);
        }
    }

    private static long Bytes(JsonElement limits, string key, long fallback) =>
        !limits.TryGetProperty(key, out var value) ? fallback
            : value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number) ? number
            : throw new InvalidDataException($"\"limits\": \"{key}\" must be a whole number");

    private static TimeSpan Seconds(JsonElement limits, string key, TimeSpan fallback) =>
        !limits.TryGetProperty(key, out var value) ? fallback
            : value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var seconds) && seconds is >= 0 and <= 86_400 ? TimeSpan.FromSeconds(seconds)
            : throw new InvalidDataException($"\"limits\": \"{key}\" must be a number of seconds from 0 to 86400");
}
