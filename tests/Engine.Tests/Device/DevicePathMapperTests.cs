/*
 * Checks that device paths are mapped to host paths under one root folder, and that a path leading
 * elsewhere throws.
 */
using PetHost.Engine.Device;

namespace PetHost.Engine.Tests.Device;

public sealed class DevicePathMapperTests
{
    private const string Root = "/home/cat/.local/share/pethost/android";
    /// <summary>
    /// The trailing slash is deliberate: expected results hold a single slash after the root.
    /// </summary>
    private readonly DevicePathMapper mapper = new(Root + "/");

    /// <summary>
    /// Dot segments are resolved, relative paths start at the root, and paths already under the
    /// root come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("/sdcard/DCIM/", Root + "/sdcard/DCIM/")]
    [InlineData("/sdcard/DCIM/Screenshots/shot1.png", Root + "/sdcard/DCIM/Screenshots/shot1.png")]
    [InlineData("/sdcard/DCIM/../Music/a.wav", Root + "/sdcard/Music/a.wav")]
    [InlineData("LuaScripts/lua", Root + "/LuaScripts/lua")]
    [InlineData(Root + "/download/_list", Root + "/download/_list")]
    [InlineData(Root, Root)]
    public void Device_paths_map_under_the_persistent_data_folder(string devicePath, string expected)
    {
        Assert.Equal(expected, mapper.Map(devicePath));
    }

    /// <summary>
    /// Containment goes by whole segments: "/sdcardx" and the root followed by "-evil" share a
    /// prefix but lie outside. Empty text and an embedded null character are refused too.
    /// </summary>
    [Theory]
    [InlineData("/sdcard/../../etc/passwd")]
    [InlineData("/sdcard/DCIM/../../../../outside.png")]
    [InlineData("/etc/passwd")]
    [InlineData("/sdcardx/DCIM/a.png")]
    [InlineData("../android-other/file")]
    [InlineData(Root + "/../ios/prefs.db")]
    [InlineData(Root + "-evil/file")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Paths_that_would_escape_are_refused_with_a_clear_error(string devicePath)
    {
        var error = Assert.Throws<DevicePathException>(() => mapper.Map(devicePath));
        Assert.Contains($"'{devicePath}'", error.Message, StringComparison.Ordinal);
    }
}
