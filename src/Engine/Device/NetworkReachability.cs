namespace PetHost.Engine.Device;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    /// <summary>No network at all (`none` on the command line).</summary>
    NotReachable = 0,

    /// <summary>Through the carrier's mobile data network (`carrier`).</summary>
    ReachableViaCarrierDataNetwork = 1,

    /// <summary>Through a local-area network, Wi-Fi or cable (`wifi`, the default).</summary>
    ReachableViaLocalAreaNetwork = 2,
}
