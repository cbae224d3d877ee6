/*
 * Checks that textures encoded as PNG or JPEG decode back to the right size and pixels, exactly
 * for PNG and within a tolerance for JPEG. Each test encodes a picture from Gradient, whose
 * colours differ by column and row, so a flipped or shifted image would show.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using StbImageSharp;

namespace PetHost.Engine.Tests.Assets;

public sealed class TextureEncodingTests
{
    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_counts_as_an_update()
    {
        var source = Gradient(7, 5);
        var target = new Texture2D(1, 1);
        // Read after construction, so that the later comparison counts LoadImage alone.
        var updates = target.UpdateCount;

        Assert.True(target.LoadImage(source.EncodeToPng()));

        Assert.Equal((7, 5), (target.Width, target.Height));
        Assert.Equal(source.GetPixels32(), target.GetPixels32());
        Assert.Equal(updates + 1, target.UpdateCount);
    }

    /// <summary>
    /// The second number is the largest error allowed in a colour channel, on the 0 to 255 scale.
    /// </summary>
    [Theory]
    [InlineData(95, 6)]
    [InlineData(50, 24)]
    public void Jpeg_decodes_back_close_to_the_source_with_the_bottom_row_first(int quality, int tolerance)
    {
        var source = Gradient(32, 16);

        var jpeg = source.EncodeToJpg(quality);
        // FromPng also decodes JPEG data; the format is taken from the bytes.
        var decoded = Texture2D.FromPng("photo", jpeg);

        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        Assert.Equal((32, 16), (decoded.Width, decoded.Height));
        var expected = source.GetPixels32();
        var actual = decoded.GetPixels32();
        var worst = expected.Zip(actual).Max(p => Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Max(Math.Abs(p.First.G - p.Second.G), Math.Abs(p.First.B - p.Second.B))));
        Assert.True(worst <= tolerance, $"largest channel error {worst}");
        Assert.All(actual, pixel => Assert.Equal(255, pixel.A));
    }

    [Fact]
    public void Lower_jpeg_quality_gives_a_smaller_file()
    {
        var source = Gradient(64, 64);

        Assert.True(source.EncodeToJpg(10).Length < source.EncodeToJpg(100).Length);
        // Even the lowest quality, 0, must yield a file that an independent decoder can read.
        Assert.NotNull(ImageResult.FromMemory(source.EncodeToJpg(0)));
    }

    /// <summary>A smooth picture (JPEG's good case): red across, green up, blue constant.</summary>
    private static Texture2D Gradient(int width, int height)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Dividing by size minus one makes the last column and row reach exactly 1. Both
                // sizes must be at least 2, or 0 / 0 gives NaN.
                texture.SetPixel(x, y, new Color(x / (float)(width - 1), y / (float)(height - 1), 0.4f));
            }
        }

        return texture;
    }
}
