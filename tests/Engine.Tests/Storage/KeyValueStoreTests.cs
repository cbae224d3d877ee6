/*
 * Covers the everyday contract of KeyValueStore: typed values, defaults, deletion, separate
 * folders and use after dispose. Tests about lasting values close the store and open a new one on
 * the same folder, so that the answers come from disk and not from memory. The folder is created
 * anew for each test and removed in Dispose.
 */
using PetHost.Engine.Storage;

namespace PetHost.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_of_each_kind_survive_reopening()
    {
        using (var store = new KeyValueStore(folder.Path))
        {
            // A stored 0 is read back below with a default of 1, so a lost value cannot pass for
            // the real one.
            store.SetInt("LuaFramework_BackSound", 0);
            store.SetFloat("volume", 0.75f);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("infinity", float.PositiveInfinity);
            store.SetString("APP_VERSION_KEY", "1.0.7");
            store.SetString("名字", "小猫");
            // The same key is set twice with different kinds; the later text must replace the
            // number.
            store.SetInt("overwritten", 1);
            store.SetString("overwritten", "now text");
        }

        using var reopened = new KeyValueStore(folder.Path);
        Assert.Equal(0, reopened.GetInt("LuaFramework_BackSound", 1));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        // NaN is not equal to itself, so it is tested with IsNaN; the default of 1 would reveal a
        // lost value.
        Assert.True(float.IsNaN(reopened.GetFloat("nan", 1f)));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("infinity"));
        Assert.Equal("1.0.7", reopened.GetString("APP_VERSION_KEY"));
        Assert.Equal("小猫", reopened.GetString("名字"));
        Assert.Equal("now text", reopened.GetString("overwritten"));
        Assert.True(File.Exists(folder.Combine("prefs.db")));
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_kind_read_as_the_default()
    {
        using var store = new KeyValueStore(folder.Path);
        store.SetInt("int", 5);
        store.SetFloat("float", 2.5f);
        store.SetString("text", "7");

        Assert.Equal(1, store.GetInt("missing", 1));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(-1, store.GetInt("float", -1));
        // Nothing is converted between kinds: the text "7" does not read as the number 7, nor does
        // the integer 5 read as a float.
        Assert.Equal(-1, store.GetInt("text", -1));
        Assert.Equal(9f, store.GetFloat("int", 9f));
        Assert.Equal("d", store.GetString("int", "d"));
        // Asking for the wrong kind beforehand has left the stored value alone.
        Assert.Equal(5, store.GetInt("int"));
    }

    [Fact]
    public void Delete_key_and_delete_all_remove_values_for_good()
    {
        using (var store = new KeyValueStore(folder.Path))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            Assert.True(store.HasKey("a"));

            store.DeleteKey("a");
            // The deletion shows at once in the open store, before Save is called.
            Assert.False(store.HasKey("a"));
            Assert.True(store.HasKey("b"));
            store.Save();
        }

        using (var store = new KeyValueStore(folder.Path))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            // No Save follows here: closing the store must be enough for the deletion to last, as
            // the third opening checks.
            store.DeleteAll();
        }

        using var emptied = new KeyValueStore(folder.Path);
        Assert.False(emptied.HasKey("b"));
        Assert.False(emptied.HasKey("c"));
    }

    [Fact]
    public void Stores_in_different_folders_are_independent()
    {
        // Declared before the stores because using declarations are disposed in reverse order:
        // both stores close before this folder is deleted.
        using var other = new TempFolder();
        using var first = new KeyValueStore(folder.Path);
        using var second = new KeyValueStore(other.Path);
        first.SetString("k", "first");

        Assert.False(second.HasKey("k"));
    }

    [Fact]
    public void Using_a_disposed_store_is_a_clear_error()
    {
        var store = new KeyValueStore(folder.Path);
        store.Dispose();

        // Writing after Dispose must throw and not be silently dropped.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
    }
}
