/*
 * Checks the script-facing device services: clock and network data, free disk space, client
 * repair, the chat group and store links, and the speech listener. Each test opens a NativeWorld,
 * which supplies the clock, the device profile and the Java bridge, then calls a service and reads
 * the effect from its return value, the profile's OpenedUrls or RestartRequested, or the captured
 * console. Services that are components are added to an object of that world first.
 * NativeSettings.Current is shared static state, so it is put back after each test.
 */
using LuaFramework;
using PetHost.Engine.Device;
using PetHost.Engine.Device.Java;

namespace PetHost.Host.Tests.Device.Native;

/// <summary>The device data, the restart and repair, the group join and the speech listener over the emulated Java side.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class DeviceServicesTests : IDisposable
{
    private readonly ConsoleCapture console = new();

    public void Dispose()
    {
        // Without this reset, the group address set by one test would still be in force for later
        // tests.
        NativeSettings.Current = NativeSettings.Default;
        console.Dispose();
    }

    /// <summary>
    /// The time left is midnight minus now with the seconds dropped, not rounded. From 09:05:59
    /// there remain 14:54:01, shown as 14:54; from 00:00:30 there remain 23:59:30, shown as 23:59.
    /// </summary>
    [Theory]
    [InlineData("2026-03-07T23:30:00", "23:30", "00:30")]
    [InlineData("2026-03-08T00:00:30", "00:00", "23:59")]
    [InlineData("2026-12-31T12:00:00", "12:00", "12:00")]
    [InlineData("2026-03-07T09:05:59", "09:05", "14:54")]
    public void Local_time_and_the_time_left_to_midnight(string now, string local, string left)
    {
        using var world = new NativeWorld(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(local, DevInfo.GetLocalTime());
        Assert.Equal(left, DevInfo.GetNextDayLocalTime());
        Assert.Contains(console.Messages, m => m.Text.EndsWith(left, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, DevInfo.NetWorkType.NETWORK_WIFI)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, DevInfo.NetWorkType.NetWork_3G_4G)]
    [InlineData(NetworkReachability.NotReachable, DevInfo.NetWorkType.NETWORK_UNAVAILABLE)]
    public void The_network_type_follows_the_device(NetworkReachability reachability, DevInfo.NetWorkType expected)
    {
        using var world = new NativeWorld(DateTime.Now);
        // The values are set on the profile after the world is made, so DevInfo has to read them
        // at the time of the call.
        world.Device.Reachability = reachability;
        world.Device.BatteryLevel = 0.25f;

        Assert.Equal(expected, DevInfo.GetNetWorkType());
        Assert.Equal(0.25f, DevInfo.GetBatteryLevel());
    }

    [Fact]
    public void Free_disk_space_comes_from_the_Java_utility_in_megabytes_and_falls_back_to_1024()
    {
        using (var world = new NativeWorld(DateTime.Now))
        {
            var megabytes = world.Device.FreeDiskSpaceBytes / (1024 * 1024);
            // The disk is read twice, once here and once by the service, and other processes may
            // write in between, hence the 16 MB of tolerance either way.
            Assert.InRange(DevicesInfoUtil.GetFreeDiskSpace(), megabytes - 16, megabytes + 16);
        }

        // A bridge passed in gets no classes registered by NativeWorld, so the Java utility cannot
        // be found; the service logs that and answers 1024. The first world is closed before this
        // one opens.
        using (var bare = new NativeWorld(DateTime.Now, new JavaBridge()))
        {
            Assert.Equal(1024, DevicesInfoUtil.GetFreeDiskSpace());
            Assert.Contains(console.Messages, m => m.Text.Contains("GetFreeDiskSpace: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Repair_deletes_the_script_folder_and_restarts_and_without_one_it_only_restarts()
    {
        using var world = new NativeWorld(DateTime.Now);
        var restarts = 0;
        // Restarts are only counted through the event, which lets the test go on after each one.
        world.Device.RestartRequested += () => restarts++;
        var repair = world.World.CreateObject("Repair").AddComponent<RepairClientManager>();
        var scripts = repair.GetLuaDir();
        Assert.Equal(Path.Combine(world.Device.PersistentDataPath, "LuaScripts", "lua"), scripts);
        // A file inside a subfolder makes sure the repair removes the folder with everything below
        // it, not just an empty one.
        Directory.CreateDirectory(Path.Combine(scripts, "Logic"));
        File.WriteAllText(Path.Combine(scripts, "Logic", "Game.lua"), "-- old");

        repair.RepariClient();
        Assert.False(Directory.Exists(scripts));
        Assert.Equal(1, restarts);

        // The script folder is already gone here; the repair must still ask for a restart, which
        // brings the count to 2.
        repair.RepariClient();
        Assert.Equal(2, restarts);
    }

    [Fact]
    public void The_group_join_opens_the_group_address_with_the_key_and_answers_false_where_no_browser_opens_it()
    {
        using var world = new NativeWorld(DateTime.Now);
        var group = world.World.CreateObject("Group").AddComponent<JoQQGroup>();
        world.World.Step();

        // With the default settings the join answers false and does not try to open an address.
        Assert.False(group.JoinQQGroup());
        Assert.Empty(world.Device.OpenedUrls);

        // Changed after the component exists, so the settings are read at the moment of the click.
        // The address is a prefix, and the key is appended to it: an ending of "k=" and "key-1"
        // give "k=key-1".
        NativeSettings.Current = NativeSettings.Default with { ChatGroupAddress = "https://chat.example/join?k=", ChatGroupAndroidKey = "key-1" };
        group.OnClick();

        // This profile may not start a browser, so the address is kept for the screen to show.
        Assert.Equal(["https://chat.example/join?k=key-1"], world.Device.OpenedUrls);
        Assert.Equal("https://chat.example/join?k=key-1", NativeJavaClasses.UnopenedGroupAddress);
        Assert.Contains(console.Messages, m => m.Text.Contains("OnClick()", StringComparison.Ordinal));
        Assert.Contains(console.Messages, m => m.Text.Contains("未安装手Q或者版本不支持！", StringComparison.Ordinal));
        // A known method answers false when no browser opens the address, while a name the Java
        // side does not have throws, so the two failures can be told apart.
        Assert.Equal(false, group.CallAndroidMethod("joinQQGroup", "other"));
        Assert.Throws<JavaBridgeException>(() => group.CallAndroidMethod("noSuchMethod"));
    }

    [Fact]
    public void The_speech_listener_answers_not_available_through_the_result_callback()
    {
        using var world = new NativeWorld(DateTime.Now);
        var speech = world.World.CreateObject("Speech").AddComponent<XunFeiTestManeger>();

        speech.Init();
        Assert.NotNull(speech.jo);
        // Init comes first and leaves jo set. No frame is run before lastResult is read, so the
        // answer must arrive during StartListener itself.
        speech.StartListener();

        Assert.Equal("not available", speech.lastResult);
    }

    [Fact]
    public void The_store_link_opens_the_android_address_on_a_click_and_keeps_it_when_no_browser_opens_it()
    {
        using var world = new NativeWorld(DateTime.Now);
        var button = world.World.CreateObject("Store").AddComponent<PetHost.Engine.UI.Button>();
        var store = button.SceneObject.AddComponent<StoreRuning>();
        // Both addresses are filled in, so the test shows that the Android profile selects the
        // second one.
        store.iosConnetion = "https://store.example/ios";
        store.androidConnetion = "https://store.example/android";
        // A frame passes before the click, so the component has been through its first frame by
        // then.
        world.World.Step();

        button.OnClick.Invoke();

        Assert.Equal(["https://store.example/android"], world.Device.OpenedUrls);
        Assert.Equal("https://store.example/android", store.unopenedAddress);
    }
}
