/*
 * Compares XXHash32 with the System.IO.Hashing implementation and a few fixed values. The hash can
 * be taken in one call over an array, over a stream, or by Init, repeated Update and Digest, and
 * the tests require the three to agree. Others check that Digest can be called midway, and how the
 * stream form treats positions, lengths and unseekable input.
 */
using BundleSolution;
using Reference = System.IO.Hashing.XxHash32;

namespace PetHost.Host.Tests.Bundlelib;

public class XXHash32Tests
{
    private static readonly uint[] Seeds = [0, 1, 0x9E3779B1, 0xFFFFFFFF, 0x12345678];

    /// <summary>
    /// The reference takes a signed seed; the unchecked cast keeps the bits, so 0xFFFFFFFF is
    /// passed as -1.
    /// </summary>
    private static uint Expected(ReadOnlySpan<byte> data, uint seed) => Reference.HashToUInt32(data, unchecked((int)seed));

    [Fact]
    public void Known_values_of_the_published_function()
    {
        Assert.Equal(0x02CC5D05u, XXHash32.CalculateHash([]));
        Assert.Equal(0x32D153FFu, XXHash32.CalculateHash("abc"u8.ToArray()));
        // An instance that never saw Init or Update digests as empty input with seed 0.
        Assert.Equal(0x02CC5D05u, new XXHash32().Digest());
    }

    [Fact]
    public void All_three_ways_agree_with_the_reference_for_every_length_up_to_300()
    {
        var random = new Random(3201);
        var data = new byte[300];
        random.NextBytes(data);
        foreach (uint seed in Seeds)
        {
            for (int length = 0; length <= data.Length; length++)
            {
                uint expected = Expected(data.AsSpan(0, length), seed);

                Assert.Equal(expected, XXHash32.CalculateHash(data, length, seed));

                using var stream = new MemoryStream(data, 0, length);
                // A length of -1 hashes to the end of the stream, which here is capped at length
                // bytes.
                Assert.Equal(expected, XXHash32.CalculateHash(stream, -1, seed));

                var hash = new XXHash32();
                hash.Init(seed);
                // The step is the random piece size, 0 to 39, so empty updates are exercised too.
                for (int fed = 0; fed < length;)
                {
                    int piece = Math.Min(random.Next(0, 40), length - fed);
                    // Only the first len bytes of the array count.
                    Assert.True(hash.Update(data[fed..], piece));
                    fed += piece;
                }

                Assert.Equal(expected, hash.Digest());
            }
        }
    }

    /// <summary>
    /// The sizes lie below, at and just above the 16-byte stripe, so input is buffered, consumed
    /// directly, or both. With 3, the last of the 34 pieces holds a single byte.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void Feeding_in_pieces_gives_the_one_shot_value_and_digest_leaves_the_state_alone(int piece)
    {
        var data = new byte[100];
        new Random(piece).NextBytes(data);
        var hash = new XXHash32();
        hash.Init(7);
        for (int fed = 0; fed < data.Length; fed += piece)
        {
            int n = Math.Min(piece, data.Length - fed);
            hash.Update(data.AsSpan(fed, n));
            // Digest midway must not disturb what follows.
            Assert.Equal(XXHash32.CalculateHash(data, fed + n, 7), hash.Digest());
        }

        Assert.Equal(Expected(data, 7), hash.Digest());
    }

    [Fact]
    public void Stream_hash_counts_from_byte_zero_and_restores_the_position()
    {
        var data = new byte[1000];
        new Random(5).NextBytes(data);
        using var stream = new MemoryStream(data) { Position = 500 };
        // Bytes 0 to 199 are hashed although the stream stands at 500, and the position is then
        // put back.
        Assert.Equal(Expected(data.AsSpan(0, 200), 0), XXHash32.CalculateHash(stream, 200));
        Assert.Equal(500, stream.Position);

        // Bigger than one read chunk, and not a whole number of stripes.
        var large = new byte[200_003];
        new Random(6).NextBytes(large);
        using var big = new MemoryStream(large);
        Assert.Equal(Expected(large, 99), XXHash32.CalculateHash(big, -1, 99));
    }

    [Fact]
    public void Stream_hash_refuses_unseekable_streams_and_lengths_past_the_end()
    {
        using var pipe = new SubReadStreamTests.ForwardOnlyStream(new byte[10]);
        var error = Assert.Throws<InvalidOperationException>(() => XXHash32.CalculateHash(pipe));
        Assert.Equal("Stream has to be seekable and readable", error.Message);

        using var stream = new MemoryStream(new byte[10]);
        Assert.Throws<EndOfStreamException>(() => XXHash32.CalculateHash(stream, 11));
        // The position is restored even when the hash fails for lack of data.
        Assert.Equal(0, stream.Position);
    }
}
