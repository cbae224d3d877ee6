/*
 * Checks the raw byte layout of a texture, its agreement with the pixel accessors, and how bad
 * image or raw data is turned away. The private SetPixel and Pixel helpers work directly on
 * PixelData, so the expected bytes don't depend on the accessors under test. Rows count from the
 * bottom in a texture but from the top in a PNG, and the first test checks the flip between them
 * with a separate decoder.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using StbImageSharp;

namespace PetHost.Engine.Tests.Assets;

public sealed class TextureTests
{
    [Fact]
    public void Png_round_trip_keeps_size_and_pixels_with_row_zero_at_the_bottom()
    {
        var texture = new Texture2D(3, 2);
        SetPixel(texture, 0, 0, [255, 0, 0, 255]);
        SetPixel(texture, 2, 1, [0, 0, 255, 128]);

        var png = texture.EncodeToPng();
        var decoded = Texture2D.FromPng("round", png);

        Assert.Equal(("round", 3, 2, TextureFormat.Rgba32), (decoded.Name, decoded.Width, decoded.Height, decoded.Format));
        Assert.Equal(texture.GetRawTextureData(), decoded.GetRawTextureData());

        // In the PNG itself the first row is the top: the bottom-left red pixel is in its last row.
        var image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Twelve bytes skip the top row of three pixels and land on the bottom left one.
        Assert.Equal([255, 0, 0, 255], image.Data.AsSpan(3 * 4, 4).ToArray());
        // Eight bytes skip two pixels of the top row, which leads to texture pixel (2, 1).
        Assert.Equal([0, 0, 255, 128], image.Data.AsSpan(2 * 4, 4).ToArray());
    }

    /// <summary>
    /// One input is empty, the other has the start of a PNG signature and then junk. LoadImage
    /// reports failure by returning false, whereas FromPng, with no texture to leave as it was,
    /// throws.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 })]
    public void Undecodable_image_leaves_the_texture_unchanged(byte[] bytes)
    {
        var texture = new Texture2D(2, 2);
        SetPixel(texture, 1, 1, [9, 9, 9, 9]);
        var before = texture.GetRawTextureData();

        Assert.False(texture.LoadImage(bytes));
        Assert.Equal(before, texture.GetRawTextureData());
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPng("bad", bytes));
    }

    [Fact]
    public void Pixel_accessors_agree_with_the_raw_bytes_and_blocks_count_from_the_bottom_left()
    {
        var texture = new Texture2D(4, 3);

        texture.SetPixel(1, 2, Color.Red);
        texture.SetPixels(2, 0, 2, 2, [Color.Blue, Color.Green, Color.White, Color.Black]);
        // This write lies outside the texture and is dropped, whereas the read at y = 99 below
        // clamps to row 2.
        texture.SetPixel(9, 9, Color.Red);

        Assert.Equal([255, 0, 0, 255], Pixel(texture, 1, 2).ToArray());
        Assert.Equal(Color.Red, texture.GetPixel(1, 2));
        Assert.Equal(Color.Red, texture.GetPixel(1, 99));
        // The block above put blue, green in row 0 and white, black in row 1, so column 3 reads
        // green, then black.
        Assert.Equal([Color.Green, Color.Black], texture.GetPixels(3, 0, 1, 2));
        var all = texture.GetPixels32();
        Assert.Equal(new Color32(0, 0, 255, 255), all[2]);
        all[0] = new Color32(1, 2, 3, 4);
        texture.SetPixels32(all);
        Assert.Equal([1, 2, 3, 4], Pixel(texture, 0, 0).ToArray());
    }

    [Fact]
    public void Image_claiming_a_huge_size_is_refused_before_decoding()
    {
        var png = new Texture2D(1, 1).EncodeToPng();
        // A PNG holds its width at byte 16 and height at byte 20, both big-endian, after the
        // 8-byte signature and the header chunk's length and type.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 10_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 10_000);

        var error = Assert.Throws<InvalidDataException>(() => Texture2D.FromPng("huge", png));
        // The message is checked because other damage could raise the same exception type; this
        // shows the size was the cause.
        Assert.True(error.Message.Contains("too large", StringComparison.Ordinal), error.Message);
    }

    [Fact]
    public void Raw_data_of_the_wrong_length_is_refused()
    {
        var texture = new Texture2D(2, 2);

        // Four pixels need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => texture.LoadRawTextureData(new byte[15]));
    }

    private static void SetPixel(Texture2D texture, int x, int y, byte[] rgba) => rgba.CopyTo(Pixel(texture, x, y));

    /// <summary>
    /// A view into the texture's own bytes, so writing to it changes the texture. Pixel (1, 2) at
    /// width 4 starts at ((2 * 4) + 1) * 4 = 36.
    /// </summary>
    private static Span<byte> Pixel(Texture2D texture, int x, int y) => texture.PixelData.Slice(((y * texture.Width) + x) * 4, 4);
}
