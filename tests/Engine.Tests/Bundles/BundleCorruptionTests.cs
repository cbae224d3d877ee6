/*
 * Damages a valid sample bundle in memory and checks that the loader notices. The tests cut it at
 * every length, flip random bytes, change single header bytes and pass a stream that cannot seek.
 * A fault may cost the whole bundle or a single asset, but what does load has to equal the
 * undamaged content. Each attempt uses a new BundleCatalog, so a bundle loaded earlier cannot
 * clash by name, and its own log capture, so errors are counted per attempt.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Tests.Assets;

namespace PetHost.Engine.Tests.Bundles;

/// <summary>Truncated and damaged bundles must answer none with a logged error: no exception, no hang.</summary>
public sealed class BundleCorruptionTests
{
    /// <summary>
    /// The order matters: Load returns its assets in this order, and the flip test matches damaged
    /// and expected ones by index.
    /// </summary>
    private static readonly string[] Paths = [BundleFixture.ConfigPath, BundleFixture.IconPath, BundleFixture.SoundPath];

    [Fact]
    public void Truncation_at_any_offset_gives_none_and_an_error()
    {
        var bytes = BundleFixture.Sample("truncated").ToArray();
        // Runs from an empty stream up to one byte short of the full bundle, so each length is a
        // real truncation and must give exactly one error.
        for (var length = 0; length < bytes.Length; length++)
        {
            var catalog = new BundleCatalog();
            using var log = new ErrorLogCapture();

            var bundle = catalog.LoadFromStream(new MemoryStream(bytes, 0, length));

            Assert.Null(bundle);
            Assert.Single(log.Errors);
            Assert.Empty(catalog.LoadedBundles);
        }
    }

    [Fact]
    public void Flipped_bytes_never_give_wrong_content()
    {
        var original = BundleFixture.Sample("flipped").ToArray();
        var expected = Load(new BundleCatalog(), original)!;
        // The fixed seed gives the same damage on each run, so the round number in a failure
        // message is enough to find the case again.
        var random = new Random(20261223);
        for (var round = 0; round < 400; round++)
        {
            var damaged = (byte[])original.Clone();
            var flips = 1 + random.Next(3);
            for (var i = 0; i < flips; i++)
            {
                // XOR with 1 to 255 always changes the byte. Two flips may hit the same byte and
                // undo each other; such a round simply loads the original content and still
                // passes.
                damaged[random.Next(damaged.Length)] ^= (byte)(1 + random.Next(255));
            }

            using var log = new ErrorLogCapture();
            var assets = Load(new BundleCatalog(), damaged);

            // Null here means the bundle as a whole was refused. Otherwise the array may hold
            // nulls for single assets that failed.
            if (assets is null)
            {
                Assert.NotEmpty(log.Errors);
                continue;
            }

            for (var i = 0; i < Paths.Length; i++)
            {
                Assert.True(assets[i] is null || Same(expected[i]!, assets[i]!), $"round {round}: {Paths[i]} changed");
            }

            // Each asset that failed must have logged one error, and those that loaded none.
            Assert.Equal(assets.Count(a => a is null), log.Errors.Count);
        }
    }

    /// <summary>
    /// Offset 8 holds the format version, right after the magic that begins at offset 0. Each row
    /// changes one byte, so the error must name that field and not some later effect of the damage.
    /// </summary>
    [Theory]
    [InlineData(8, 2, "format version 2 is not supported")]
    [InlineData(0, (byte)'X', "bad magic")]
    public void Header_faults_are_named_in_the_error(int offset, byte value, string expected)
    {
        var bytes = BundleFixture.Sample("header").ToArray();
        bytes[offset] = value;
        using var log = new ErrorLogCapture();

        Assert.Null(new BundleCatalog().LoadFromStream(new MemoryStream(bytes)));
        Assert.Contains(expected, Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_stream_that_cannot_seek_is_refused()
    {
        using var log = new ErrorLogCapture();

        Assert.Null(new BundleCatalog().LoadFromStream(new UnseekableStream(BundleFixture.Sample("pipe").ToArray())));
        Assert.Contains("seekable", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Null stands for a refused bundle, while a null element stands for one asset that could not
    /// be loaded.
    /// </summary>
    private static Asset?[]? Load(BundleCatalog catalog, byte[] bytes)
    {
        var bundle = catalog.LoadFromStream(new MemoryStream(bytes));
        return bundle is null ? null : [.. Paths.Select(p => bundle.LoadAsset(p))];
    }

    /// <summary>
    /// Compares content by kind. A pair of different kinds falls through to false, so damage that
    /// turns one asset type into another counts as wrong content.
    /// </summary>
    private static bool Same(Asset expected, Asset actual) => (expected, actual) switch
    {
        (TextAsset e, TextAsset a) => e.Bytes.AsSpan().SequenceEqual(a.Bytes),
        (Texture2D e, Texture2D a) => e.Width == a.Width && e.Height == a.Height && e.PixelData.SequenceEqual(a.PixelData),
        (AudioClip e, AudioClip a) => e.Samples == a.Samples && e.Channels == a.Channels && e.Frequency == a.Frequency && Samples(e).SequenceEqual(Samples(a)),
        _ => false,
    };

    private static float[] Samples(AudioClip clip)
    {
        // GetData fills interleaved values, so the buffer needs room for samples times channels.
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        return data;
    }

    /// <summary>
    /// The data is intact and only CanSeek differs, so the refusal can come from nothing else.
    /// </summary>
    private sealed class UnseekableStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
