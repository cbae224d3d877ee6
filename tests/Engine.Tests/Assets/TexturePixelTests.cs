/*
 * Checks reading and writing of texture pixels, singly, in blocks and by bilinear sampling, along
 * with resizing, pixel formats and use after destruction. Pixels are listed row by row from the
 * bottom left, so pixel (x, y) has index y * width + x. Many tests start from Numbered, whose
 * pixels all differ, and compare snapshots taken before and after a write to catch stray changes.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Tests.Assets;

public sealed class TexturePixelTests
{
    [Fact]
    public void Blocks_round_trip_in_both_precisions_and_leave_the_rest_untouched()
    {
        var texture = Numbered(5, 4);
        var before = texture.GetPixels32();
        var block = new Color32[] { new(1, 2, 3, 4), new(5, 6, 7, 8), new(9, 10, 11, 12), new(13, 14, 15, 16), new(17, 18, 19, 20), new(21, 22, 23, 24) };

        // The arguments are x, y, width and height: columns 1 to 3 of rows 2 and 3, the top two.
        texture.SetPixels32(1, 2, 3, 2, block);

        Assert.Equal(block, texture.GetPixels32(1, 2, 3, 2));
        Assert.Equal(block.Select(c => c.ToColor()), texture.GetPixels(1, 2, 3, 2));
        var after = texture.GetPixels32();
        for (var i = 0; i < after.Length; i++)
        {
            int x = i % 5, y = i / 5;
            var inside = x is >= 1 and < 4 && y >= 2;
            // Maps a texture position to its place in the block: index 17 is pixel (2, 3), which
            // must hold block[(1 * 3) + 2 - 1], entry 4.
            Assert.Equal(inside ? block[((y - 2) * 3) + x - 1] : before[i], after[i]);
        }

        var floats = texture.GetPixels(0, 0, 2, 2);
        texture.SetPixels(3, 0, 2, 2, floats);
        Assert.Equal(texture.GetPixels32(0, 0, 2, 2), texture.GetPixels32(3, 0, 2, 2));
        var copy = new Texture2D(5, 4);
        copy.SetPixels(texture.GetPixels());
        Assert.Equal(texture.GetPixels32(), copy.GetPixels32());
    }

    [Fact]
    public void Reads_outside_clamp_to_the_edge_and_writes_outside_are_dropped()
    {
        var texture = Numbered(3, 2);
        var before = texture.GetPixels32();

        Assert.Equal(texture.GetPixel(0, 0), texture.GetPixel(-5, -1));
        Assert.Equal(texture.GetPixel(2, 1), texture.GetPixel(100, 7));
        // A block overhanging the top right corner repeats the edge pixels.
        var overhang = texture.GetPixels32(2, 1, 2, 2);
        // Index 5 is pixel (2, 1), the top right corner; the other three positions clamp to it.
        Assert.Equal(Enumerable.Repeat(before[5], 4), overhang);

        texture.SetPixel(3, 0, Color.Red);
        texture.SetPixel(0, -1, Color.Red);
        Assert.Equal(before, texture.GetPixels32());

        // Only the part of the block inside the texture is written.
        texture.SetPixels32(-1, 1, 2, 2, Enumerable.Repeat(new Color32(7, 7, 7, 7), 4).ToArray());
        var after = texture.GetPixels32();
        // The block starts at x = -1, so only its second column reaches the texture, and its upper
        // row lies above the top. That leaves pixel (0, 1), index 3.
        Assert.Equal(new Color32(7, 7, 7, 7), after[3]);
        Assert.Equal(before.Where((_, i) => i != 3), after.Where((_, i) => i != 3));
    }

    /// <summary>
    /// The first case has a negative width; the second needs four colours and gets three.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 0)]
    [InlineData(2, 2, 3)]
    public void Block_of_negative_size_or_with_too_few_colours_is_refused(int width, int height, int colours)
    {
        var texture = new Texture2D(4, 4);

        Assert.ThrowsAny<ArgumentException>(() => texture.SetPixels32(0, 0, width, height, new Color32[colours]));
        Assert.ThrowsAny<ArgumentException>(() => texture.SetPixels(0, 0, width, height, new Color[colours]));
        // A read takes no colour array, so only the negative size applies to it.
        if (width < 0)
        {
            Assert.ThrowsAny<ArgumentException>(() => texture.GetPixels(0, 0, width, height));
        }
    }

    /// <summary>
    /// A coordinate maps to texel space as u * width - 0.5. With width 2, u = 0.625 gives 0.75, so
    /// red is three quarters of the way from column 0 to column 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0f)]      // centre of texel (0, 0)
    [InlineData(0.75f, 0.25f, 1f)]      // centre of texel (1, 0)
    [InlineData(0.5f, 0.25f, 0.5f)]     // half way between them
    [InlineData(0.5f, 0.5f, 0.5f)]      // the middle of all four
    [InlineData(0.625f, 0.75f, 0.75f)]  // a quarter from texel (1, 1) towards (0, 1)
    [InlineData(0f, 0.25f, 0f)]         // left of the first centre: the edge repeats
    [InlineData(1.5f, 0.25f, 1f)]       // beyond the right edge
    public void Bilinear_samples_hit_texel_centres_and_blend_between_them(float u, float v, float red)
    {
        // Red is 0 in the left column and 1 in the right one; green marks the top row.
        var texture = new Texture2D(2, 2);
        texture.SetPixels([new Color(0f, 0f, 0f), new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(1f, 1f, 0f)]);

        var sample = texture.GetPixelBilinear(u, v);

        Assert.Equal(red, sample.R, 3);
        // Green follows v as red follows u. The cases use only v = 0.25, 0.5 and 0.75, so three
        // outcomes are enough.
        Assert.Equal(v <= 0.25f ? 0f : v >= 0.75f ? 1f : 0.5f, sample.G, 3);
        Assert.Equal(1f, sample.A, 3);
    }

    [Fact]
    public void Reinitialise_and_resize_clear_to_the_new_size_and_count_as_updates()
    {
        var texture = Numbered(3, 3);
        var updates = texture.UpdateCount;

        texture.Reinitialize(4, 2);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.All(texture.GetPixels32(), pixel => Assert.Equal(default, pixel));

        texture.SetPixel(3, 1, Color.Red);
        texture.Apply();
        texture.Resize(1, 5);
        // 20 is 1 * 5 pixels at four bytes each.
        Assert.Equal((1, 5, 20), (texture.Width, texture.Height, texture.PixelData.Length));
        Assert.Equal(Color.Clear, texture.GetPixel(0, 4));
        // Reinitialize, Apply and Resize add one update each; SetPixel on its own adds none.
        Assert.Equal(updates + 3, texture.UpdateCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.Reinitialize(0, 3));
    }

    /// <summary>
    /// Rgb24 pixels still take four bytes here, hence 8 raw bytes for two pixels. Each write below
    /// brings alpha 0, through SetPixel, raw data or SetPixels32, and alpha must still read as 255.
    /// </summary>
    [Fact]
    public void Texture_without_alpha_stays_opaque()
    {
        var texture = new Texture2D(2, 1, TextureFormat.Rgb24);

        Assert.Equal(Color.Black, texture.GetPixel(0, 0));
        texture.SetPixel(1, 0, new Color(1f, 0f, 0f, 0f));
        texture.LoadRawTextureData(new byte[8]);
        texture.SetPixels32(0, 0, 1, 1, [new Color32(9, 9, 9, 0)]);

        Assert.Equal(new Color32(9, 9, 9, 255), texture.GetPixels32()[0]);
        Assert.Equal(Color.Black, texture.GetPixel(1, 0));
        Assert.False(texture.HasAlpha);
    }

    [Theory]
    [InlineData(TextureFormat.Rgba32)]
    [InlineData(TextureFormat.Argb32)]
    [InlineData(TextureFormat.RgbaFloat)]
    [InlineData(TextureFormat.RgbaHalf)]
    public void Formats_with_alpha_keep_it_and_float_formats_clamp_to_eight_bits(TextureFormat format)
    {
        var texture = new Texture2D(1, 1, format);

        // Out-of-range channels clamp, 2 to 255 and -1 to 0; the others round, 0.5 * 255 = 127.5
        // to 128 and 0.25 * 255 = 63.75 to 64.
        texture.SetPixel(0, 0, new Color(2f, -1f, 0.5f, 0.25f));

        Assert.Equal(format, texture.Format);
        Assert.Equal(new Color32(255, 0, 128, 64), texture.GetPixels32()[0]);
    }

    /// <summary>
    /// After destruction reads give clear and writes do nothing, but encoding throws because there
    /// is no image to produce.
    /// </summary>
    [Fact]
    public void Destroyed_texture_frees_its_pixels_and_no_longer_crashes_on_access()
    {
        var texture = Numbered(4, 4);

        EngineObject.DestroyImmediate(texture);

        Assert.Equal(0, texture.PixelData.Length);
        Assert.Equal(Color.Clear, texture.GetPixel(1, 1));
        texture.SetPixel(1, 1, Color.Red);
        texture.SetPixels32(0, 0, 1, 1, [new Color32(1, 1, 1, 1)]);
        Assert.Equal(Color.Clear, texture.GetPixelBilinear(0.5f, 0.5f));
        Assert.Throws<InvalidOperationException>(texture.EncodeToPng);
        Assert.Throws<InvalidOperationException>(() => texture.EncodeToJpg());
    }

    /// <summary>A texture whose every pixel differs: (x, y, index, 255).</summary>
    private static Texture2D Numbered(int width, int height)
    {
        var texture = new Texture2D(width, height);
        // The casts to byte wrap above 255, so the index tells pixels apart by itself only up to
        // 256 of them; the tests use 20 at most.
        texture.SetPixels32(Enumerable.Range(0, width * height).Select(i => new Color32((byte)(i % width), (byte)(i / width), (byte)i, 255)).ToArray());
        return texture;
    }
}
