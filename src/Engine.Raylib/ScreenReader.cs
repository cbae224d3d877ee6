using Raylib_cs;

namespace PetHost.Engine.Raylib;

/// <summary>Reads drawn pixels (the back buffer, an off-screen target) into engine order: bottom row first.</summary>
internal static unsafe class ScreenReader
{
    private const int BytesPerPixel = 4;

    /// <summary>
    /// The screen's pixels, bottom row first. Raylib hands them over top row first (it flips the GPU's
    /// bottom-up rows), so they are flipped back; alpha is opaque.
    /// </summary>
    public static Assets.Texture2D Read()
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var texture = new Assets.Texture2D(image.Width, image.Height) { Name = "Screen" };
            CopyBlock(image, topRowFirst: true, 0, 0, image.Width, image.Height, texture.PixelData);
            return texture;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>A block of the screen (origin bottom left) into rgba, bottom row first; alpha is opaque.</summary>
    public static void ReadScreenBlock(int x, int y, int width, int height, Span<byte> rgba)
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            CopyBlock(image, topRowFirst: true, x, y, width, height, rgba);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>A block of an off-screen target (origin bottom left) into rgba, bottom row first.</summary>
    public static void ReadTargetBlock(RenderTexture2D target, int x, int y, int width, int height, Span<byte> rgba)
    {
        // A texture reads back in the GPU's row order, which is already bottom row first.
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            CopyBlock(image, topRowFirst: false, x, y, width, height, rgba);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static void CopyBlock(Image image, bool topRowFirst, int x, int y, int width, int height, Span<byte> rgba)
    {
        if (x < 0 || y < 0 || x + width > image.Width || y + height > image.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"The block ({x}, {y}, {width}x{height}) lies outside the {image.Width}x{image.Height} picture.");
        }

        var imageRow = image.Width * BytesPerPixel;
        var blockRow = width * BytesPerPixel;
        var source = new ReadOnlySpan<byte>(image.Data, imageRow * image.Height);
        for (var row = 0; row < height; row++)
        {
            var sourceRow = topRowFirst ? image.Height - 1 - (y + row) : y + row;
            source.Slice((sourceRow * imageRow) + (x * BytesPerPixel), blockRow).CopyTo(rgba.Slice(row * blockRow, blockRow));
        }
    }
}
