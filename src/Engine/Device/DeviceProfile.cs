using System.Diagnostics;
using PetHost.Engine.Core;

namespace PetHost.Engine.Device;

/// <summary>
/// The emulated device: platform answers, paths, network reachability, battery, screen and the app's
/// restart request. Built once per run from <see cref="DeviceOptions"/>; everything the run writes goes
/// under <see cref="PersistentDataPath"/>.
/// </summary>
/// <remarks>Paths carry no trailing separator, as the host appends "/" itself.</remarks>
public sealed class DeviceProfile
{
    /// <summary>A <see cref="SleepTimeout"/> that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>A <see cref="SleepTimeout"/> that follows the system's own setting (the default).</summary>
    public const int SystemSleepSetting = -2;

    /// <summary>The application folder under the XDG data folder.</summary>
    public const string DataFolderName = "pethost";

    private static readonly WorldSlot<DeviceProfile> CurrentSlot = new();
    private readonly bool allowOpenUrl;
    private readonly long? fixedFreeDiskSpace;
    private readonly List<string> openedUrls = [];
    private NetworkReachability reachability;
    private float batteryLevel;

    /// <summary>Resolves every path against <see cref="DeviceOptions.CurrentDirectory"/>; creates no folders.</summary>
    public DeviceProfile(DeviceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrEmpty(options.PackagePath, nameof(options));

        Kind = options.Profile;
        CurrentDirectory = Path.GetFullPath(options.CurrentDirectory ?? Environment.CurrentDirectory);
        PackagePath = Path.GetFullPath(options.PackagePath, CurrentDirectory);
        var packageFolder = Path.GetDirectoryName(PackagePath) ?? CurrentDirectory;

        DataPath = Kind == DeviceProfileKind.Android ? PackagePath : packageFolder;
        StreamingAssetsPath = Kind == DeviceProfileKind.Android
            ? "jar:file://" + PackagePath + "!/assets"
            : Trim(Path.GetFullPath(options.StreamingAssetsDirectory ?? Path.Combine(packageFolder, "StreamingAssets"), CurrentDirectory));
        PersistentDataPath = Trim(options.DataDirectory is { Length: > 0 } data
            ? Path.GetFullPath(data, CurrentDirectory)
            : DefaultPersistentDataPath(Kind, options.EnvironmentVariable));
        TemporaryCachePath = Path.Combine(PersistentDataPath, "cache");
        PathMapper = new DevicePathMapper(PersistentDataPath);

        reachability = options.Network;
        allowOpenUrl = options.AllowOpenUrl;
        fixedFreeDiskSpace = options.FreeDiskSpaceBytes;
        batteryLevel = Kind == DeviceProfileKind.Desktop ? BatteryReader.Read(options.PowerSupplyRoot) ?? 1f : 1f;
    }

    /// <summary>Raised after <see cref="Reachability"/> changes, with the new value.</summary>
    public event Action<NetworkReachability>? ReachabilityChanged;

    /// <summary>Raised by <see cref="OpenUrl"/> with the URL, whether or not a browser was started.</summary>
    public event Action<string>? UrlOpened;

    /// <summary>
    /// Raised when the app asks to be restarted (the app's restart utility on the Java side). The
    /// executable decides how to restart; the engine only reports the wish.
    /// </summary>
    public event Action? RestartRequested;

