/*
 * Checks how Utility stores an UpdateInfo as a record file with an MD5 signature beside it, and
 * when loading gives null instead of an object. Each test saves a sample or writes raw bytes
 * through a FolderFileSystem of its own, changes the files on disk by path, and loads again.
 * Damage made after signing has to be caught by the signature, while content that is signed again
 * afterwards gets past it and has to be caught by the parser.
 */
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

public sealed class SignedObjectFileTests : IDisposable
{
    /// <summary>
    /// Names the record only; its signature lies in the same location under the name with ".sign"
    /// added, and loading looks for it there.
    /// </summary>
    private static readonly FileLocator Info = new(Location.Update, "info");

    private readonly FolderFileSystem fs = new();

    public void Dispose() => fs.Dispose();

    private string RecordPath => fs.PathOf(Location.Update, "info");

    private string SignPath => fs.PathOf(Location.Update, "info.sign");

    [Fact]
    public void Saved_record_loads_back_with_every_list_equal()
    {
        var saved = SampleInfo();

        Utility.SaveObjectToFile(fs, Info, saved);
        var loaded = Assert.IsType<UpdateInfo>(Utility.LoadObjectFromFile(fs, Info));

        Assert.Equal(saved.GetRemoteList(), loaded.GetRemoteList());
        Assert.Equal(saved.GetRetainedList(), loaded.GetRetainedList());
        Assert.Equal(saved.GetDownloadList(), loaded.GetDownloadList());
        Assert.Equal(saved.GetRemovedList(), loaded.GetRemovedList());
        // Entry 1 has a non-ASCII name and a size beyond 32 bits, so this also covers how text and
        // long values are stored.
        Assert.Equal(saved.GetRemoteList()[1], loaded.FindInRemoteList("图片.png"));
    }

    [Fact]
    public void Signature_is_the_raw_md5_that_md5sum_reports_for_the_record()
    {
        Utility.SaveObjectToFile(fs, Info, SampleInfo());

        // Uses the system's md5sum as an independent reference, so the test needs that program.
        // Its output begins with the 32 hex digits of the digest, followed by the file name.
        var (code, output, _) = ChildProcess.Run("md5sum", [RecordPath]);

        Assert.Equal(0, code);
        var signature = File.ReadAllBytes(SignPath);
        Assert.Equal(16, signature.Length);
        Assert.Equal(output[..32], Util.HashToString(signature));
    }

