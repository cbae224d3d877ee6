/*
 * Verifies the path, file, network and constant helpers against a simulated device. Each test
 * builds its own UtilWorld with a device profile, and the static helpers answer for that device
 * until the world is disposed. File tests write real files below the world's folders and read them
 * back with System.IO, so the helpers are not checked only against themselves.
 */
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace PetHost.Host.Tests.Host.Util;

[Collection(ConsoleCollection.Name)]
public sealed class UtilPathAndFileTests
{
    /// <summary>
    /// On Android both data paths are the persistent folder, while shipped content is addressed
    /// inside the package through a jar URL. The trailing slashes matter because callers append
    /// names directly.
    /// </summary>
    [Fact]
    public void Android_paths_use_persistent_data_and_the_package_assets()
    {
        using var world = new UtilWorld(DeviceProfileKind.Android);
        var persistent = world.Device.PersistentDataPath + "/";
        var package = world.Device.PackagePath;

        Assert.Equal(persistent, LuaFramework.Util.DataPath);
        Assert.Equal(persistent, LuaFramework.Util.persistentDataPath);
        Assert.Equal($"jar:file://{package}!/assets/", LuaFramework.Util.AppContentPath());
        Assert.Equal($"jar:file://{package}!/assets/", LuaFramework.Util.AppContentUrl());
        Assert.Equal("file:///" + persistent, LuaFramework.Util.GetRelativePath());
        Assert.Equal(-1, LuaFramework.Util.CheckRuntimeFile());
    }

    [Fact]
    public void Desktop_paths_use_the_data_folder_and_streaming_assets()
    {
        using var world = new UtilWorld(DeviceProfileKind.Desktop);
        var streaming = world.Device.StreamingAssetsPath + "/";

        Assert.Equal(world.Root + "/", LuaFramework.Util.DataPath);
        Assert.Equal(world.Device.PersistentDataPath + "/", LuaFramework.Util.persistentDataPath);
        Assert.Equal(streaming, LuaFramework.Util.AppContentPath());
        Assert.Equal("file://" + streaming, LuaFramework.Util.AppContentUrl());
        Assert.Equal("file://" + streaming, LuaFramework.Util.GetRelativePath());

        // Editor mode moves the relative path to Assets/StreamingAssets and makes the runtime
        // check answer 0, although none of the files it otherwise wants has been created.
        world.Device.IsEditor = true;
        Assert.Equal("file://" + world.Root + "/Assets/StreamingAssets/", LuaFramework.Util.GetRelativePath());
        Assert.Equal(0, LuaFramework.Util.CheckRuntimeFile());
    }

    /// <summary>
    /// The checks run in a fixed order: -1 while files.txt is missing, then -2 until the Generated
    /// folder holds a file, then 0.
    /// </summary>
    [Fact]
    public void CheckRuntimeFile_wants_files_txt_then_generated_bindings()
    {
        using var world = new UtilWorld(DeviceProfileKind.Desktop);
        Assert.Equal(-1, LuaFramework.Util.CheckRuntimeFile());

        File.WriteAllText(Path.Combine(world.Root, "StreamingAssets", "files.txt"), "list");
        Assert.Equal(-2, LuaFramework.Util.CheckRuntimeFile());

        var generated = Path.Combine(world.Root, "Scripts", "LuaFramework", "Bindings", "Generated");
        Directory.CreateDirectory(generated);
        // An existing but empty folder still counts as missing bindings.
        Assert.Equal(-2, LuaFramework.Util.CheckRuntimeFile());
        File.WriteAllText(Path.Combine(generated, "Wrap.cs"), "//");
        Assert.Equal(0, LuaFramework.Util.CheckRuntimeFile());
    }

