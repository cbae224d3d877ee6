namespace PetHost.Host.Device.Ads;

/// <summary>How the simulated ad network behaves (`pethost run --ads`).</summary>
public enum AdNetworkMode
{
    /// <summary>Loads after a short delay and shows full videos.</summary>
    Ok = 0,

    /// <summary>Loads take several seconds.</summary>
    Slow = 1,

    /// <summary>Every load fails with a network error.</summary>
    Fail = 2,

    /// <summary>Every load answers that the network has no ad to fill.</summary>
    NoFill = 3,
}
