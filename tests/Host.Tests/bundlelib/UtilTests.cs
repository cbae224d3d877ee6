/*
 * Tests the Util helpers and the small Pair, Triple and OutPara types with literal inputs and
 * results. TrickleStream forces short reads on ReadFile, and the file size test works in its own
 * temporary folder. The tests share no state, so they can run in any order.
 */
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Bundlelib;

public class UtilTests
{
    /// <summary>Hands out at most a few bytes per read, as a network or pipe stream may.</summary>
    private sealed class TrickleStream(byte[] data, int perRead) : MemoryStream(data)
    {
        /// <summary>
        /// Caps the count and leaves the rest to MemoryStream, so the end of the data still reads
        /// as 0.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, perRead));
    }

    [Fact]
    public void ReadFile_gathers_short_reads_and_stops_at_the_end()
    {
        var buffer = new byte[10];
        // With 2 bytes a read, ReadFile needs three reads to reach 6. The seventh source byte must
        // stay out, so buffer[6] is still 0.
        Assert.Equal(6, Util.ReadFile(new TrickleStream([1, 2, 3, 4, 5, 6, 7], 2), buffer, 6));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 0 }, buffer[..7]);
        // Asking for 10 with 3 available returns 3 instead of throwing.
        Assert.Equal(3, Util.ReadFile(new TrickleStream([9, 9, 9], 2), buffer, 10));
    }

    [Fact]
    public void Bytes_and_digests_format_as_the_library_expects()
    {
        Assert.Equal(new byte[] { 0x12, 0x34, 0x56, 0x78 }, Util.ToBigEndianByteArray(0x12345678));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFE }, Util.ToBigEndianByteArray(-2L));
        Assert.Equal("0aff", Util.HashToString([0x0A, 0xFF]));
        Assert.Equal("", Util.HashToString([]));
        Assert.Equal(new[] { 'b', 'c' }, Util.SubArray(['a', 'b', 'c', 'd'], 1, 2));
    }

    [Fact]
    public void GetFileSize_is_the_length_or_zero_when_missing()
    {
        string dir = Directory.CreateTempSubdirectory("pethost-util-").FullName;
        try
        {
            string path = Path.Combine(dir, "f.bin");
            Assert.Equal(0, Util.GetFileSize(path));
            File.WriteAllBytes(path, new byte[1234]);
            Assert.Equal(1234, Util.GetFileSize(path));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder stays behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The counter shows when the provider runs: 0 after the hit on "a", 1 after the miss on "b".
    /// The later lookups of "b" return 0 and 5, so the provided value was not stored in the map.
    /// </summary>
    [Fact]
    public void GetValueOrDefault_calls_the_provider_only_when_the_key_is_absent()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        int calls = 0;
        Assert.Equal(1, Util.GetValueOrDefault(map, "a", () => ++calls));
        Assert.Equal(0, calls);
        Assert.Equal(1, Util.GetValueOrDefault(map, "b", () => ++calls));
        Assert.Equal(1, calls);
        Assert.Equal(0, Util.GetValueOrDefault(map, "b"));
        Assert.Equal(5, Util.GetValueOrDefault(map, "b", 5));
    }

    /// <summary>
    /// The result is start + scale * i / imax: 0.5 + 0.5 * 1 / 4 = 0.625. A maximum of 0 counts as
    /// finished and gives start + scale, not a division by zero. The last row exceeds 32 bits, so
    /// the ratio must not pass through int.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1, 4, 0.625f)]
    [InlineData(0.5f, 0.5f, 3, 0, 1.0f)]
    [InlineData(0f, 1f, 5_000_000_000L, 10_000_000_000L, 0.5f)]
    public void CalculateProgress_scales_the_ratio(float start, float scale, long i, long imax, float expected) =>
        Assert.Equal(expected, Util.CalculateProgress(start, scale, i, imax));

    [Fact]
    public void Tuples_are_equal_by_component_and_hash_by_the_pairing_formula()
    {
        Assert.Equal(Util.MakePair("a", 1), Util.MakePair("a", 1));
        Assert.NotEqual(Util.MakePair("a", 1), Util.MakePair("a", 2));
        Assert.False(Util.MakePair("a", 1).Equals(null));
        Assert.Equal(Util.MakeTriple(1, 2L, "x"), Util.MakeTriple(1, 2L, "x"));
        Assert.NotEqual(Util.MakeTriple(1, 2L, "x"), Util.MakeTriple(1, 2L, "y"));

        // Integers hash to themselves: a = 3, b = 4 gives 4 + 7 * 8 / 2; a = 1 + 2 + 3 gives 3 + 6 * 7 / 3.
        Assert.Equal(32, Util.MakePair(3, 4).GetHashCode());
        Assert.Equal(17, Util.MakeTriple(1, 2, 3).GetHashCode());
        // Wrapping arithmetic, truncating division: s = int.MaxValue, s + 1 wraps to int.MinValue.
        Assert.Equal(unchecked((int.MaxValue * int.MinValue) / 2), Util.MakePair(int.MaxValue, 0).GetHashCode());
        // A null component counts as 0 in the hash.
        Assert.Equal(0, new Pair<string?, string?>(null, null).GetHashCode());
    }

    /// <summary>
    /// Before anything is assigned, para holds the default of its type: null for a reference, 0 for
    /// a long.
    /// </summary>
    [Fact]
    public void OutPara_starts_empty()
    {
        Assert.Null(new OutPara<string>().para);
        Assert.Equal(0L, new OutPara<long>().para);
    }
}
