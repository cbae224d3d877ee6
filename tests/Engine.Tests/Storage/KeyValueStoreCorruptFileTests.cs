/*
 * Checks what KeyValueStore does when its prefs.db cannot be read as a store. Each test writes a
 * damaged file into its own temporary folder, opens a store there, and then inspects what lies on
 * disk. The damaged file must survive under a name starting with "prefs.db.corrupt-", and a
 * working store must take its place. One warning has to name both the old and the new path.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Storage;

namespace PetHost.Engine.Tests.Storage;

public sealed class KeyValueStoreCorruptFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each text selects a branch of WriteDamagedStore; "damaged pages" is the one handled by its
    /// default branch.
    /// </summary>
    public static TheoryData<string> Damage => ["random bytes", "text", "damaged pages"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_store_file_is_moved_aside_with_a_warning_and_a_fresh_store_works(string damage)
    {
        var storeFile = folder.Combine("prefs.db");
        WriteDamagedStore(storeFile, damage);
        // Read before the store is opened, because opening moves the file away.
        var damagedBytes = File.ReadAllBytes(storeFile);
        // Unrelated neighbours, one of them in a subfolder, show that only the store's file is
        // moved.
        File.WriteAllText(folder.Combine("notes.txt"), "keep me");
        Directory.CreateDirectory(folder.Combine("LuaScripts"));
        File.WriteAllText(folder.Combine("LuaScripts", "Main.lua"), "-- keep me too");

        // The folder's path is unique to this test, so filtering by it keeps out warnings from
        // elsewhere.
        var warnings = ConsoleCapture.Collect((channel, message) => channel == LogChannel.Warning && message.Contains(folder.Path, StringComparison.Ordinal), () =>
        {
            using var store = new KeyValueStore(folder.Path);
            store.SetString("APP_VERSION_KEY", "2");
        });

        var moved = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(moved));
        var warning = Assert.Single(warnings);
        Assert.Contains(storeFile, warning, StringComparison.Ordinal);
        Assert.Contains(moved, warning, StringComparison.Ordinal);

        // Opening again proves that the new value reached the disk. The last assertion then shows
        // that this second opening moved nothing more aside.
        using (var reopened = new KeyValueStore(folder.Path))
        {
            Assert.Equal("2", reopened.GetString("APP_VERSION_KEY"));
        }

        Assert.Equal("keep me", File.ReadAllText(folder.Combine("notes.txt")));
        Assert.Equal("-- keep me too", File.ReadAllText(folder.Combine("LuaScripts", "Main.lua")));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void A_stale_write_ahead_log_moves_aside_with_its_store()
    {
        var storeFile = folder.Combine("prefs.db");
        File.WriteAllText(storeFile, "not a database");
        File.WriteAllBytes(storeFile + "-wal", [1, 2, 3, 4]);

        // The body is empty because opening alone must cause the move.
        using (new KeyValueStore(folder.Path))
        {
        }

        // The pattern matches both moved files, so the filter leaves out the log. The log must
        // carry its store's new name plus "-wal", which keeps the pair together.
        var moved = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(moved + "-wal"));
    }

    private static void WriteDamagedStore(string path, string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // A fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "text":
                File.WriteAllText(path, string.Concat(Enumerable.Repeat("APP_VERSION_KEY=1.0.0\n", 200)));
                break;
            default:
                // A real store whose header survives but whose table pages are overwritten.
                using (var store = new KeyValueStore(Path.GetDirectoryName(path)!))
                {
                    // 500 values of 100 characters make about 50,000 characters, far more than the
                    // 4096 bytes kept below, so there are pages left to damage.
                    for (var i = 0; i < 500; i++)
                    {
                        store.SetString("key" + i, new string('x', 100));
                    }
                }

                using (var file = File.OpenWrite(path))
                {
                    // Keeps the first 4096 bytes and overwrites the rest up to the old end, so the
                    // file's length does not change.
                    file.Position = 4096;
                    var garbage = new byte[file.Length - 4096];
                    new Random(11).NextBytes(garbage);
                    file.Write(garbage);
                }

                break;
        }
    }
}
