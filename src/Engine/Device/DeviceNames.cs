namespace PetHost.Engine.Device;

/// <summary>The command-line names of profiles and network states, both ways.</summary>
public static class DeviceNames
{
    /// <summary>Parses `android`, `ios` or `desktop` (case-insensitive).</summary>
    /// <exception cref="FormatException">Any other text; the message lists the accepted names.</exception>
    public static DeviceProfileKind ParseProfile(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.ToUpperInvariant() switch
        {
            "ANDROID" => DeviceProfileKind.Android,
            "IOS" => DeviceProfileKind.Ios,
            "DESKTOP" => DeviceProfileKind.Desktop,
            _ => throw new FormatException($"unknown profile '{text}' (expected android, ios or desktop)"),
        };
    }

    /// <summary>Parses `wifi`, `carrier` or `none` (case-insensitive).</summary>
    /// <exception cref="FormatException">Any other text; the message lists the accepted names.</exception>
    public static NetworkReachability ParseNetwork(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.ToUpperInvariant() switch
        {
            "WIFI" => NetworkReachability.ReachableViaLocalAreaNetwork,
            "CARRIER" => NetworkReachability.ReachableViaCarrierDataNetwork,
            "NONE" => NetworkReachability.NotReachable,
            _ => throw new FormatException($"unknown network '{text}' (expected wifi, carrier or none)"),
        };
    }

    /// <summary>The command-line name of a profile, also the name of its persistent-data folder.</summary>
    public static string ProfileName(DeviceProfileKind kind) => kind switch
    {
        DeviceProfileKind.Android => "android",
        DeviceProfileKind.Ios => "ios",
        DeviceProfileKind.Desktop => "desktop",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown profile"),
    };

    /// <summary>The command-line name of a network state.</summary>
    public static string NetworkName(NetworkReachability reachability) => reachability switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => "wifi",
        NetworkReachability.ReachableViaCarrierDataNetwork => "carrier",
        NetworkReachability.NotReachable => "none",
        _ => throw new ArgumentOutOfRangeException(nameof(reachability), reachability, "unknown network state"),
    };
}