    [Fact]
    public void Empty_record_is_signed_with_the_digest_of_no_bytes()
    {
        fs.Write(Location.Update, "empty", "");

        Utility.SignFile(fs, new FileLocator(Location.Update, "empty"), new FileLocator(Location.Update, "empty.sign"));

        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Util.HashToString(File.ReadAllBytes(fs.PathOf(Location.Update, "empty.sign"))));
    }

    /// <summary>
    /// Each action receives the record path and then the signature path, and runs after a valid
    /// save. Nothing is signed again, so even a single flipped bit leaves the pair mismatched.
    /// </summary>
    public static TheoryData<string, Action<string, string>> Damage => new()
    {
        { "one record byte changed", (record, _) => FlipByte(record, 20) },
        { "record truncated", (record, _) => Truncate(record, 10) },
        { "signature missing", (_, sign) => File.Delete(sign) },
        { "signature of 15 bytes", (_, sign) => Truncate(sign, 15) },
        { "signature empty", (_, sign) => Truncate(sign, 0) },
        { "signature byte changed", (_, sign) => FlipByte(sign, 0) },
        { "record missing", (record, _) => File.Delete(record) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_record_or_signature_loads_as_none(string damage, Action<string, string> apply)
    {
        Utility.SaveObjectToFile(fs, Info, SampleInfo());

        apply(RecordPath, SignPath);

        Assert.True(Utility.LoadObjectFromFile(fs, Info) is null, damage);
    }

    [Fact]
    public void Only_the_first_sixteen_signature_bytes_count()
    {
        Utility.SaveObjectToFile(fs, Info, SampleInfo());
        // The appended byte lands at index 16, just behind the 16-byte digest, and the flip then
        // turns "x" into "y". The digest itself is untouched, so loading must still succeed.
        File.AppendAllText(SignPath, "x");
        FlipByte(SignPath, 16);

        Assert.IsType<UpdateInfo>(Utility.LoadObjectFromFile(fs, Info));
    }

    /// <summary>
    /// The last three cases start with the accepted magic and each gets one field further before
    /// going wrong: the type name, then version 2 where 1 is known, then a list count of -1.
    /// </summary>
    public static TheoryData<string, byte[]> Foreign => new()
    {
        { "text", "hello, world"u8.ToArray() },
        { "empty", [] },
        { "other magic", [.. "PHOX"u8, 0, 0, 0, 0] },
        { "unknown type", [.. "PHOB"u8, .. Record(s => Serialization.WriteToStream(s, "Other"))] },
        { "unknown version", [.. "PHOB"u8, .. Record(s => { Serialization.WriteToStream(s, "UpdateInfo"); Serialization.WriteToStream(s, 2); })] },
        { "negative count", [.. "PHOB"u8, .. Record(s => { Serialization.WriteToStream(s, "UpdateInfo"); Serialization.WriteToStream(s, 1); Serialization.WriteToStream(s, -1); })] },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void Signed_file_that_this_program_did_not_write_loads_as_none(string kind, byte[] content)
    {
        File.WriteAllBytes(RecordPath, content);
        // Signing the foreign bytes makes the signature match, so the refusal has to come from
        // reading the content.
        Utility.SignFile(fs, Info, new FileLocator(Location.Update, "info.sign"));

        Assert.True(Utility.LoadObjectFromFile(fs, Info) is null, kind);
    }

    [Fact]
    public void Every_truncation_and_byte_flip_of_a_resigned_record_loads_as_none_or_a_record()
    {
        Utility.SaveObjectToFile(fs, Info, SampleInfo());
        var original = File.ReadAllBytes(RecordPath);
        // The fixed seed repeats the same flips on every run, so a failing variant can be
        // reproduced.
        var random = new Random(7);
        // Takes every proper prefix, from zero bytes up to one byte less than the whole record.
        var variants = Enumerable.Range(0, original.Length).Select(n => original[..n]).ToList();
        for (var i = 0; i < 500; i++)
        {
            var copy = (byte[])original.Clone();
            // Inverts exactly one bit, so the copy always differs from the saved record.
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
            variants.Add(copy);
        }

        foreach (var variant in variants)
        {
            File.WriteAllBytes(RecordPath, variant);
            Utility.SignFile(fs, Info, new FileLocator(Location.Update, "info.sign"));

            var loaded = Utility.LoadObjectFromFile(fs, Info);

            // A flip inside a name or a hash can still parse as a valid record, so both results
            // are accepted; what must not happen is an exception.
            Assert.True(loaded is null or UpdateInfo);
        }
    }

    [Fact]
    public void Refused_object_type_leaves_the_stored_record_intact()
    {
        Utility.SaveObjectToFile(fs, Info, SampleInfo());

        Assert.Throws<ArgumentException>(() => Utility.SaveObjectToFile(fs, Info, "not a record"));
        // An unsupported type has to be refused before the stored files are harmed, or the earlier
        // record would no longer load.
        Assert.IsType<UpdateInfo>(Utility.LoadObjectFromFile(fs, Info));
    }

    [Fact]
    public void Deleting_removes_both_files_and_a_missing_object_is_no_error()
    {
        Utility.SaveObjectToFile(fs, Info, SampleInfo());

        Utility.DeleteObject(fs, Info);
        // The second call finds neither the record nor its signature and must pass quietly.
        Utility.DeleteObject(fs, Info);

        Assert.Empty(fs.GetFiles(Location.Update));
    }

    [Fact]
    public void Text_helpers_write_utf8_without_a_mark_and_read_with_one()
    {
        var file = new FileLocator(Location.Download, "t.txt");
        Utility.WriteAllText(fs, file, "键=值");
        Assert.Equal("键=值"u8.ToArray(), File.ReadAllBytes(fs.PathOf(Location.Download, "t.txt")));

        // EF BB BF is the UTF-8 byte order mark; the reader has to swallow it, or the text would
        // start with an extra character.
        File.WriteAllBytes(fs.PathOf(Location.Download, "t.txt"), [0xEF, 0xBB, 0xBF, .. "abc"u8]);
        using var reader = Utility.OpenText(fs, file);

        Assert.Equal("abc", reader.ReadToEnd());
    }

    /// <summary>
    /// Fills all four lists so that none is compared only as empty. The size of 5,000,000,000 does
    /// not fit in 32 bits, and the removed list ends with an empty name, which must survive the
    /// round trip too.
    /// </summary>
    private static UpdateInfo SampleInfo()
    {
        var info = new UpdateInfo();
        info.SetRemoteList([new FileItem("a.bundle", 0, "d41d8cd98f00b204e9800998ecf8427e"), new FileItem("图片.png", 5_000_000_000, "0aff")]);
        info.SetRetainedList([new FileLocator(Location.Initial, "a.bundle")]);
        info.SetDownloadList([new FileItem("图片.png", 5_000_000_000, "0aff")]);
        info.SetRemovedList(["old.bundle", ""]);
        return info;
    }

    private static byte[] Record(Action<Stream> write)
    {
        var stream = new MemoryStream();
        write(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// The index must lie inside the file. XOR with 1 changes the byte whatever its value, so the
    /// damage is never a no-op.
    /// </summary>
    private static void FlipByte(string path, int index)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[index] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Callers pass a length below the current one, since SetLength would otherwise extend the
    /// file. The stream is closed on return, before the file is loaded again.
    /// </summary>
    private static void Truncate(string path, int length)
    {
        using var stream = new FileStream(path, FileMode.Open);
        stream.SetLength(length);
    }
}
