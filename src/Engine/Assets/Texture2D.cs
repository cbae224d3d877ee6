using System.Diagnostics.CodeAnalysis;
using PetHost.Engine.Core;

namespace PetHost.Engine.Assets;

/// <summary>
/// A texture's pixels in memory, four bytes a pixel (RGBA) whatever its <see cref="Format"/>. Row 0 is the bottom
/// row of the image, as texture coordinates count from the bottom left; PNG decoding and encoding flip the rows
/// accordingly. Reads outside the texture give the nearest edge pixel and writes outside it are ignored, so a
/// block that overhangs an edge is clipped rather than refused. Destroying the texture frees its pixels; after
/// that reads give transparent black and writes are ignored.
/// </summary>
public sealed partial class Texture2D : Asset
{
    /// <summary>The format a texture is created in when none is named.</summary>
    public const TextureFormat DefaultFormat = TextureFormat.Rgba32;

    private const int BytesPerPixel = 4;

    /// <summary>The largest texture: 64 Mpx, 256 MB of pixels.</summary>
    private const long MaxPixels = 1L << 26;
    private byte[] pixels;

    /// <summary>Creates a texture of the given size, every pixel transparent black (opaque black without alpha).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The size is not positive or too large, or the format is unknown.</exception>
    public Texture2D(int width, int height, TextureFormat format = DefaultFormat) => SetLayout(width, height, format);

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>How the pixels are stored.</summary>
    public TextureFormat Format { get; private set; }

    /// <summary>Whether the pixels carry alpha; without it every pixel reads and stays opaque.</summary>
    public bool HasAlpha => Format != TextureFormat.Rgb24;

    /// <summary>
    /// Counts the changes a GPU copy must follow: <see cref="Apply"/>, a new size, and loaded pixels or images.
    /// A backend that remembers the value it uploaded knows to upload again when it differs.
    /// </summary>
    public int UpdateCount { get; private set; }

    /// <summary>The pixel bytes in place (RGBA, bottom row first); writes change the texture.</summary>
    public Span<byte> PixelData => pixels;

    /// <summary>Marks the pixel changes made so far as ready to upload (bumps <see cref="UpdateCount"/>).</summary>
    public void Apply() => UpdateCount++;

    /// <summary>Changes the size, keeping the format; the pixels become transparent black (opaque black without alpha).</summary>
    public void Reinitialize(int width, int height) => Reinitialize(width, height, Format);

    /// <summary>Changes size and format; the pixels become transparent black (opaque black without alpha).</summary>
    public void Reinitialize(int width, int height, TextureFormat format)
    {
        SetLayout(width, height, format);
        UpdateCount++;
    }

    /// <summary>The same as <see cref="Reinitialize(int, int)"/>: the old pixels are not kept or scaled.</summary>
    public void Resize(int width, int height) => Reinitialize(width, height);

    /// <summary>Checks and sets size and format, with every pixel cleared.</summary>
    [MemberNotNull(nameof(pixels))]
    private void SetLayout(int width, int height, TextureFormat format)
    {
        ValidateSize(width, height);
        if (!Enum.IsDefined(format))
        {
            throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format.");
        }

        Width = width;
        Height = height;
        Format = format;
        pixels = NewPixels(width, height);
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
        MakeOpaqueWithoutAlpha(pixels);
        UpdateCount++;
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

    private byte[] NewPixels(int width, int height)
    {
        var fresh = new byte[width * height * BytesPerPixel];
        MakeOpaqueWithoutAlpha(fresh);
        return fresh;
    }

    private void MakeOpaqueWithoutAlpha(byte[] data)
    {
        if (!HasAlpha)
        {
            for (var i = 3; i < data.Length; i += BytesPerPixel)
            {
                data[i] = byte.MaxValue;
            }
        }
    }

    private static void ValidateSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        }

        if ((long)width * height > MaxPixels)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}x{height} texture is too large.");
        }
    }
}
