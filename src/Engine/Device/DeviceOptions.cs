namespace PetHost.Engine.Device;

/// <summary>What the command line (or a test) says about the emulated device.</summary>
public sealed record DeviceOptions
{
    /// <summary>`--profile`; <see cref="DeviceProfileKind.Android"/> by default.</summary>
    public DeviceProfileKind Profile { get; init; } = DeviceProfileKind.Android;

    /// <summary>`--package FILE`: the package file, relative to the current folder or absolute.</summary>
    public required string PackagePath { get; init; }

    /// <summary>`--data DIR`: the persistent-data folder itself; null for the per-profile default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// `--streaming-assets DIR` for the desktop and iOS profiles; null for "StreamingAssets" beside the
    /// package. Android ignores it: its streaming assets are always inside the package.
    /// </summary>
    public string? StreamingAssetsDirectory { get; init; }

    /// <summary>`--network`; Wi-Fi by default.</summary>
    public NetworkReachability Network { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Whether <see cref="DeviceProfile.OpenUrl"/> may start the desktop's browser (xdg-open). Off by
    /// default so tests and headless runs never launch anything.
    /// </summary>
    public bool AllowOpenUrl { get; init; }

    /// <summary>
    /// A free disk space the profile reports instead of the real disk's, in bytes; none reads the disk. Runs meant
    /// to repeat (the fixed-step clock) set it, since the real figure changes from run to run and machine to machine.
    /// </summary>
    public long? FreeDiskSpaceBytes { get; init; }

    /// <summary>The folder relative paths are taken from; null for the process's current folder.</summary>
    public string? CurrentDirectory { get; init; }

    /// <summary>Reads environment variables (XDG_DATA_HOME, HOME); replaced by tests.</summary>
    internal Func<string, string?> EnvironmentVariable { get; init; } = Environment.GetEnvironmentVariable;

    /// <summary>Where the desktop profile looks for batteries; replaced by tests.</summary>
    internal string PowerSupplyRoot { get; init; } = "/sys/class/power_supply";
}
