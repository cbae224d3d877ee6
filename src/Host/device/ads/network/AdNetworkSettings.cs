namespace PetHost.Host.Device.Ads;

/// <summary>The simulated ad network's behaviour; the defaults are what `--ads ok` runs.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Error code of a failed load (no network).</summary>
    public const int NetworkErrorCode = 40000;

    /// <summary>Error code of a load the network has no ad for.</summary>
    public const int NoFillCode = 20001;

    /// <summary>Seconds from a load request to the loaded report.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Seconds from the loaded report to the video being cached.</summary>
    public float CacheSeconds { get; init; } = 0.3f;

    /// <summary>Length of the video; the reward is earned when it ends.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>How many loads fail before one succeeds (<see cref="int.MaxValue"/>: all).</summary>
    public int FailingLoads { get; init; }

    /// <summary>Failing loads report no fill rather than a network error.</summary>
    public bool NoFill { get; init; }

    /// <summary>When set, the viewer closes the video after this many seconds, before it ends if it is shorter.</summary>
    public float? CloseAfterSeconds { get; init; }

    /// <summary>The settings of a `--ads` mode.</summary>
    public static AdNetworkSettings For(AdNetworkMode mode) => mode switch
    {
        AdNetworkMode.Slow => new AdNetworkSettings { LoadSeconds = 6f, CacheSeconds = 1f },
        AdNetworkMode.Fail => new AdNetworkSettings { FailingLoads = int.MaxValue },
        AdNetworkMode.NoFill => new AdNetworkSettings { FailingLoads = int.MaxValue, NoFill = true },
        _ => new AdNetworkSettings(),
    };
}
