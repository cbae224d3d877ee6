using StbImageSharp;
using StbImageWriteSharp;

namespace PetHost.Engine.Assets;

/// <summary>Image files in and out: PNG and JPEG encoding, decoding through stb_image.</summary>
public sealed partial class Texture2D
{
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

    /// <summary>Replaces size and pixels with a decoded PNG; false (texture unchanged) when it cannot be decoded.</summary>
    public bool LoadImage(byte[] png) => LoadImage(png, out _);

    /// <summary>Encodes the pixels as a PNG file.</summary>
    /// <exception cref="InvalidOperationException">The texture was destroyed.</exception>
    public byte[] EncodeToPng()
    {
        EnsureNotReleased();
        using var output = new MemoryStream();
        new ImageWriter().WritePng(FlipRows(pixels, Width, Height), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>Encodes the pixels as a JPEG file (no alpha); <paramref name="quality"/> runs from 1 to 100.</summary>
    /// <exception cref="InvalidOperationException">The texture was destroyed.</exception>
    public byte[] EncodeToJpg(int quality = 75)
    {
        EnsureNotReleased();
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(
            FlipRows(pixels, Width, Height), Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }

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
        MakeOpaqueWithoutAlpha(pixels);
        UpdateCount++;
        error = string.Empty;
        return true;
    }

    private void EnsureNotReleased()
    {
        if (pixels.Length == 0)
        {
            throw new InvalidOperationException($"The texture '{Name}' was destroyed; it has no pixels to encode.");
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
}
