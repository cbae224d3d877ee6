/*
 * Checks MyFileSystem over the same two sources of Initial: entries under assets/bundles in the
 * package for Android, a streaming-assets folder for the desktop. Device writes a small package
 * into the test's temporary root and returns a profile over it; the file system built from that
 * profile creates the download and update folders. The tests then cover listing, lengths, opening,
 * copying, deleting and syncing, including the answers for missing files and for names that leave
 * their location.
 */
using BundleSolutionSDK;
using PetHost.Engine.Device;

namespace PetHost.Host.Tests.Storage;

/// <summary>The update engine's file system: Initial from the package or the streaming-assets folder, Download and Update folders.</summary>
public sealed class MyFileSystemTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("pethost-myfs-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void On_Android_Initial_is_read_from_the_package_and_lists_only_bare_names()
    {
        var fs = new MyFileSystem(Device(DeviceProfileKind.Android));

        Assert.True(fs.InitialFromPackage);
        // The entry in the subfolder is left out of the list but can still be reached by its
        // relative path, as the check on sub/b.bundle shows.
        Assert.Equal(["a.bundle"], fs.GetFiles(Location.Initial));
        Assert.True(fs.Exists(Location.Initial, "A.BUNDLE"));
        Assert.True(fs.Exists(Location.Initial, "sub/b.bundle"));
        Assert.Equal(3, fs.GetLength(Location.Initial, "a.bundle"));
        Assert.Throws<FileNotFoundException>(() => fs.GetLength(Location.Initial, "missing.bundle"));
        // Create would empty an ordinary file; here the first byte is still 1, so mode and access
        // are disregarded for package entries.
        using (var stream = fs.Open(Location.Initial, "a.bundle", FileMode.Create, FileAccess.Write))
        {
            Assert.False(stream.CanWrite);
            Assert.Equal(1, stream.ReadByte());
        }

        fs.Delete(Location.Initial, "a.bundle");
        Assert.True(fs.Exists(Location.Initial, "a.bundle"));
        // Copying out of the package is allowed and gives the stored content, although the package
        // cannot be written.
        fs.Copy(Location.Initial, "a.bundle", Location.Download, "copy.bundle");
        Assert.Equal([1, 2, 3], File.ReadAllBytes(fs.GetPath(Location.Download, "copy.bundle")));
    }

    [Fact]
    public void On_the_desktop_Initial_is_the_read_only_streaming_assets_folder()
    {
        var device = Device(DeviceProfileKind.Desktop);
        var bundles = Path.Combine(device.StreamingAssetsPath, "bundles");
        Directory.CreateDirectory(Path.Combine(bundles, "sub"));
        File.WriteAllBytes(Path.Combine(bundles, "a.bundle"), [1, 2, 3]);
        var fs = new MyFileSystem(device);

        Assert.False(fs.InitialFromPackage);
        Assert.Equal(bundles, fs.initialPath);
        Assert.Equal(["a.bundle"], fs.GetFiles(Location.Initial));
        Assert.Equal(3, fs.GetLength(Location.Initial, "a.bundle"));
        // Opening for writing raises here, whereas a package entry opened the same way gives a
        // read-only stream.
        Assert.Throws<UnauthorizedAccessException>(() => fs.Open(Location.Initial, "a.bundle", FileMode.Create, FileAccess.Write));
        // The call is ignored without an exception, just as it is for the package.
        fs.Delete(Location.Initial, "a.bundle");
        Assert.True(fs.Exists(Location.Initial, "a.bundle"));
    }

    [Fact]
    public void Download_and_Update_are_created_folders_with_the_documented_answers()
    {
        var device = Device(DeviceProfileKind.Desktop);
        var fs = new MyFileSystem(device);

        Assert.True(Directory.Exists(Path.Combine(device.PersistentDataPath, "download")));
        Assert.True(Directory.Exists(Path.Combine(device.PersistentDataPath, "update")));
        Assert.Equal(0, fs.GetLength(Location.Download, "missing"));
        // Deleting a file that does not exist passes quietly.
        fs.Delete(Location.Update, "missing");
        // The stream is closed before the folder is listed and the file is looked up again.
        using (var stream = fs.Open(Location.Update, "x.update", FileMode.Create, FileAccess.Write))
        {
            stream.Write([5, 6]);
        }

        Assert.Equal(["x.update"], fs.GetFiles(Location.Update));
        Assert.Throws<DirectoryNotFoundException>(() => fs.LocationToPath((Location)0));
        // The path leads to the file written above, so false means the name was refused, not that
        // the file is missing. Exists answers false for such a name, while Open raises.
        Assert.False(fs.Exists(Location.Download, "../update/x.update"));
        Assert.Throws<ArgumentException>(() => fs.Open(Location.Download, "..", FileMode.Create, FileAccess.Write));
    }

    [Fact]
    public void Syncing_a_staged_set_leaves_it_as_written_and_a_vanished_folder_is_an_input_output_error()
    {
        var fs = new MyFileSystem(Device(DeviceProfileKind.Desktop));
        File.WriteAllBytes(fs.GetPath(Location.Update, "a.update"), [1, 2]);
        // An empty file is part of the set, so syncing has to cope with a length of zero too.
        File.WriteAllBytes(fs.GetPath(Location.Update, "b.update"), []);

        fs.SyncFiles(Location.Update, ["a.update", "b.update"]);
        // Nothing of this name exists in Initial, yet the call passes: syncing there asks nothing
        // of the files.
        fs.SyncFiles(Location.Initial, ["nothing.there"]);

        Assert.Equal([1, 2], File.ReadAllBytes(fs.GetPath(Location.Update, "a.update")));
        Directory.Delete(fs.updatePath, recursive: true);
        // ThrowsAny also accepts derived types such as DirectoryNotFoundException, so the exact
        // exception is left open.
        Assert.ThrowsAny<IOException>(() => fs.SyncFiles(Location.Update, ["a.update"]));
    }

    /// <summary>
    /// The package is written for the desktop too, so InitialFromPackage being false there follows
    /// from the profile kind and not from a missing package.
    /// </summary>
    private DeviceProfile Device(DeviceProfileKind kind)
    {
        var package = Path.Combine(root, "app.apk");
        File.WriteAllBytes(package, new ZipBuilder()
            .Add("assets/bundles/a.bundle", [1, 2, 3])
            .Add("assets/bundles/sub/b.bundle", [4])
            .Build());
        return new DeviceProfile(new DeviceOptions
        {
            Profile = kind,
            PackagePath = package,
            DataDirectory = Path.Combine(root, "data"),
            CurrentDirectory = root,
        });
    }
}
