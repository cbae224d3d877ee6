/*
 * Checks how FileManager maps Initial, Download and Update to real storage under a phone and a
 * desktop profile. Each test first lays out a package file, and where needed a streaming-assets
 * folder, in its own temporary folder, then builds the manager from Profile. Constructing the
 * manager creates the download and update folders, so tests write into them directly afterwards.
 * Initial refuses or ignores changes, while the other two locations behave as ordinary folders.
 */
using BundleSolutionSDK;
using pelk.qon.sdk;
using PetHost.Engine.Device;

namespace PetHost.Host.Tests.Storage;

/// <summary>The bundle source's file system: package or folder for <c>Initial</c>, folders for the others.</summary>
public sealed class FileManagerTests : IDisposable
{
    private readonly PackageFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void On_a_phone_initial_is_read_from_the_package_index()
    {
        // One entry lies directly in assets/bundles, one in a subfolder and one outside it, so the
        // checks below can tell the three cases apart.
        folder.Write("app.apk", new ZipBuilder()
            .Add("assets/bundles/a.bundle", [1, 2, 3])
            .Add("assets/bundles/sub/b.bundle", [4])
            .Add("assets/other/c.bundle", [5])
            .Build());
        var files = new FileManager(Profile(DeviceProfileKind.Android));

        // Package names are matched without regard to case.
        Assert.True(files.Exists(Location.Initial, "A.BUNDLE"));
        Assert.True(files.Exists(Location.Initial, "sub/b.bundle"));
        Assert.False(files.Exists(Location.Initial, "c.bundle"));
        // Only direct children are listed: sub/b.bundle is left out although Exists finds it.
        Assert.Equal(["a.bundle"], files.GetFiles(Location.Initial));
        Assert.Equal(3, files.GetLength(Location.Initial, "a.bundle"));
        Assert.Throws<FileNotFoundException>(() => files.GetLength(Location.Initial, "missing"));
        // The requested mode and access have no effect on a package entry; the stream comes back
        // read-only instead of raising.
        using var entry = files.Open(Location.Initial, "a.bundle", FileMode.Create, FileAccess.Write);
        Assert.False(entry.CanWrite);
        // The source file must exist, so that the exception comes from the package as target and
        // not from a missing source.
        File.WriteAllBytes(Path.Combine(files.LocationToPath(Location.Download), "x"), [9]);
        Assert.Throws<NotSupportedException>(() => files.Copy(Location.Download, "x", Location.Initial, "a.bundle"));
    }

    [Fact]
    public void Elsewhere_initial_is_the_streaming_assets_folder_and_the_other_locations_are_made_at_start()
    {
        // An empty file is no valid archive, so what is found in Initial below has to come from
        // the folder.
        folder.Write("app.apk", []);
        folder.Write("StreamingAssets/bundles/a.bundle", [1, 2, 3]);
        folder.Write("StreamingAssets/bundles/sub/b.bundle", [4]);
        var files = new FileManager(Profile(DeviceProfileKind.Desktop));

        Assert.Equal(folder.PathOf("StreamingAssets/bundles"), files.LocationToPath(Location.Initial));
        Assert.True(Directory.Exists(folder.PathOf("data/download")));
        Assert.True(Directory.Exists(folder.PathOf("data/update")));
        Assert.Equal(["a.bundle"], files.GetFiles(Location.Initial));
        Assert.Equal(3, files.GetLength(Location.Initial, "a.bundle"));

        // Deleting from Initial does nothing and raises nothing, as the next check shows.
        files.Delete(Location.Initial, "a.bundle");
        Assert.True(files.Exists(Location.Initial, "a.bundle"));
        // A missing file has length 0 here, whereas the package lookup raises
        // FileNotFoundException.
        Assert.Equal(0, files.GetLength(Location.Download, "missing"));
        Assert.Empty(files.GetFiles(Location.Download));
        Assert.Throws<DirectoryNotFoundException>(() => files.LocationToPath((Location)0));
    }

    [Fact]
    public void Copy_moves_every_byte_of_a_file_of_exactly_one_buffer()
    {
        folder.Write("app.apk", []);
        // The values repeat every 256 bytes, as the cast wraps (index 256 gives 0 again). At
        // exactly 65536 bytes a full buffer is not followed by a shorter one that would mark the
        // end.
        var data = folder.Write("StreamingAssets/bundles/a.bundle", [.. Enumerable.Range(0, 65536).Select(i => (byte)i)]);
        var files = new FileManager(Profile(DeviceProfileKind.Desktop));

        // The second copy reads what the first one wrote, so comparing the final file checks both.
        files.Copy(Location.Initial, "a.bundle", Location.Update, "a.bundle");
        files.Copy(Location.Update, "a.bundle", Location.Download, "b.bundle");

        Assert.Equal(data, File.ReadAllBytes(folder.PathOf("data/download/b.bundle")));
        files.Delete(Location.Update, "a.bundle");
        Assert.False(files.Exists(Location.Update, "a.bundle"));
    }

    [Fact]
    public void A_file_opened_for_reading_can_be_read_by_others_and_one_opened_for_writing_cannot()
    {
        folder.Write("app.apk", []);
        var files = new FileManager(Profile(DeviceProfileKind.Desktop));
        File.WriteAllBytes(folder.PathOf("data/download/a"), [1]);

        // Both readers are closed when this block ends; one left open could make the opening for
        // writing below fail.
        using (files.Open(Location.Download, "a", FileMode.Open, FileAccess.Read))
        {
            using var other = files.Open(Location.Download, "a", FileMode.Open, FileAccess.Read);
        }

        // The writer stays open to the end of the method, so the read attempt meets a file still
        // in use.
        using var writer = files.Open(Location.Download, "a", FileMode.Open, FileAccess.ReadWrite);
        Assert.Throws<IOException>(() => files.Open(Location.Download, "a", FileMode.Open, FileAccess.Read));
    }

    /// <summary>
    /// The cases climb directly, climb after first going down, and use a rooted path, which
    /// Path.Combine would take in place of the location's folder.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/../../outside")]
    [InlineData("/etc/passwd")]
    public void Names_that_lead_out_of_their_location_are_refused(string name)
    {
        folder.Write("app.apk", []);
        var files = new FileManager(Profile(DeviceProfileKind.Desktop));

        Assert.Throws<ArgumentException>(() => files.Delete(Location.Download, name));
        Assert.Throws<ArgumentException>(() => files.Open(Location.Download, name, FileMode.Create, FileAccess.Write));
    }

    /// <summary>
    /// No streaming-assets directory is given, so the desktop profile finds StreamingAssets under
    /// the current directory, which is the temporary folder.
    /// </summary>
    private DeviceProfile Profile(DeviceProfileKind kind) => new(new DeviceOptions
    {
        Profile = kind,
        PackagePath = folder.PathOf("app.apk"),
        DataDirectory = folder.PathOf("data"),
        CurrentDirectory = folder.Root,
    });
}
