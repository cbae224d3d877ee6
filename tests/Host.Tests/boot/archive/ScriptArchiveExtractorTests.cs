/*
 * Tests the unpacking of script archives: `ScriptArchiveExtractor.Extract` takes an archive, a
 * target folder and an optional password, and returns a count with the entry it stopped at, or
 * throws an ArchiveExtractionException. Most archives are built with TestArchive, whose options
 * set compression, password and data descriptor per entry; one theory uses the real zip tool
 * instead. A recurring question is what remains on disk: refusals based on names or headers come
 * before any write, while damaged data is found only after earlier entries are written. `Listing`
 * answers it by naming the files below a folder.
 */
using System.Text;
using PetHost.Host.Boot.Archive;

namespace PetHost.Host.Tests.Boot.Archive;

public sealed class ScriptArchiveExtractorTests : IDisposable
{
    private const string Password = "906hnpvT";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case works in its own
    /// folder, which `Dispose` deletes with all its content.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("pethost-archive-").FullName;

    /// <summary>
    /// Not created during setup: the extractor has to make the folders itself, and a refused
    /// archive can leave them missing.
    /// </summary>
    private string Scripts => Path.Combine(work, "LuaScripts", "lua");

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>
    /// The flags are deflate, encrypted and data descriptor. Stored, unencrypted and without a
    /// descriptor is not among the rows: the set ends with an empty file, and an empty entry of
    /// that form is what stops the extraction in the next test.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void Extracts_stored_and_deflated_entries_with_or_without_password_and_data_descriptor(bool deflate, bool encrypted, bool dataDescriptor)
    {
        // About 413,000 bytes, so this entry does not fit a small buffer and has to survive being
        // read in pieces.
        var big = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 20_000).Select(i => $"local v{i} = {i * 7}\n")));
        var password = encrypted ? Password : null;
        var archive = new TestArchive()
            .Add("Main.lua", "function Main() end", deflate, password, dataDescriptor)
            .Add("Logic/Game.lua", big, deflate, password, dataDescriptor)
            .Add("sub/a.lua", "return 1", deflate, password, dataDescriptor)
            .Add("Logic/空.lua", "", deflate, password, dataDescriptor)
            .WriteTo(Path.Combine(work, "kvt.zip"));

        var result = ScriptArchiveExtractor.Extract(archive, Scripts, password);

        Assert.Equal(new ArchiveExtractionResult(4, null), result);
        Assert.Equal("function Main() end", File.ReadAllText(Path.Combine(Scripts, "Main.lua")));
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(Scripts, "Logic", "Game.lua")));
        Assert.Equal("return 1", File.ReadAllText(Path.Combine(Scripts, "sub", "a.lua")));
        Assert.Empty(File.ReadAllBytes(Path.Combine(Scripts, "Logic", "空.lua")));
    }

    [Fact]
    public void An_empty_third_entry_stops_the_extraction_after_the_first_two()
    {
        // The folder entry is not counted: `empty/c.lua` is the third file, and the result reports
        // the 2 files before it. Being the stopping entry, it is also spared the refusal that
        // unencrypted entries otherwise meet when a password is given. `d.lua` is never written.
        var archive = new TestArchive()
            .AddFolder("Logic/")
            .Add("a.lua", "a", password: Password)
            .Add("Logic/b.lua", "b", password: Password)
            .Add("empty/c.lua", "", deflate: false)
            .Add("d.lua", "d", password: Password)
            .WriteTo(Path.Combine(work, "kvt.zip"));

        var result = ScriptArchiveExtractor.Extract(archive, Scripts, Password);

        Assert.Equal(new ArchiveExtractionResult(2, "empty/c.lua"), result);
        // Ordinal order puts capitals before small letters, hence "Logic/b.lua" ahead of "a.lua".
        Assert.Equal(["Logic/b.lua", "a.lua"], Listing(Scripts));
        Assert.True(Directory.Exists(Path.Combine(Scripts, "empty")), "the stopping entry's folder is still made");
    }

    [Fact]
    public void An_entry_whose_sizes_wait_for_a_data_descriptor_is_not_empty()
    {
        // With a data descriptor the local header carries zero sizes and the real ones follow the
        // data. A zero there must not be read as "empty", or the extraction would stop at the
        // third entry, `c.lua`, and lose `d.lua`.
        var archive = new TestArchive()
            .Add("a.lua", "a")
            .Add("b.lua", "b")
            .Add("c.lua", "", deflate: false, dataDescriptor: true)
            .Add("d.lua", "d", deflate: false, dataDescriptor: true)
            .WriteTo(Path.Combine(work, "kvt.zip"));

        var result = ScriptArchiveExtractor.Extract(archive, Scripts, null);

        Assert.Equal(new ArchiveExtractionResult(4, null), result);
        Assert.Equal(["a.lua", "b.lua", "c.lua", "d.lua"], Listing(Scripts));
        Assert.Equal("d", File.ReadAllText(Path.Combine(Scripts, "d.lua")));
    }

    [Fact]
    public void Trailing_backslashes_of_the_target_are_ignored()
    {
        var archive = new TestArchive().Add("sub/a.lua", "x", password: Password).WriteTo(Path.Combine(work, "kvt.zip"));

        // The literal holds two backslashes. On Linux a backslash is an ordinary character in file
        // names, so without trimming the files would land in a differently named folder beside
        // `lua`.
        ScriptArchiveExtractor.Extract(archive, Scripts + "\\\\", Password);

        Assert.Equal("x", File.ReadAllText(Path.Combine(Scripts, "sub", "a.lua")));
        Assert.Equal(["LuaScripts", "kvt.zip"], Directory.EnumerateFileSystemEntries(work).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_later_entry_of_the_same_name_wins()
    {
        // Entries are written in archive order and may overwrite, so the last `a.lua` decides,
        // even with another entry in between.
        var archive = new TestArchive()
            .Add("a.lua", "first")
            .Add("b.lua", "b")
            .Add("a.lua", "second")
            .WriteTo(Path.Combine(work, "kvt.zip"));

        ScriptArchiveExtractor.Extract(archive, Scripts, null);

        Assert.Equal("second", File.ReadAllText(Path.Combine(Scripts, "a.lua")));
    }

    /// <summary>
    /// The rows cover paths rooted with either slash, drive letters with and without a slash, and
    /// climbing with either separator. Backslashes and drive letters must be refused on Linux too.
    /// "sub/../.." goes down one level and up two, so it ends above the target although it begins
    /// inside it.
    /// </summary>
    [Theory]
    [InlineData("/tmp/evil.lua")]
    [InlineData("\\evil.lua")]
    [InlineData("C:/evil.lua")]
    [InlineData("c:evil.lua")]
    [InlineData("../evil.lua")]
    [InlineData("..\\evil.lua")]
    [InlineData("sub/../../evil.lua")]
    [InlineData("sub\\..\\..\\evil.lua")]
    [InlineData("sub/../..")]
    public void Hostile_entry_names_are_refused_before_anything_is_written(string name)
    {
        // `good.lua` comes first on purpose: it must not be written either, which shows that all
        // names are checked before the first write.
        var archive = new TestArchive()
            .Add("good.lua", "fine", password: Password)
            .Add(name, "pwned", password: Password)
            .WriteTo(Path.Combine(work, "kvt.zip"));

        var error = Assert.Throws<ArchiveExtractionException>(() => ScriptArchiveExtractor.Extract(archive, Scripts, Password));

        // The error carries the name exactly as the archive has it, not a normalised path.
        Assert.Equal(name, error.EntryName);
        Assert.Contains(name, error.Message, StringComparison.Ordinal);
        Assert.Equal(["kvt.zip"], Listing(work));
        Assert.False(File.Exists("/tmp/evil.lua"));
    }

    [Fact]
    public void A_wrong_password_is_a_clear_error_naming_the_first_entry_and_leaves_no_files()
    {
        var archive = new TestArchive();
        // All 64 entries are encrypted with the right password, and the error must name the first
        // one, `s00.lua`.
        foreach (var i in Enumerable.Range(0, 64))
        {
            archive.Add($"s{i:D2}.lua", $"print({i})", password: Password);
        }

        var path = archive.WriteTo(Path.Combine(work, "kvt.zip"));

        var error = Assert.Throws<ArchiveExtractionException>(() => ScriptArchiveExtractor.Extract(path, Scripts, "wrongpw1"));

        Assert.Equal("s00.lua", error.EntryName);
        Assert.Contains("password", error.Message, StringComparison.Ordinal);
        // Holds whether the script folder is missing or merely without files, since `Listing`
        // returns nothing in both cases.
        Assert.Empty(Listing(Scripts));
    }

    /// <summary>
    /// Null and an empty password are treated alike: both count as having none, not as a wrong one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_encrypted_entry_without_a_password_is_a_clear_error(string? password)
    {
        var archive = new TestArchive().Add("a.lua", "x", password: Password).WriteTo(Path.Combine(work, "kvt.zip"));

        var error = Assert.Throws<ArchiveExtractionException>(() => ScriptArchiveExtractor.Extract(archive, Scripts, password));

        Assert.Contains("no password", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Corrupt_entry_data_fails_that_entry_and_removes_its_partial_file()
    {
        var content = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 5000).Select(i => $"x{i}\n")));
        // `b.lua` is stored, not deflated, so its text can be found and changed inside the
        // archive's bytes.
        var bytes = new TestArchive().Add("a.lua", "fine").Add("b.lua", content, deflate: false).Build();
        int at = bytes.AsSpan().IndexOf("x2500"u8);
        // One letter changes while the length stays the same, so only the checksum can reveal the
        // damage.
        bytes[at] = (byte)'y';
        var archive = Path.Combine(work, "kvt.zip");
        File.WriteAllBytes(archive, bytes);

        var error = Assert.Throws<ArchiveExtractionException>(() => ScriptArchiveExtractor.Extract(archive, Scripts, null));

        Assert.Equal("b.lua", error.EntryName);
        Assert.Contains("CRC", error.Message, StringComparison.Ordinal);
        // The failure is not undone as a whole: `a.lua`, finished earlier, stays, and only the
        // partial `b.lua` is removed. Callers must therefore expect a half-filled folder after
        // such an error.
        Assert.Equal(["a.lua"], Listing(Scripts));
    }

    /// <summary>
    /// The number says how many leading bytes to keep: 0 gives an empty file, and 100 cuts off the
    /// end, where a zip keeps its directory. -1 instead drops the 20 bytes from 40 to 59, so the
    /// end survives but the recorded offsets no longer match.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(-1)]
    public void A_file_that_is_not_a_whole_archive_is_a_clear_error(int keep)
    {
        var bytes = new TestArchive().Add("a.lua", "x").Add("b.lua", "y").Build();
        var archive = Path.Combine(work, "kvt.zip");
        File.WriteAllBytes(archive, keep < 0 ? [.. bytes[..40], .. bytes[60..]] : bytes[..Math.Min(keep, bytes.Length)]);

        var error = Assert.Throws<ArchiveExtractionException>(() => ScriptArchiveExtractor.Extract(archive, Scripts, null));

        Assert.Contains(archive, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_archive_is_a_clear_error()
    {
        var missing = Path.Combine(work, "none.zip");

        var error = Assert.Throws<ArchiveExtractionException>(() => ScriptArchiveExtractor.Extract(missing, Scripts, Password));

        Assert.Contains(missing, error.Message, StringComparison.Ordinal);
        // The file system's own exception is kept as the inner one, so callers need to catch only
        // ArchiveExtractionException and the cause is still there.
        Assert.IsType<FileNotFoundException>(error.InnerException);
    }

    /// <summary>
    /// Level 6 deflates, level 0 only stores, and `-fz` forces Zip64 records. This checks the
    /// extractor against archives from an independent tool, not just those from TestArchive.
    /// </summary>
    [InfoZipTheory]
    [InlineData("-6")]
    [InlineData("-0")]
    [InlineData("-fz")]
    public void Extracts_an_Info_ZIP_archive_made_with_a_password(string level)
    {
        var source = Directory.CreateDirectory(Path.Combine(work, "src")).FullName;
        Directory.CreateDirectory(Path.Combine(source, "sub", "deep"));
        File.WriteAllText(Path.Combine(source, "Main.lua"), "function Main() end");
        File.WriteAllText(Path.Combine(source, "sub", "a.lua"), "return 'a'");
        File.WriteAllText(Path.Combine(source, "sub", "deep", "big.lua"), string.Concat(Enumerable.Range(0, 30_000).Select(i => $"t[{i}] = {i}\n")));
        // An empty file in an encrypted archive must not end the extraction, wherever the tool
        // places it; `StoppedAtEntry` has to stay null.
        File.WriteAllText(Path.Combine(source, "empty.lua"), "");
        var archive = Path.Combine(work, "kvt.zip");
        InfoZip.Zip(source, archive, level, "-P", Password);

        var result = ScriptArchiveExtractor.Extract(archive, Scripts, Password);

        Assert.Null(result.StoppedAtEntry);
        // Equal listings rule out both missing and surplus files, so the loop below has only
        // contents left to compare.
        Assert.Equal(Listing(source), Listing(Scripts));
        foreach (var file in Listing(source))
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(source, file)), File.ReadAllBytes(Path.Combine(Scripts, file)));
        }
    }

    /// <summary>
    /// Each row pairs a kind, which selects the archive in the test's switch, with words that the
    /// refusal must contain. The limit of 1048576 in the second row is the `MaxTotalSize` set
    /// there; the two have to change together.
    /// </summary>
    public static TheoryData<string, string> RefusedBeforeWriting() => new()
    {
        { "bomb", "more than 200 times its packed size" },
        { "too large in all", "more than the limit of 1048576 bytes" },
        { "plain entry", "it is not encrypted although the archive has a password" },
    };

    [Theory]
    [MemberData(nameof(RefusedBeforeWriting))]
    public void An_archive_refused_for_its_headers_leaves_nothing_in_the_script_folder(string kind, string reason)
    {
        // The first entry is harmless in "bomb" and "plain entry", so an extractor that judged
        // entries one by one while writing would leave `a.lua` behind. In "too large in all" each
        // entry fits alone, but 600,000 + 600,000 = 1,200,000 bytes pass the limit of 1,048,576.
        var archive = kind switch
        {
            // 64 MiB of zeros pack to about 64 KiB.
            "bomb" => new TestArchive().Add("a.lua", "return 1", password: Password).Add("bomb.lua", new byte[64 << 20], password: Password),
            "too large in all" => new TestArchive()
                .Add("a.lua", RandomBytes(600_000, 1), deflate: false, password: Password)
                .Add("b.lua", RandomBytes(600_000, 2), deflate: false, password: Password),
            _ => new TestArchive().Add("a.lua", "return 1", password: Password).Add("planted.lua", "os.execute('x')"),
        };
        var path = archive.WriteTo(Path.Combine(work, "kvt.zip"));
        // The bomb exceeds this total as well, yet its error must speak of the ratio, so the ratio
        // has to be tested before the total.
        var limits = new ArchiveLimits { MaxTotalSize = 1 << 20 };

        var error = Assert.Throws<ArchiveExtractionException>(() => ScriptArchiveExtractor.Extract(path, Scripts, Password, limits));
        // `Check` applies the same refusals without extracting, and it must not leave anything in
        // the folder either.
        Assert.Throws<ArchiveExtractionException>(() => ScriptArchiveExtractor.Check(path, Scripts, Password, limits));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // The folder itself may exist, but it must be empty. Subfolders count here too, unlike in
        // `Listing`, which sees only files.
        Assert.False(Directory.Exists(Scripts) && Directory.EnumerateFileSystemEntries(Scripts).Any());
    }

    /// <summary>
    /// A fixed seed gives the same bytes on every run, and different seeds give the two entries
    /// different content.
    /// </summary>
    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The files under <paramref name="folder"/>, relative with "/", in ordinal order; none when it does not exist.</summary>
    private static string[] Listing(string folder) =>
        !Directory.Exists(folder)
            ? []
            : [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(file => Path.GetRelativePath(folder, file).Replace('\\', '/'))
                .Order(StringComparer.Ordinal)];
}
