/*
 * Pins down equality and hash codes of FileItem and FileLocator, which must agree for use in hash
 * sets. Text is compared ordinally, so case counts, and hash codes are checked against an exact
 * pairing formula.
 */
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

public sealed class FileItemAndLocatorTests
{
    [Fact]
    public void Items_are_equal_only_when_name_size_and_hash_match_ordinally()
    {
        var item = new FileItem("a.bundle", 5, "abc");

        Assert.Equal(item, new FileItem("a.bundle", 5, "abc"));
        Assert.Equal(item.GetHashCode(), new FileItem("a.bundle", 5, "abc").GetHashCode());
        Assert.NotEqual(item, new FileItem("A.bundle", 5, "abc"));
        Assert.NotEqual(item, new FileItem("a.bundle", 6, "abc"));
        Assert.NotEqual(item, new FileItem("a.bundle", 5, "ABC"));
        // The size is left out of the hash code, so items that differ only in size collide.
        Assert.Equal(item.GetHashCode(), new FileItem("a.bundle", 6, "abc").GetHashCode());
    }

    [Fact]
    public void Locators_are_equal_by_location_and_ordinal_name_and_work_as_keys()
    {
        var locator = new FileLocator(Location.Download, "info");
        var set = new HashSet<FileLocator> { locator };

        Assert.Contains(new FileLocator(Location.Download, "info"), set);
        Assert.DoesNotContain(new FileLocator(Location.Update, "info"), set);
        Assert.DoesNotContain(new FileLocator(Location.Download, "Info"), set);
        // A string does not equal a locator, even if it spells out the same location and name.
        Assert.False(locator.Equals("Download:info"));
    }

    /// <summary>
    /// The pairing depends on order: (1, 2) gives 2 + 3 * 4 / 2 = 8, while (2, 1) gives 7.
    /// </summary>
    [Fact]
    public void Hash_codes_pair_their_parts_with_wrap_around()
    {
        // b + (a + b)(a + b + 1) / 2 in 32-bit arithmetic; a text hash near int.MaxValue overflows.
        static int Pairing(int a, int b) => unchecked(b + ((a + b) * (a + b + 1) / 2));

        var locator = new FileLocator(Location.Update, "x");
        var item = new FileItem("n", 1, "h");

        // The 3 is the numeric value of Location.Update, so renumbering that enum breaks this
        // test. String hash codes differ between processes, so the expected value is computed
        // here.
        Assert.Equal(Pairing(3, "x".GetHashCode(StringComparison.Ordinal)), locator.GetHashCode());
        Assert.Equal(
            Pairing("n".GetHashCode(StringComparison.Ordinal), "h".GetHashCode(StringComparison.Ordinal)),
            item.GetHashCode());
    }
}
