/*
 * Checks how a DeviceProfile turns its options into paths and platform answers, and how its
 * network, battery, screen, URL and restart members behave while running. Options supplies a base
 * record in which the paths and the environment lookup point into a temporary folder, and tests
 * change single settings with a "with" expression. Events are observed by subscribing after
 * construction, so the starting values are read from the properties instead.
 */
using PetHost.Engine.Device;
using PetHost.Engine.Tests.Storage;

namespace PetHost.Engine.Tests.Device;

public sealed class DeviceProfileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The package path is relative, so it resolves against the temporary folder. The lookup
    /// answers only XDG_DATA_HOME, and the power supply folder does not exist, which keeps the real
    /// machine's settings and battery out of the results.
    /// </summary>
    private DeviceOptions Options(DeviceProfileKind kind) => new()
    {
        Profile = kind,
        PackagePath = "out/app.apk",
        CurrentDirectory = folder.Path,
        EnvironmentVariable = name => name == "XDG_DATA_HOME" ? folder.Combine("xdg") : null,
        PowerSupplyRoot = folder.Combine("no-power-supply"),
    };

    [Fact]
    public void Android_reads_its_data_and_streaming_assets_from_the_package_file()
    {
        // Sets a streaming assets folder to show that Android disregards it: its assets are
        // addressed inside the package through a jar URL.
        var profile = new DeviceProfile(Options(DeviceProfileKind.Android) with { StreamingAssetsDirectory = "ignored" });

        var package = folder.Combine("out", "app.apk");
        Assert.Equal(package, profile.DataPath);
        Assert.Equal("jar:file://" + package + "!/assets", profile.StreamingAssetsPath);
        Assert.Equal(folder.Combine("xdg", "pethost", "android"), profile.PersistentDataPath);
        Assert.True(profile.IsMobilePlatform);
        Assert.Equal(DevicePlatform.Android, profile.Platform);
        Assert.Equal("Android", profile.PlatformName);
    }

    [Theory]
    [InlineData(DeviceProfileKind.Ios, true, DevicePlatform.IPhonePlayer)]
    [InlineData(DeviceProfileKind.Desktop, false, DevicePlatform.LinuxPlayer)]
    public void Ios_and_desktop_use_folders_beside_the_package(DeviceProfileKind kind, bool mobile, DevicePlatform platform)
    {
        var byDefault = new DeviceProfile(Options(kind));
        // A chosen folder resolves against the current directory, not the package's folder, and
        // loses its trailing slash.
        var chosen = new DeviceProfile(Options(kind) with { StreamingAssetsDirectory = "assets-dir/" });

        // Off Android the data path is the folder that holds the package, not the package file
        // itself.
        Assert.Equal(folder.Combine("out"), byDefault.DataPath);
        Assert.Equal(folder.Combine("out", "StreamingAssets"), byDefault.StreamingAssetsPath);
        Assert.Equal(folder.Combine("assets-dir"), chosen.StreamingAssetsPath);
        Assert.Equal(folder.Combine("xdg", "pethost", DeviceNames.ProfileName(kind)), byDefault.PersistentDataPath);
        Assert.Equal(mobile, byDefault.IsMobilePlatform);
        Assert.Equal(platform, byDefault.Platform);
        Assert.False(byDefault.IsEditor);
        Assert.False(byDefault.IsConsolePlatform);
    }

    [Fact]
    public void Data_option_is_the_persistent_data_folder_itself()
    {
        var profile = new DeviceProfile(Options(DeviceProfileKind.Android) with { DataDirectory = "run-data/" });

        // The given folder is used as it is, without the "pethost/android" that the default path
        // appends. The cache and the path mapper both hang off it.
        Assert.Equal(folder.Combine("run-data"), profile.PersistentDataPath);
        Assert.Equal(folder.Combine("run-data", "cache"), profile.TemporaryCachePath);
        Assert.Equal(folder.Combine("run-data"), profile.PathMapper.Root);
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is absolute. A relative or missing value falls back to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/cat", "/data/xdg/pethost/ios")]
    [InlineData("relative/xdg", "/home/cat", "/home/cat/.local/share/pethost/ios")]
    [InlineData(null, "/home/cat", "/home/cat/.local/share/pethost/ios")]
    public void Default_persistent_data_follows_the_XDG_data_folder(string? xdg, string home, string expected)
    {
        // The environment comes in as a function, so the cases run without changing variables of
        // the test process.
        var path = DeviceProfile.DefaultPersistentDataPath(
            DeviceProfileKind.Ios, name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });

        Assert.Equal(expected, path);
    }

    [Fact]
    public void Reachability_switches_while_running_and_reports_each_change_once()
    {
        var profile = new DeviceProfile(Options(DeviceProfileKind.Android));
        var changes = new List<NetworkReachability>();
        profile.ReachabilityChanged += changes.Add;

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, profile.Reachability);
        profile.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // Setting the value it already has raises nothing, so three assignments give two reports.
        profile.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        profile.Reachability = NetworkReachability.NotReachable;

        Assert.Equal([NetworkReachability.ReachableViaCarrierDataNetwork, NetworkReachability.NotReachable], changes);
        Assert.Equal(NetworkReachability.NotReachable, profile.Reachability);
        // A cast can produce an enum value that has no name, so the setter checks for it instead
        // of storing it.
        Assert.Throws<ArgumentOutOfRangeException>(() => profile.Reachability = (NetworkReachability)7);
    }

    [Fact]
    public void Network_option_sets_the_starting_reachability()
    {
        var profile = new DeviceProfile(Options(DeviceProfileKind.Android) with { Network = DeviceNames.ParseNetwork("none") });

        Assert.Equal(NetworkReachability.NotReachable, profile.Reachability);
    }

    /// <summary>
    /// The reading is a percentage: "57" with its line break trimmed becomes 0.57. Text that is no
    /// number counts as a full battery rather than an error.
    /// </summary>
    [Theory]
    [InlineData("57\n", 0.57f)]
    [InlineData("100", 1f)]
    [InlineData("garbage", 1f)]
    public void Desktop_battery_comes_from_the_machine_when_it_has_one(string capacity, float expected)
    {
        // The mains adapter folder has no capacity file, so the search has to pass over it and go
        // on to the battery.
        Directory.CreateDirectory(folder.Combine("power", "AC"));
        Directory.CreateDirectory(folder.Combine("power", "BAT0"));
        File.WriteAllText(folder.Combine("power", "BAT0", "capacity"), capacity);

        var desktop = new DeviceProfile(Options(DeviceProfileKind.Desktop) with { PowerSupplyRoot = folder.Combine("power") });
        // Sees the same battery folder as the desktop profile but does not read it: a phone
        // profile starts at full charge.
        var phone = new DeviceProfile(Options(DeviceProfileKind.Android) with { PowerSupplyRoot = folder.Combine("power") });

        Assert.Equal(expected, desktop.BatteryLevel, 0.0001f);
        Assert.Equal(1f, phone.BatteryLevel);
    }

    [Fact]
    public void Battery_level_is_settable_with_negative_meaning_unknown()
    {
        var profile = new DeviceProfile(Options(DeviceProfileKind.Desktop));
        Assert.Equal(1f, profile.BatteryLevel);

        profile.BatteryLevel = 0.2f;
        Assert.Equal(0.2f, profile.BatteryLevel);
        profile.BatteryLevel = -0.5f;
        // Negative input is stored as exactly -1, so readers have a single value for unknown.
        Assert.Equal(-1f, profile.BatteryLevel);
        Assert.Throws<ArgumentOutOfRangeException>(() => profile.BatteryLevel = 1.5f);
        // NaN needs its own care: comparisons with it are false, so a check for "below 0 or above
        // 1" alone would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => profile.BatteryLevel = float.NaN);
    }

    [Fact]
    public void Screen_url_and_restart_hooks_report_to_the_host()
    {
        var profile = new DeviceProfile(Options(DeviceProfileKind.Android));
        var opened = new List<string>();
        var restarts = 0;
        profile.UrlOpened += opened.Add;
        profile.RestartRequested += () => restarts++;

        Assert.Equal((1280, 720), (profile.ScreenWidth, profile.ScreenHeight));
        profile.SetScreenSize(720, 1280);
        // AllowOpenUrl is not set here, and the URL still reaches both the event and the
        // OpenedUrls list.
        profile.OpenUrl("https://example.invalid/store");
        profile.RequestRestart();

        Assert.Equal((720, 1280), (profile.ScreenWidth, profile.ScreenHeight));
        Assert.Equal(["https://example.invalid/store"], opened);
        Assert.Equal(["https://example.invalid/store"], profile.OpenedUrls);
        Assert.Equal(1, restarts);
        // A single bad dimension is enough to refuse the size, even though the height of 10 is
        // valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => profile.SetScreenSize(0, 10));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("market://details?id=pet")]
    public void Only_web_addresses_are_handed_to_the_desktop(string url)
    {
        // Opening is allowed here, so the refusal can only come from the kind of address and not
        // from the option.
        var profile = new DeviceProfile(Options(DeviceProfileKind.Android) with { AllowOpenUrl = true });
        var warnings = ConsoleCapture.Collect((_, message) => message.Contains($"not opening '{url}'", StringComparison.Ordinal), () =>
        {
            profile.OpenUrl(url);
        });

        Assert.Single(warnings);
        // The refused address is recorded all the same: the list holds what was asked for, not
        // what was opened.
        Assert.Equal([url], profile.OpenedUrls);
    }

    [Fact]
    public void Free_disk_space_is_measured_before_the_data_folder_exists()
    {
        var profile = new DeviceProfile(Options(DeviceProfileKind.Android) with { DataDirectory = "not/yet/made" });

        // Building the profile does not create the folder, so the free space has to be measured
        // without relying on it being there.
        Assert.False(Directory.Exists(profile.PersistentDataPath));
        Assert.True(profile.FreeDiskSpaceBytes > 0);
    }
}
