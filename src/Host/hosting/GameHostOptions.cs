using PetHost.Engine.Device;
using PetHost.Host.Device.Ads;

namespace PetHost.Host.Hosting;

/// <summary>What a <see cref="GameHost"/> runs: the device it emulates, the package, where it writes, and its clock.</summary>
public sealed record GameHostOptions
{
    /// <summary>The emulated device (default android).</summary>
    public DeviceProfileKind Profile { get; init; } = DeviceProfileKind.Android;

    /// <summary>A WAV file the microphone hears in place of a real device (for trying out and testing voice features).</summary>
    public string? MicrophoneFile { get; init; }

    /// <summary>The package file.</summary>
    public required string PackagePath { get; init; }

    /// <summary>The persistent-data folder (default: the profile's own under the user's data folder).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Streaming assets for desktop and ios (default: beside the package).</summary>
    public string? StreamingAssetsDirectory { get; init; }

    /// <summary>The folder relative paths are resolved against (default: the process's).</summary>
    public string? CurrentDirectory { get; init; }

    /// <summary>The device's network (default wifi).</summary>
    public NetworkReachability Network { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Real time and pacing instead of the fixed-step clock: frames are timed by the machine's clock and nothing
    /// waits for pending work at frame boundaries. Off: 0.02 s of game time a frame, waiting for loads and requests.
    /// </summary>
    public bool Realtime { get; init; }

    /// <summary>The wall-clock moment a fixed-step run starts at (default: now); every date the run reads derives from it.</summary>
    public DateTimeOffset? StartTime { get; init; }

    /// <summary>The offset local dates of a fixed-step run are given in (default: the machine's zone).</summary>
    public TimeSpan? UtcOffset { get; init; }

    /// <summary>The seed of the engine's and Lua's random sources (default: drawn at random).</summary>
    public int? Seed { get; init; }

    /// <summary>Whether the host opens the profile's key-value store (the update tool does without).</summary>
    public bool OpenStore { get; init; } = true;

    /// <summary>
    /// Whether a store that cannot be opened (a full disk, a read-only folder) leaves <see cref="GameHost.StoreProblem"/>
    /// for the game to report and retry, instead of failing <see cref="GameHost.Start"/>.
    /// </summary>
    public bool StoreProblemReported { get; init; }

    /// <summary>Where this host's engine console writes (default: the process's, standard error).</summary>
    public TextWriter? LogWriter { get; init; }

    /// <summary>How the simulated ad network behaves (default: loads after a second, full videos).</summary>
    public AdNetworkSettings Ads { get; init; } = new();

    /// <summary>Whether the game may open web addresses in the desktop's browser (a window does; tests do not).</summary>
    public bool AllowOpenUrl { get; init; }

    /// <summary>A fixed free disk space the device reports, in bytes (see <see cref="DeviceOptions.FreeDiskSpaceBytes"/>); none reads the disk.</summary>
    public long? FreeDiskSpaceBytes { get; init; }
}
