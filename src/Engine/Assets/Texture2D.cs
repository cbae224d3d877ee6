using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using StbImageSharp;
using StbImageWriteSharp;

namespace PetHost.Engine.Assets;

/// <summary>
/// A texture's pixels in memory, RGBA with four bytes a pixel. Row 0 is the bottom row of the image, as
/// texture coordinates count from the bottom left; PNG decoding and encoding flip the rows accordingly.
/// </summary>
public sealed class Texture2D : Asset
{
    private const int BytesPerPixel = 4;

    /// <summary>The largest image decoded: 64 Mpx, 256 MB of pixels.</summary>
    private const long MaxPixels = 1L << 26;
    private byte[] pixels;

    /// <summary>Creates a texture of the given size with every pixel transparent black.</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32)
    {
        ValidateSize(width, height);
        if (format != TextureFormat.Rgba32)
        {
            throw new ArgumentOutOfRangeException(nameof(format), format, "Only RGBA32 textures are supported.");
        }

        Width = width;
        Height = height;
        Format = format;
        pixels = new byte[checked(width * height * BytesPerPixel)];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; }

    /// <summary>The pixel bytes in place (RGBA, bottom row first); writes change the texture.</summary>
    public Span<byte> PixelData => pixels;

    /// <summary>The pixel at (x, y), x from the left and y from the bottom; coordinates are clamped to the edges.</summary>
    public Color GetPixel(int x, int y) => ColorAt(Offset(x, y));

    /// <summary>Sets the pixel at (x, y); a pixel outside the texture is ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (x >= 0 && x < Width && y >= 0 && y < Height)
        {
            Write(((y * Width) + x) * BytesPerPixel, color.ToColor32());
        }
    }

    /// <summary>Every pixel, bottom row first.</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[Width * Height];
        for (var i = 0; i < result.Length; i++)
        {
            var o = i * BytesPerPixel;
            result[i] = new Color32(pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]);
        }

        return result;
    }

    /// <summary>Replaces every pixel; <paramref name="colors"/> holds width × height values, bottom row first.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} pixels, got {colors.Length}.", nameof(colors));
        }

        for (var i = 0; i < colors.Length; i++)
        {
            Write(i * BytesPerPixel, colors[i]);
        }
    }

    /// <summary>The pixels of a block, its bottom row first.</summary>
    /// <exception cref="ArgumentException">The block does not lie inside the texture.</exception>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (var row = 0; row < blockHeight; row++)
        {
            for (var column = 0; column < blockWidth; column++)
            {
                result[(row * blockWidth) + column] = ColorAt((((y + row) * Width) + x + column) * BytesPerPixel);
            }
        }

        return result;
    }

    /// <summary>Writes the pixels of a block, its bottom row first.</summary>
    /// <exception cref="ArgumentException">The block does not lie inside the texture, or the colours do not fill it.</exception>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length != blockWidth * blockHeight)
        {
            throw new ArgumentException($"Expected {blockWidth * blockHeight} pixels, got {colors.Length}.", nameof(colors));
        }

        for (var row = 0; row < blockHeight; row++)
        {
            for (var column = 0; column < blockWidth; column++)
            {
                Write((((y + row) * Width) + x + column) * BytesPerPixel, colors[(row * blockWidth) + column].ToColor32());
            }
        }
    }

    /// <summary>Decodes a PNG (or any image stb_image reads) into a new texture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image that can be decoded.</exception>
    public static Texture2D FromPng(string name, byte[] png)
    {
        var texture = new Texture2D(1, 1) { Name = name ?? string.Empty };
        if (!texture.LoadImage(png, out var error))
        {
            throw new InvalidDataException($"Cannot decode image '{name}': {error}");
        }

        return texture;
    }

    /// <summary>A copy of the pixel bytes.</summary>
    public byte[] GetRawTextureData() => (byte[])pixels.Clone();

    /// <summary>Replaces every pixel; the data must hold exactly width × height × 4 bytes.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        if (data.Length != pixels.Length)
        {
            throw new ArgumentException(
                $"Expected {pixels.Length} bytes for a {Width}x{Height} texture, got {data.Length}.", nameof(data));
        }

        data.CopyTo(pixels);
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        ValidateSize(width, height);
        Width = width;
        Height = height;
        pixels = new byte[checked(width * height * BytesPerPixel)];
    }

    /// <summary>Replaces size and pixels with a decoded PNG; false (texture unchanged) when it cannot be decoded.</summary>
    public bool LoadImage(byte[] png) => LoadImage(png, out _);

    /// <summary>Encodes the pixels as a PNG file.</summary>
    public byte[] EncodeToPng()
    {
        using var output = new MemoryStream();
        var writer = new ImageWriter();
        writer.WritePng(FlipRows(pixels, Width, Height), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <inheritdoc/>
    protected override EngineObject CreateCopy()
    {
        var copy = (Texture2D)base.CreateCopy();
        copy.pixels = (byte[])pixels.Clone();
        return copy;
    }

    /// <inheritdoc/>
    protected override void OnReleased() => pixels = [];

    private bool LoadImage(byte[] png, out string error)
    {
        if (png is null || png.Length == 0)
        {
            error = "no data";
            return false;
        }

        ImageResult image;
        try
        {
            // A damaged or hostile header must not make us allocate gigabytes before decoding fails.
            var info = ImageInfo.FromStream(new MemoryStream(png, writable: false));
            if (info is not { Width: > 0, Height: > 0 } size || (long)size.Width * size.Height > MaxPixels)
            {
                error = info is null ? "not an image" : $"{info.Value.Width}x{info.Value.Height} is too large";
                return false;
            }

            image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb_image reports every decoding failure as a plain exception with its reason.
            error = e.Message;
            return false;
        }

        if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * BytesPerPixel)
        {
            error = "bad image dimensions";
            return false;
        }

        Width = image.Width;
        Height = image.Height;
        pixels = FlipRows(image.Data, image.Width, image.Height);
        error = string.Empty;
        return true;
    }

    private int Offset(int x, int y) => ((Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)) * BytesPerPixel;

    private Color ColorAt(int offset) =>
        new(pixels[offset] / 255f, pixels[offset + 1] / 255f, pixels[offset + 2] / 255f, pixels[offset + 3] / 255f);

    private void Write(int offset, Color32 color)
    {
        pixels[offset] = color.R;
        pixels[offset + 1] = color.G;
        pixels[offset + 2] = color.B;
        pixels[offset + 3] = color.A;
    }

    private void CheckBlock(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > Width || y + blockHeight > Height)
        {
            throw new ArgumentException($"The block ({x}, {y}, {blockWidth}x{blockHeight}) leaves the {Width}x{Height} texture.");
        }
    }

    private static byte[] FlipRows(byte[] source, int width, int height)
    {
        var stride = width * BytesPerPixel;
        var flipped = new byte[source.Length];
        for (var row = 0; row < height; row++)
        {
            Array.Copy(source, row * stride, flipped, (height - 1 - row) * stride, stride);
        }

        return flipped;
    }

    private static void ValidateSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        }
    }
}
