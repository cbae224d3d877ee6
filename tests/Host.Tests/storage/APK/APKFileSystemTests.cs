/*
 * Tests APKFileSystem, which lists and opens the uncompressed entries of a package below assets
 * and a base path. Tests write a package with Info-ZIP, System.IO.Compression or the hand-made
 * ZipBuilder, then construct the file system on it. The index is built in the constructor, so
 * errors in the package surface there, while missing names surface in GetLength and OpenRead.
 * ZipBuilder serves the cases where single header fields must be odd or broken.
 */
using System.IO.Compression;
using BundleSolutionSDK.Android;

namespace PetHost.Host.Tests.Storage.APK;

public sealed class APKFileSystemTests : IDisposable
{
    private readonly PackageFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Seeded, so content is repeatable and differs between entries; reading from a wrong offset
    /// would then show up in the comparison.
    /// </summary>
    private static byte[] Random(int length, int seed)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }

    private static byte[] ReadAll(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private string WritePackage(byte[] bytes)
    {
        folder.Write("pkg.zip", bytes);
        return folder.PathOf("pkg.zip");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Info_zip_packages_list_stored_entries_under_the_base_path(bool forceZip64)
    {
        var x = folder.Write("assets/bundles/x.ab", Random(3000, 1));
        // The folder differs in case from the base path, yet its file must be listed beside the
        // others.
        var y = folder.Write("ASSETS/Bundles/y.ab", Random(10, 2));
        var b = folder.Write("assets/bundles/sub/b.bundle", Random(500, 3));
        folder.Write("assets/bundles/empty.ab", []);
        folder.Write("assets/bin/Data/z", Random(20, 4));
        folder.Write("assets/other/w", Random(20, 5));
        string[] flags = forceZip64 ? ["-q", "-fz"] : ["-q"];
        folder.Zip([.. flags, "-0", "-r", "pkg.zip", "assets", "ASSETS"]);
        // Added afterwards so that it is the only deflated entry.
        folder.Write("assets/bundles/deflated.txt", new byte[5000]);
        // Runs second and with -9, so the 5,000 zero bytes are deflated while the entries stored
        // earlier stay as they are.
        folder.Zip([.. flags, "-9", "pkg.zip", "assets/bundles/deflated.txt"]);

        var apk = new APKFileSystem("bundles", folder.PathOf("pkg.zip"));

        // Sorted before comparing, because the order in which the recursive zip visits files is
        // not under the test's control. Names are relative to the base path and use forward
        // slashes.
        Assert.Equal(["empty.ab", "sub/b.bundle", "x.ab", "y.ab"], apk.GetFiles().Order(StringComparer.Ordinal));
        Assert.True(apk.Exists("X.AB"));
        Assert.False(apk.Exists("deflated.txt"));
        Assert.False(apk.Exists("bin/Data/z"));
        Assert.Equal(3000, apk.GetLength("x.ab"));
        Assert.Equal(0, apk.GetLength("empty.ab"));
        foreach (var (name, data) in new[] { ("x.ab", x), ("Y.ab", y), ("sub/b.bundle", b), ("empty.ab", []) })
        {
            using var stream = apk.OpenRead(name);
            Assert.Equal(data.Length, stream.Length);
            Assert.Equal(data, ReadAll(stream));
        }
    }

    [Theory]
    [InlineData("bundles")]
    [InlineData("/bundles")]
    [InlineData("bundles/")]
    [InlineData("\\bundles\\")]
    public void DotNet_packages_list_stored_entries_in_directory_order(string basePath)
    {
        var one = Random(700, 6);
        // Longer than 65,536 bytes, so the entry does not fit a 16-bit length.
        var three = Random(70_000, 7);
        // Besides a deflated entry there are two traps: a folder entry without data, and
        // "bundlesX", which begins like the base path but is another folder.
        string path = folder.DotNetZip("pkg.zip",
            ("assets/bundles/one.ab", one, CompressionLevel.NoCompression),
            ("assets/bundles/two.ab", new byte[4000], CompressionLevel.Optimal),
            ("assets/bundles/", null, CompressionLevel.NoCompression),
            ("assets/bundles/three.ab", three, CompressionLevel.NoCompression),
            ("assets/bundlesX/four.ab", one, CompressionLevel.NoCompression));

        var apk = new APKFileSystem(basePath, path);

        // Compared unsorted: three.ab follows one.ab as in the package, though the folder entry
        // and the deflated file stand between them.
        Assert.Equal(["one.ab", "three.ab"], apk.GetFiles());
        Assert.False(apk.Exists("two.ab"));
        using var stream = apk.OpenRead("three.ab");
        Assert.Equal(three, ReadAll(stream));
    }

    [Fact]
    public void An_empty_base_path_lists_everything_under_assets_but_the_engine_data()
    {
        string path = folder.DotNetZip("pkg.zip",
            ("assets/a/b.txt", [1, 2, 3], CompressionLevel.NoCompression),
            ("assets/bin/Data/level0", [4], CompressionLevel.NoCompression),
            ("assets/c.txt", [5], CompressionLevel.NoCompression),
            ("lib/x.so", [6], CompressionLevel.NoCompression));

        // The entry under bin/Data is dropped even though it is stored and below assets; the one
        // under lib is outside assets.
        Assert.Equal(["a/b.txt", "c.txt"], new APKFileSystem("", path).GetFiles());
    }

    [Fact]
    public void Zip64_end_records_and_offsets_behind_other_extra_records_are_followed()
    {
        var x = Random(100, 8);
        var y = Random(33, 9);
        // One entry has its offset in a Zip64 extra record, the other in the plain header, so both
        // ways of finding the data are read from one package. The second name uses backslashes,
        // which must count as folder separators.
        var bytes = new ZipBuilder { Zip64End = true }
            .Add("assets/bundles/x.ab", x, zip64Offset: true)
            .Add("assets\\bundles\\y.ab", y)
            .Build();

        var apk = new APKFileSystem("bundles", WritePackage(bytes));

        Assert.Equal(["x.ab", "y.ab"], apk.GetFiles());
        using var xs = apk.OpenRead("x.ab");
        using var ys = apk.OpenRead("y.ab");
        Assert.Equal(x, ReadAll(xs));
        Assert.Equal(y, ReadAll(ys));
    }

    [Fact]
    public void Windows_on_the_same_entry_are_independent()
    {
        var data = Random(1000, 10);
        var apk = new APKFileSystem("bundles", WritePackage(new ZipBuilder().Add("assets/bundles/a", data).Build()));
        using var first = apk.OpenRead("a");
        using var second = apk.OpenRead("A");
        // Moving the first stream must not move the second: it still reads byte 0 afterwards, and
        // the first then reads byte 600. Opening "A" finds "a", as lookups ignore case.
        first.Position = 600;
        Assert.Equal(data[0], second.ReadByte());
        Assert.Equal(data[600], first.ReadByte());
        Assert.False(first.CanWrite);
    }

    [Fact]
    public void Missing_names_are_file_not_found_errors_carrying_the_name()
    {
        var apk = new APKFileSystem("bundles", WritePackage(new ZipBuilder().Add("assets/bundles/a", [1]).Build()));
        // The message is exactly the requested name, without added text.
        Assert.Equal("nope.ab", Assert.Throws<FileNotFoundException>(() => apk.GetLength("nope.ab")).Message);
        Assert.Equal("nope.ab", Assert.Throws<FileNotFoundException>(() => apk.OpenRead("nope.ab")).Message);
        Assert.Throws<FileNotFoundException>(() => new APKFileSystem("bundles", folder.PathOf("absent.apk")));
    }

    /// <summary>
    /// The end record is the last 22 bytes of a zip without a comment. The patches set its disk
    /// number (offset 4), its entry count for this disk (offset 8, 7 against a total of 1) and the
    /// directory offset (offset 16). An offset of all 0xFF bytes points to Zip64 records, which
    /// this package lacks.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> UnusablePackages => new()
    {
        { "not a zip", _ => Random(5000, 11) },
        { "empty file", _ => [] },
        { "multi-disk", zip => Patched(zip, zip.Length - 22 + 4, 1) },
        { "record counts differ", zip => Patched(zip, zip.Length - 22 + 8, 7) },
        { "Zip64 locator missing", zip => Patched(zip, zip.Length - 22 + 16, 0xFF, 0xFF, 0xFF, 0xFF) },
    };

    /// <summary>
    /// Overwrites bytes in a copy at the given position; the length stays the same, so offsets
    /// counted from the end remain valid.
    /// </summary>
    private static byte[] Patched(byte[] zip, int at, params byte[] bytes)
    {
        var copy = (byte[])zip.Clone();
        bytes.CopyTo(copy, at);
        return copy;
    }

    [Theory]
    [MemberData(nameof(UnusablePackages))]
    public void Unusable_packages_give_an_empty_index(string what, Func<byte[], byte[]> make)
    {
        var zip = new ZipBuilder().Add("assets/bundles/a", [1, 2]).Build();
        var apk = new APKFileSystem("bundles", WritePackage(make(zip)));
        // Unusable packages do not throw: the constructor succeeds and the file system is simply
        // empty.
        Assert.True(apk.GetFiles().Length == 0, what);
        Assert.False(apk.Exists("a"));
    }

    [Fact]
    public void Entries_with_a_broken_local_header_or_unequal_sizes_are_left_out()
    {
        // The "packed" entry claims a compressed size of 1 for 2 bytes, and unequal sizes mark an
        // entry as not stored. The intact entry comes last, so the scan has to continue past both
        // rejected ones.
        var bytes = new ZipBuilder()
            .Add("assets/bundles/broken", [1])
            .Add("assets/bundles/packed", [2, 3], compressedSize: 1)
            .Add("assets/bundles/fine", [4])
            .Build();
        // Turns the signature's first byte from 0x50 into 0xAF, so the local header is no longer
        // recognised though the directory still lists the entry.
        bytes[0] ^= 0xFF; // the first entry's local header sits at offset 0

        Assert.Equal(["fine"], new APKFileSystem("bundles", WritePackage(bytes)).GetFiles());
    }

    [Fact]
    public void Names_equal_but_for_case_abort_the_index()
    {
        var bytes = new ZipBuilder().Add("assets/bundles/A.ab", [1]).Add("assets/bundles/a.ab", [2]).Build();
        // Lookups ignore case, so the two names would share one key; the constructor throws
        // instead of letting one entry hide the other.
        Assert.Throws<ArgumentException>(() => new APKFileSystem("bundles", WritePackage(bytes)));
    }
}
