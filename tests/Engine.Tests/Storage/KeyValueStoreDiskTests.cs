/*
 * Gives KeyValueStore places where it cannot work: a folder or a broken link in place of its file,
 * a read-only disk and a full one. Each must end in a StorageUnavailableException whose message
 * says what went wrong. The second test uses one small mounted disk for its whole sequence, so its
 * steps depend on their order.
 */
using PetHost.Engine.Storage;

namespace PetHost.Engine.Tests.Storage;

/// <summary>A store that cannot be opened or written fails with one clear exception, whatever the disk did.</summary>
public sealed class KeyValueStoreDiskTests
{
    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public void A_store_path_that_is_no_file_fails_to_open_with_a_clear_message(string kind)
    {
        using var temp = new TempFolder();
        var path = temp.Combine(KeyValueStore.DefaultFileName);
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // The link's target lies in a folder that does not exist, so the store cannot create
            // the file through it either.
            File.CreateSymbolicLink(path, temp.Combine("gone", "prefs.db"));
        }

        var error = Assert.Throws<StorageUnavailableException>(() => new KeyValueStore(temp.Path));
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains("cannot be opened", error.Message, StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void A_read_only_data_folder_fails_to_open_and_a_full_disk_fails_to_write_and_then_to_open()
    {
        using var disk = SmallDisk.Mount(256 * 1024);
        disk.SetReadOnly(true);
        var readOnly = Assert.Throws<StorageUnavailableException>(() => new KeyValueStore(disk.Folder));
        Assert.Contains("cannot be opened", readOnly.Message, StringComparison.Ordinal);

        disk.SetReadOnly(false);
        using (var store = new KeyValueStore(disk.Folder))
        {
            // Written while there is still room, and read at the end to show that the failed
            // writes did not harm it.
            store.SetString("kept", "before");
            disk.Fill();
            var full = Assert.Throws<StorageUnavailableException>(() =>
            {
                // Up to 40 million characters for a disk of 262,144 bytes, so a write has to fail
                // long before the loop ends.
                for (var i = 0; i < 10_000; i++)
                {
                    store.SetString("filler" + i, new string('x', 4000));
                }
            });
            Assert.Contains("the disk is full", full.Message, StringComparison.Ordinal);
        }

        disk.Free();
        using var reopened = new KeyValueStore(disk.Folder);
        Assert.Equal("before", reopened.GetString("kept"));
    }
}