    /// <summary>
    /// A carrier network counts as available but not as wifi, so the two answers differ in that row
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true)]
    public void Network_answers_follow_reachability(NetworkReachability network, bool available, bool wifi)
    {
        using var world = new UtilWorld(network: network);
        Assert.Equal(available, LuaFramework.Util.NetAvailable);
        Assert.Equal(wifi, LuaFramework.Util.IsWifi);
    }

    /// <summary>
    /// Without a network the input comes back as it is, even for a host name that could not be
    /// resolved.
    /// </summary>
    [Fact]
    public void ParseIP_without_a_network_keeps_the_address()
    {
        using var world = new UtilWorld(network: NetworkReachability.NotReachable);
        Assert.Equal("203.0.113.9", LuaFramework.Util.ParseIP("203.0.113.9"));
        Assert.Equal("pets.invalid", LuaFramework.Util.ParseIP("pets.invalid"));
    }

    [Fact]
    public void CreateFile_replaces_a_longer_file_with_exactly_the_new_bytes()
    {
        using var world = new UtilWorld();
        using var console = new ConsoleCapture();
        var folder = LuaFramework.Util.persistentDataPath + "saves";
        Directory.CreateDirectory(folder);
        // The old file is longer than the new content. A write that did not truncate it would
        // leave 97 stale bytes after the three new ones.
        File.WriteAllBytes(folder + "/slot.bin", new byte[100]);

        LuaFramework.Util.createFile(folder, "slot.bin", [1, 2, 3]);

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(folder + "/slot.bin"));
        Assert.Equal(new byte[] { 1, 2, 3 }, LuaFramework.Util.loadFile(folder, "slot.bin", true));
        Assert.Contains((LogChannel.Info, "createFile: " + folder + "/slot.bin"), console.Messages);
    }

    /// <summary>
    /// Paths outside the device folders are refused in two ways: createFile throws to its caller,
    /// while deleteFile returns normally and logs the exception's name as an error. A caller of
    /// deleteFile therefore cannot tell from the call that nothing was removed.
    /// </summary>
    [Fact]
    public void Files_are_written_under_the_device_folders_only()
    {
        using var world = new UtilWorld();
        using var console = new ConsoleCapture();
        var outside = Path.Combine(world.Root, "outside.txt");
        File.WriteAllText(outside, "keep");

        Assert.Throws<DevicePathException>(() => LuaFramework.Util.createFile(world.Root, "outside.txt", [9]));
        // The folder climbs out with ../.. and the file name comes back in through the world's
        // root folder, so the check has to look at the combined path and not at either part alone.
        LuaFramework.Util.deleteFile(LuaFramework.Util.persistentDataPath + "../..", Path.GetFileName(world.Root) + "/outside.txt");

        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Contains(console.Messages, m => m.Channel == LogChannel.Error && m.Text.Contains(nameof(DevicePathException), StringComparison.Ordinal));

        // The phone's shared storage lands under the persistent data.
        Directory.CreateDirectory(world.Device.PathMapper.Map("/sdcard/DCIM/"));
        // createFile, loadFile and deleteFile must map /sdcard to the same place. If one of them
        // differed, a file written by one would be out of reach for the others.
        LuaFramework.Util.createFile("/sdcard/DCIM", "pet.png", [7]);
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(Path.Combine(world.Device.PersistentDataPath, "sdcard", "DCIM", "pet.png")));
        Assert.Equal(new byte[] { 7 }, LuaFramework.Util.loadFile("/sdcard/DCIM", "pet.png", true));
        LuaFramework.Util.deleteFile("/sdcard/DCIM", "pet.png");
        Assert.False(File.Exists(Path.Combine(world.Device.PersistentDataPath, "sdcard", "DCIM", "pet.png")));
    }

    /// <summary>
    /// The Lua resource folder is named Android even on the desktop profile, so it does not vary
    /// with the platform. The luaDir and FrameworkRoot paths lie under the world's root, while
    /// luaResDir and zbsDir lie under the persistent data.
    /// </summary>
    [Fact]
    public void AppConst_and_LuaConst_paths_follow_the_device()
    {
        using var world = new UtilWorld(DeviceProfileKind.Desktop);
        Assert.Equal(world.Root + "/Scripts/LuaFramework", AppConst.FrameworkRoot);
        Assert.Equal(world.Device.PersistentDataPath + "/Android/Lua", LuaConst.luaResDir);
        Assert.Equal(world.Device.PersistentDataPath + "/Android/Lua/mobdebug/", LuaConst.zbsDir);
        Assert.Equal(world.Root + "/Scripts/LuaFramework/Lua", LuaConst.luaDir);
        Assert.Equal("LuaFramework_", AppConst.AppPrefix);
        Assert.Equal(UtilSettings.LuaPackPassword, AppConst.LuaPackFixPassWorld);
    }

    /// <summary>
    /// Only Android puts pictures below sdcard/DCIM. The other profiles use the given path directly
    /// under the persistent data, and an empty path adds no folder.
    /// </summary>
    [Theory]
    [InlineData(DeviceProfileKind.Android, "pets", "sdcard/DCIM/pets/cat.png")]
    [InlineData(DeviceProfileKind.Ios, "pets", "pets/cat.png")]
    [InlineData(DeviceProfileKind.Desktop, "pets/shots", "pets/shots/cat.png")]
    [InlineData(DeviceProfileKind.Desktop, "", "cat.png")]
    public void SaveTexture2D_writes_a_png_under_the_device_folders(DeviceProfileKind kind, string path, string expected)
    {
        using var world = new UtilWorld(kind);
        using var console = new ConsoleCapture();
        // Two bytes are set so that the picture is not uniform. PNG is lossless, so the decoded
        // bytes must match exactly.
        var texture = new Texture2D(2, 1);
        texture.PixelData[0] = 255;
        texture.PixelData[3] = 255;

        var file = LuaFramework.Util.SaveTexture2D(texture, path, "cat.png");

        Assert.Equal(Path.Combine(world.Device.PersistentDataPath, expected), file);
        var decoded = Texture2D.FromPng("cat", File.ReadAllBytes(file));
        Assert.Equal(texture.GetRawTextureData(), decoded.GetRawTextureData());
        // The refusal covers the folder argument as well: four steps up leave the persistent data.
        Assert.Throws<DevicePathException>(() => LuaFramework.Util.SaveTexture2D(texture, "../../../../escape", "cat.png"));
    }
}
