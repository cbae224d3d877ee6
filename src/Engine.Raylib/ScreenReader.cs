namespace PetHost.Engine.Raylib;

/// <summary>Reads the drawn back buffer into an engine texture.</summary>
internal static unsafe class ScreenReader
{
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
            var rowBytes = image.Width * 4;
            var source = new ReadOnlySpan<byte>(image.Data, rowBytes * image.Height);
            var target = texture.PixelData;
            for (var row = 0; row < image.Height; row++)
            {
                source.Slice(row * rowBytes, rowBytes).CopyTo(target.Slice((image.Height - 1 - row) * rowBytes, rowBytes));
            }

            return texture;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
