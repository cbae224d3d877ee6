using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Assets;

/// <summary>Pixel reads and writes, one at a time, by block and for the whole texture.</summary>
public sealed partial class Texture2D
{
    /// <summary>The pixel at (x, y), x from the left and y from the bottom; coordinates are clamped to the edges.</summary>
    public Color GetPixel(int x, int y) => ReadColor32(x, y).ToColor();

    /// <summary>Sets the pixel at (x, y); a pixel outside the texture is ignored.</summary>
    public void SetPixel(int x, int y, Color color) => Write(x, y, color.ToColor32());

    /// <summary>
    /// A bilinear sample at normalised coordinates (0..1 from the bottom left), pixel centres at
    /// ((x + 0.5) / width, (y + 0.5) / height); beyond the edges the edge pixels repeat.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = (u * Width) - 0.5f;
        var y = (v * Height) - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = x - x0;
        var ty = y - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    /// <summary>The pixels of a block, its bottom row first; parts outside the texture read as the nearest edge pixel.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The block size is negative or too large.</exception>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        var result = new Color[BlockLength(blockWidth, blockHeight)];
        for (var row = 0; row < blockHeight; row++)
        {
            for (var column = 0; column < blockWidth; column++)
            {
                result[(row * blockWidth) + column] = ReadColor32(x + column, y + row).ToColor();
            }
        }

        return result;
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => GetPixels32(0, 0, Width, Height);

    /// <summary>The pixels of a block, its bottom row first; parts outside the texture read as the nearest edge pixel.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The block size is negative or too large.</exception>
    public Color32[] GetPixels32(int x, int y, int blockWidth, int blockHeight)
    {
        var result = new Color32[BlockLength(blockWidth, blockHeight)];
        for (var row = 0; row < blockHeight; row++)
        {
            for (var column = 0; column < blockWidth; column++)
            {
                result[(row * blockWidth) + column] = ReadColor32(x + column, y + row);
            }
        }

        return result;
    }

    /// <summary>Replaces every pixel; <paramref name="colors"/> holds width × height values, bottom row first.</summary>
    public void SetPixels(Color[] colors) => SetPixels(0, 0, Width, Height, colors);

    /// <summary>Writes the pixels of a block, its bottom row first; the parts outside the texture are dropped.</summary>
    /// <exception cref="ArgumentException">The colours do not fill the block, or its size is negative.</exception>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlockColors(blockWidth, blockHeight, colors.Length);
        for (var row = 0; row < blockHeight; row++)
        {
            for (var column = 0; column < blockWidth; column++)
            {
                Write(x + column, y + row, colors[(row * blockWidth) + column].ToColor32());
            }
        }
    }

    /// <summary>Replaces every pixel; <paramref name="colors"/> holds width × height values, bottom row first.</summary>
    public void SetPixels32(Color32[] colors) => SetPixels32(0, 0, Width, Height, colors);

    /// <summary>Writes the pixels of a block, its bottom row first; the parts outside the texture are dropped.</summary>
    /// <exception cref="ArgumentException">The colours do not fill the block, or its size is negative.</exception>
    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlockColors(blockWidth, blockHeight, colors.Length);
        for (var row = 0; row < blockHeight; row++)
        {
            for (var column = 0; column < blockWidth; column++)
            {
                Write(x + column, y + row, colors[(row * blockWidth) + column]);
            }
        }
    }

    private Color32 ReadColor32(int x, int y)
    {
        // A destroyed texture has no pixels left to clamp to.
        if (pixels.Length == 0)
        {
            return default;
        }

        var offset = ((Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)) * BytesPerPixel;
        return new Color32(pixels[offset], pixels[offset + 1], pixels[offset + 2], pixels[offset + 3]);
    }

    private void Write(int x, int y, Color32 color)
    {
        if (pixels.Length == 0 || x < 0 || x >= Width || y < 0 || y >= Height)
        {
            return;
        }

        var offset = ((y * Width) + x) * BytesPerPixel;
        pixels[offset] = color.R;
        pixels[offset + 1] = color.G;
        pixels[offset + 2] = color.B;
        pixels[offset + 3] = HasAlpha ? color.A : byte.MaxValue;
    }

    private static int BlockLength(int blockWidth, int blockHeight)
    {
        if (blockWidth < 0 || blockHeight < 0 || (long)blockWidth * blockHeight > MaxPixels)
        {
            throw new ArgumentOutOfRangeException(nameof(blockWidth), $"A block cannot be {blockWidth}x{blockHeight}.");
        }

        return blockWidth * blockHeight;
    }

    private static void CheckBlockColors(int blockWidth, int blockHeight, int count)
    {
        var expected = BlockLength(blockWidth, blockHeight);
        if (count != expected)
        {
            throw new ArgumentException($"Expected {expected} pixels for a {blockWidth}x{blockHeight} block, got {count}.");
        }
    }
}