    /// <summary>
    /// The profile of the current world's run, for host code that reads device answers statically (see
    /// <see cref="WorldSlot{T}"/>: set outside any world, it is the process-wide one).
    /// </summary>
    /// <exception cref="InvalidOperationException">Read before the run set one.</exception>
    public static DeviceProfile Current
    {
        get => CurrentSlot.Value ?? throw new InvalidOperationException("no device profile is set for this run");
        set => CurrentSlot.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The profile of this run, or null before the run set one (tools and tests run without a device).</summary>
    public static DeviceProfile? CurrentOrNull => CurrentSlot.Value;

    /// <summary>Gives a world its own profile (a host does this for the world it owns).</summary>
    public static void SetFor(World world, DeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(world);
        CurrentSlot.Set(world, profile ?? throw new ArgumentNullException(nameof(profile)));
    }

    /// <summary>Which device this run emulates.</summary>
    public DeviceProfileKind Kind { get; }

    /// <summary>The name of <see cref="Kind"/> as on the command line ("android", "ios", "desktop").</summary>
    public string ProfileName => DeviceNames.ProfileName(Kind);

    /// <summary>True for the phone profiles.</summary>
    public bool IsMobilePlatform => Kind is DeviceProfileKind.Android or DeviceProfileKind.Ios;

    /// <summary>Whether this runs as the editor; false for every run profile, settable for tools.</summary>
    public bool IsEditor { get; set; }

    /// <summary>Never a console.</summary>
    public bool IsConsolePlatform => false;

    /// <summary>The platform answer: Android, iPhone, or the Linux desktop player.</summary>
    public DevicePlatform Platform => Kind switch
    {
        DeviceProfileKind.Android => DevicePlatform.Android,
        DeviceProfileKind.Ios => DevicePlatform.IPhonePlayer,
        _ => DevicePlatform.LinuxPlayer,
    };

    /// <summary>The platform's name as text ("Android", "IPhonePlayer", "LinuxPlayer").</summary>
    public string PlatformName => Platform.ToString();

    /// <summary>The package file, absolute.</summary>
    public string PackagePath { get; }

    /// <summary>On Android the package file itself; elsewhere the folder that holds the package.</summary>
    public string DataPath { get; }

    /// <summary>
    /// On Android the "jar:file://&lt;package&gt;!/assets" address inside the package; elsewhere the
    /// streaming-assets folder.
    /// </summary>
    public string StreamingAssetsPath { get; }

    /// <summary>The folder for everything the run writes; one per profile unless `--data` names one.</summary>
    public string PersistentDataPath { get; }

    /// <summary>A cache folder under <see cref="PersistentDataPath"/>.</summary>
    public string TemporaryCachePath { get; }

    /// <summary>The current folder when the profile was made, absolute.</summary>
    public string CurrentDirectory { get; }

    /// <summary>Maps phone paths ("/sdcard/DCIM/...") under <see cref="PersistentDataPath"/>.</summary>
    public DevicePathMapper PathMapper { get; }

    /// <summary>Network reachability; switchable while running, raising <see cref="ReachabilityChanged"/>.</summary>
    public NetworkReachability Reachability
    {
        get => reachability;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "unknown network state");
            }

            if (reachability == value)
            {
                return;
            }

            reachability = value;
            ReachabilityChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Battery charge 0..1; negative when unknown (any negative value reads back as -1). The desktop
    /// profile starts with the machine's battery when it has one; otherwise it starts full.
    /// </summary>
    public float BatteryLevel
    {
        get => batteryLevel;
        set
        {
            if (float.IsNaN(value) || value > 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "battery level must be 0..1, or negative for unknown");
            }

            batteryLevel = value < 0f ? -1f : value;
        }
    }

    /// <summary>Screen width in pixels; the window sets the real size.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Screen height in pixels; the window sets the real size.</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Seconds before the screen sleeps, or <see cref="NeverSleep"/> / <see cref="SystemSleepSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSleepSetting;

    /// <summary>The URLs <see cref="OpenUrl"/> was asked to open, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Free space in bytes on the disk that holds <see cref="PersistentDataPath"/> (or the fixed figure of <see cref="DeviceOptions.FreeDiskSpaceBytes"/>).</summary>
    public long FreeDiskSpaceBytes
    {
        get
        {
            if (fixedFreeDiskSpace is { } fixedBytes)
            {
                return fixedBytes;
            }

            // The folder may not exist yet; its nearest existing ancestor sits on the same disk.
            var folder = PersistentDataPath;
            while (!Directory.Exists(folder))
            {
                folder = Path.GetDirectoryName(folder) ?? Path.GetPathRoot(PersistentDataPath)!;
            }

            return new DriveInfo(folder).AvailableFreeSpace;
        }
    }

    /// <summary>Sets the screen size; the window calls this when it opens or resizes.</summary>
    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>
    /// Opens a URL "in the system's browser or store": records it, raises <see cref="UrlOpened"/> and,
    /// when <see cref="DeviceOptions.AllowOpenUrl"/> is on, hands http and https addresses to xdg-open.
    /// </summary>
    /// <returns>Whether a browser was started; when not, the caller shows the address instead.</returns>
    public bool OpenUrl(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        openedUrls.Add(url);
        UrlOpened?.Invoke(url);
        if (!allowOpenUrl)
        {
            return false;
        }

        // Only web addresses go to the desktop: xdg-open would also run local files and other schemes.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.LogWarning($"not opening '{url}': only http and https addresses are opened on this machine");
            return false;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.LogWarning($"could not open '{url}': {e.Message}");
            return false;
        }
    }

    /// <summary>Reports the app's wish to restart (see <see cref="RestartRequested"/>).</summary>
    public void RequestRestart() => RestartRequested?.Invoke();

    /// <summary>
    /// The per-profile persistent-data folder: $XDG_DATA_HOME (or ~/.local/share) + "/pethost/" + profile.
    /// </summary>
    public static string DefaultPersistentDataPath(DeviceProfileKind kind, Func<string, string?> environmentVariable)
    {
        ArgumentNullException.ThrowIfNull(environmentVariable);

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var dataHome = environmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = environmentVariable("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            dataHome = Path.Combine(home, ".local", "share");
        }

        return Path.Combine(Path.GetFullPath(dataHome), DataFolderName, DeviceNames.ProfileName(kind));
    }

    private static string Trim(string path) => Path.TrimEndingDirectorySeparator(path);
}
