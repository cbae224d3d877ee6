/*
 * Tests the pixel work behind character textures: darkening several textures into one, copying a
 * block, overlaying a watermark and packing a sheet. Inputs come from the Texture helper, which
 * computes pixels from their coordinates, so an expected value can be worked out by hand. Pixel
 * arrays run row by row from the bottom, which matters wherever an offset is counted from the top.
 * UpdateCount is checked as well, because changing pixels and uploading them are separate steps.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using static LuaFramework.TextureCombine;

namespace PetHost.Host.Tests.Scene.Character;

public sealed class TextureOperationsTests : IDisposable
{
    private readonly CharacterRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Darken_combine_keeps_each_channels_smallest_value_sampling_smaller_textures_at_their_scale()
    {
        // 3 x 2 base; a 2 x 1 overlay. Result pixel k samples the overlay at (trunc(x / 2 * 2), trunc(y / 1 * 1)).
        var base3 = Texture(3, 2, (x, y) => new Color32(200, 100, 50, 255));
        // The overlay's two pixels are low in different channels, so the result shows both which
        // pixel was sampled and that the minimum is taken per channel.
        var small = Texture(2, 1, (x, _) => x == 0 ? new Color32(10, 255, 255, 255) : new Color32(255, 20, 255, 128));

        var result = CombinTextures(new[] { base3, small });

        Assert.Equal((3, 2), (result.Width, result.Height));
        var pixels = result.GetPixels32();
        Assert.Equal(new Color32(10, 100, 50, 255), pixels[0]);   // x 0 -> overlay x 0
        // Traced per channel: min(200, 255) = 200, min(100, 20) = 20, min(50, 255) = 50 and
        // min(255, 128) = 128, so alpha is darkened too.
        Assert.Equal(new Color32(200, 20, 50, 128), pixels[1]);   // x 1 -> overlay x 1
        Assert.Equal(new Color32(200, 20, 50, 128), pixels[2]);   // x 2 -> overlay x 2, clamped to its edge
        Assert.Equal(pixels[..3], pixels[3..]);                   // y 1 -> overlay y 1, clamped
        Assert.Equal(1, result.UpdateCount);
    }

    [Fact]
    public void Darken_combine_refuses_an_empty_list_and_a_first_texture_smaller_than_the_largest()
    {
        Assert.Throws<ArgumentException>(() => CombinTextures(new List<Texture2D>()));
        // The second texture is larger than the first, and the first has to be as large as the
        // largest one.
        Assert.Throws<ArgumentException>(() => CombinTextures(new[] { new Texture2D(2, 2), new Texture2D(4, 4) }));
    }

    [Fact]
    public void Block_copy_writes_the_target_into_the_source_at_the_offset_and_uploads_it()
    {
        var source = Texture(4, 4, (_, _) => new Color32(0, 0, 0, 255));
        var target = Texture(2, 2, (x, y) => new Color32((byte)(x + 1), (byte)(y + 1), 9, 255));

        // The source is changed in place and returned, so callers hold the same object and its
        // earlier pixels are overwritten.
        Assert.Same(source, CombineTwoTextures(source, target, 2, 1));

        // The 2 x 2 target covers x 2 to 3 and y 1 to 2: its pixel (0, 0) lands on (2, 1) and its
        // pixel (1, 1) on (3, 2). Pixel (1, 1), just left of the block, stays black.
        Assert.Equal(new Color32(1, 1, 9, 255), source.GetPixels32(2, 1, 1, 1)[0]);
        Assert.Equal(new Color32(2, 2, 9, 255), source.GetPixels32(3, 2, 1, 1)[0]);
        Assert.Equal(new Color32(0, 0, 0, 255), source.GetPixels32(1, 1, 1, 1)[0]);
        Assert.Equal(1, source.UpdateCount);
    }

    /// <summary>
    /// Expected lower-left pixel of the 2 x 2 mark on the 8 x 10 picture, with distances cut to 1
    /// and 2. Upper right gives x = 8 - 1 - 2 = 5 and y = 10 - 2 - 2 = 6. A value outside the enum
    /// falls back to (0, 0) with no distance applied.
    /// </summary>
    public static TheoryData<WaterMarkConrner, int, int> Corners => new()
    {
        { WaterMarkConrner.uperLeft, 1, 10 - 2 - 2 },
        { WaterMarkConrner.uperRight, 8 - 1 - 2, 10 - 2 - 2 },
        { WaterMarkConrner.lowerLeft, 1, 2 },
        { WaterMarkConrner.lowerRight, 8 - 1 - 2, 2 },
        { (WaterMarkConrner)9, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void The_watermark_sits_in_its_corner_the_distance_in_from_the_edges(WaterMarkConrner corner, int x, int y)
    {
        var back = Texture(8, 10, (_, _) => new Color32(0, 0, 0, 255));
        var mark = Texture(2, 2, (_, _) => new Color32(255, 255, 255, 255));

        // The fractions show that distances are truncated: rounding would turn 1.9 and 2.7 into 2
        // and 3 and move the mark.
        var result = TextureOverlay(back, mark, corner, new Vector2(1.9f, 2.7f));

        // Turns an array index back into coordinates for width 8; index 50, for example, is x 2, y
        // 6. The scan goes upwards row by row, which fixes the order of the four expected pixels.
        var white = result.GetPixels32().Select((p, k) => (p, k)).Where(e => e.p.R == 255).Select(e => (e.k % 8, e.k / 8)).ToArray();
        Assert.Equal([(x, y), (x + 1, y), (x, y + 1), (x + 1, y + 1)], white);
    }

    [Fact]
    public void Watermark_pixels_replace_blend_or_leave_the_picture_by_their_alpha()
    {
        var back = Texture(4, 1, (_, _) => new Color32(200, 100, 0, 128));
        // Alpha 0 leaves the picture's pixel alone, 64 blends, and 128 replaces it.
        byte[] alphas = [0, 64, 127, 128];
        var mark = Texture(4, 1, (x, _) => new Color32(40, 80, 255, alphas[x]));

        var result = TextureOverlay(back, mark, WaterMarkConrner.lowerLeft, Vector2.Zero);

        // Blending: (b * b.alpha + u * (1 - u.alpha)) / 2 on every channel, in 0..1; the result is opaque RGB.
        static byte Blend(float b, float bAlpha, float u, float uAlpha) => (byte)MathF.Round((((b * bAlpha) + (u * (1f - uAlpha))) / 2f) * 255f);
        // For the red channel of pixel 1 this gives (0.784 * 0.502 + 0.157 * 0.749) / 2 = 0.256,
        // which is 65 as a byte.
        var bA = 128f / 255f;
        // Read from the background after the call: the overlay writes into the picture it was
        // given and also returns a separate RGB texture. The background keeps the computed alpha,
        // while the result reads as 255.
        var p = back.GetPixels32();
        Assert.Equal(new Color32(200, 100, 0, 128), p[0]);
        Assert.Equal(new Color32(Blend(200 / 255f, bA, 40 / 255f, 64 / 255f), Blend(100 / 255f, bA, 80 / 255f, 64 / 255f), Blend(0f, bA, 1f, 64 / 255f), Blend(bA, bA, 64 / 255f, 64 / 255f)), p[1]);
        Assert.Equal(new Color32(40, 80, 255, 128), p[3]);
        // Only the returned texture is uploaded; the background's pixels change without an upload.
        Assert.Equal((TextureFormat.Rgb24, 255, 1, 0), (result.Format, result.GetPixels32()[0].A, result.UpdateCount, back.UpdateCount));
        Assert.Equal(new Color32(40, 80, 255, 255), result.GetPixels32()[3]);
    }

    [Fact]
    public void Packing_places_each_texture_from_the_sheets_top_left_skips_missing_ones_and_clears_the_rest()
    {
        var sheet = Texture(2, 2, (_, _) => new Color32(9, 9, 9, 9));
        var red = Texture(2, 1, (_, _) => new Color32(255, 0, 0, 255));
        var blue = Texture(1, 1, (_, _) => new Color32(0, 0, 255, 255));

        // The sheet is resized from 2 x 2 to 4 x 3. Offsets pair with textures by index, so the
        // null entry still uses up the second one. Blue's 1.6 is cut to x 1, and its 1 counts down
        // from the top, giving row 3 - 1 - 1 = 1 and array index 5.
        Assert.True(PetTexturePacker.PackTextures(sheet, [red, null, blue], [Vector2.Zero, Vector2.Zero, new Vector2(1.6f, 1f)], 4, 3));

        // Rows bottom first: row 2 is the sheet's top, where (0, 0) goes.
        var p = sheet.GetPixels32();
        Assert.Equal((4, 3), (sheet.Width, sheet.Height));
        Assert.Equal([new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255), default, default], p[8..12]);
        Assert.Equal([default, new Color32(0, 0, 255, 255), default, default], p[4..8]);
        Assert.All(p[..4], c => Assert.Equal(default, c));
    }

    /// <summary>
    /// Fills a texture from a function of x and y, with y 0 as the bottom row. It does not upload,
    /// so UpdateCount starts at 0 and the tests count only uploads made by the code they call.
    /// </summary>
    private static Texture2D Texture(int width, int height, Func<int, int, Color32> pixel)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                pixels[(y * width) + x] = pixel(x, y);
            }
        }

        texture.SetPixels32(pixels);
        return texture;
    }
}
