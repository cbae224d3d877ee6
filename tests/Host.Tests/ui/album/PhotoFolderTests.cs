/*
 * Checks that PhotoFolder lists the pictures of the screenshots folder by their write time, up to
 * a limit, and that a file which cannot be decoded loads as null, is reported on the console and
 * is not deleted.
 */
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Album;

[Collection(ConsoleCollection.Name)]
public sealed class PhotoFolderTests
{
    [Fact]
    public void Photos_list_newest_first_and_a_broken_one_loads_as_none_and_stays()
    {
        using var world = new UtilWorld();
        using var console = new ConsoleCapture();
        // The screenshots folder does not exist yet, and the list is empty instead of raising.
        Assert.Empty(PhotoFolder.List(10));

        var folder = Path.Combine(world.Device.PersistentDataPath, "sdcard", "DCIM", "Screenshots");
        Directory.CreateDirectory(folder);
        var png = new Texture2D(3, 2).EncodeToPng();
        // Sets the write time explicitly, because files written moments apart would give no
        // dependable order.
        string Write(string name, byte[] bytes, int minutesAgo)
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesAgo));
            return path;
        }

        var old = Write("old.png", png, 30);
        var broken = Write("broken.png", [1, 2, 3], 20);
        var recent = Write("recent.png", png, 10);
        // This is the newest file, so its absence from both lists shows that it is filtered out
        // and not merely cut off by the limit.
        Write("notes.txt", [1], 0);

        Assert.Equal([recent, broken, old], PhotoFolder.List(10).Select(Path.GetFullPath));
        Assert.Equal([recent], PhotoFolder.List(1).Select(Path.GetFullPath));
        Assert.Equal((3, 2), (PhotoFolder.Load(recent)!.Width, PhotoFolder.Load(recent)!.Height));
        Assert.Null(PhotoFolder.Load(broken));
        Assert.True(File.Exists(broken));
        Assert.Contains(console.Messages, m => m.Text.Contains("broken.png", StringComparison.Ordinal));
    }
}
