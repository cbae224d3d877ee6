/*
 * Pins down the byte format of Serialization and how its readers treat bad input. Written captures
 * what a writer emits and Bytes turns spaced hex into a stream for a reader, so each direction can
 * be checked against literal bytes. A sequence test then joins the two over one shared stream,
 * where reads must follow the order of the writes. The remaining tests cover truncated data,
 * negative counts, duplicates and unsupported types.
 */
using BundleSolution;

namespace PetHost.Host.Tests.Bundlelib;

public class SerializationTests
{
    private static byte[] Written(Action<Stream> write)
    {
        using var stream = new MemoryStream();
        write(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Spaces only group the digits for the reader; they are removed because Convert.FromHexString
    /// rejects them.
    /// </summary>
    private static MemoryStream Bytes(string hex) => new(Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal)));

    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "00000001", Written(s => Serialization.WriteToStream(s, 1)) },
        { "FFFFFFFF", Written(s => Serialization.WriteToStream(s, -1)) },
        { "80000000", Written(s => Serialization.WriteToStream(s, 0x80000000u)) },
        { "FFFFFFFFFFFFFFFE", Written(s => Serialization.WriteToStream(s, -2L)) },
        { "00000003616263", Written(s => Serialization.WriteToStream(s, "abc")) },
        { "00000000", Written(s => Serialization.WriteToStream(s, "")) },
        { "00000002C3A9", Written(s => Serialization.WriteToStream(s, "\u00e9")) },
        { "00000002 AB CD", Written(s => Serialization.WriteToStream(s, new byte[] { 0xAB, 0xCD })) },
        { "00000002 0000000161 000000026263", Written(s => Serialization.WriteToStream(s, new List<string> { "a", "bc" })) },
        { "00000001 61 0000000000000002 FFFFFFFFFFFFFFFF",
            Written(s => Serialization.WriteToStream(s, new Triple<string, long, long>("a", 2, -1))) },
        { "00000001 78 00000001 00000001 79",
            Written(s => Serialization.WriteToStream(s, new Pair<string, List<string>>("x", ["y"]))) },
        { "00000001 00000001 6B 00000007", Written(s => Serialization.WriteToStream(s, new Dictionary<string, int> { ["k"] = 7 })) },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Values_are_written_big_endian_with_length_prefixes(string expectedHex, byte[] written) =>
        Assert.Equal(expectedHex.Replace(" ", "", StringComparison.Ordinal), Convert.ToHexString(written));

    /// <summary>
    /// The values stand back to back with no type marks between them, so a reader that took one
    /// byte too many or too few would spoil each value after it.
    /// </summary>
    [Fact]
    public void Every_type_reads_back_what_was_written_in_sequence()
    {
        // The extremes of long and an empty string test the full range and a zero-length prefix
        // inside a nested element.
        var triples = new List<Triple<string, long, long>> { new("f", long.MaxValue, long.MinValue), new("", 0, 1) };
        var pairs = new HashSet<Pair<string, List<string>>> { new("p", []) };
        var map = new Dictionary<long, byte[]> { [5] = [1, 2, 3], [-9] = [] };
        var set = new HashSet<uint> { 0, uint.MaxValue };
        using var stream = new MemoryStream();
        Serialization.WriteToStream(stream, int.MinValue);
        Serialization.WriteToStream(stream, uint.MaxValue);
        Serialization.WriteToStream(stream, "\u5ba0\u7269 pet");
        Serialization.WriteToStream(stream, triples);
        Serialization.WriteToStream(stream, pairs);
        Serialization.WriteToStream(stream, map);
        Serialization.WriteToStream(stream, set);
        // Writing leaves the position at the end, so it must go back to the start before the first
        // read.
        stream.Position = 0;

        Serialization.ReadFromStream(stream, out int i);
        Serialization.ReadFromStream(stream, out uint u);
        Serialization.ReadFromStream(stream, out string text);
        Serialization.ReadFromStream(stream, out List<Triple<string, long, long>> triplesBack);
        Serialization.ReadFromStream(stream, out HashSet<Pair<string, List<string>>> pairsBack);
        Serialization.ReadFromStream(stream, out Dictionary<long, byte[]> mapBack);
        Serialization.ReadFromStream(stream, out HashSet<uint> setBack);

        Assert.Equal(int.MinValue, i);
        Assert.Equal(uint.MaxValue, u);
        Assert.Equal("\u5ba0\u7269 pet", text);
        // Triples compare by component and these hold only strings and longs, so the lists can be
        // compared directly.
        Assert.Equal(triples, triplesBack);
        // Pair equality compares its list by reference, so compare the components.
        var pair = Assert.Single(pairsBack);
        Assert.Equal("p", pair.first);
        Assert.Empty(pair.second);
        Assert.Equal(map.Keys, mapBack.Keys);
        Assert.Equal([1, 2, 3], mapBack[5]);
        Assert.Equal(set, setBack);
        // The readers together consumed exactly what was written, with nothing left over.
        Assert.Equal(stream.Length, stream.Position);
    }

    /// <summary>
    /// Each input ends before the data it announces, or announces an impossible length. "7FFFFFFF
    /// 00" claims 2147483647 bytes and supplies one, and must end in the same IOException as a
    /// short file.
    /// </summary>
    [Theory]
    [InlineData("long", "00000000000000")] // 7 bytes
    [InlineData("bytes", "000000")]
    [InlineData("bytes", "00000005 616263")] // shorter than its length
    [InlineData("bytes", "FFFFFFFF")] // a negative length
    [InlineData("bytes", "7FFFFFFF 00")] // a corrupt length far beyond the data
    [InlineData("list", "00000002 00000001 61")] // the second element missing
    public void Truncated_or_corrupt_input_is_Bad_file(string type, string hex)
    {
        using var stream = Bytes(hex);
        // The read is wrapped in a delegate so that it runs inside Assert.Throws. The out type
        // picks the overload, and "list" falls to the last arm.
        Action read = type switch
        {
            "long" => () => Serialization.ReadFromStream(stream, out long _),
            "bytes" => () => Serialization.ReadFromStream(stream, out byte[] _),
            _ => () => Serialization.ReadFromStream(stream, out List<string> _),
        };
        Assert.Equal("Bad file", Assert.Throws<IOException>(read).Message);
    }

    /// <summary>
    /// FFFFFFFE is -2 as a signed count, and a collection reader takes that as no elements, whereas
    /// a negative byte array length is an error. In the text, 61 is "a" and FF can't occur in
    /// UTF-8, so it decodes to U+FFFD instead of throwing.
    /// </summary>
    [Fact]
    public void A_negative_count_reads_an_empty_collection_and_invalid_utf8_becomes_replacement()
    {
        Serialization.ReadFromStream(Bytes("FFFFFFFE"), out List<int> list);
        Assert.Empty(list);

        Serialization.ReadFromStream(Bytes("00000002 61FF"), out string text);
        Assert.Equal("a\uFFFD", text);
    }

    [Fact]
    public void Duplicate_set_elements_are_dropped()
    {
        // The count of 3 covers the repeated 1, so three elements are read and two remain. The set
        // is sorted before comparing because its enumeration order is not guaranteed.
        Serialization.ReadFromStream(Bytes("00000003 00000001 00000001 00000002"), out HashSet<int> set);
        Assert.Equal([1, 2], set.Order());
    }

    [Fact]
    public void Unsupported_element_types_and_missing_texts_are_refused()
    {
        using var stream = new MemoryStream();
        Assert.Throws<NotSupportedException>(() => Serialization.WriteToStream(stream, new List<double> { 1.5 }));
        // The element type is refused even though the count and the four bytes after it are
        // present.
        Assert.Throws<NotSupportedException>(() => Serialization.ReadFromStream(Bytes("00000001 00000000"), out List<short> _));
        Assert.Throws<ArgumentNullException>(() => Serialization.WriteToStream(stream, (string)null!));
    }
}
