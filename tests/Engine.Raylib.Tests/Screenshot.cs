using PetHost.Engine.Assets;

namespace PetHost.Engine.Raylib.Tests;

/// <summary>A decoded screenshot read in the engine's screen coordinates (origin bottom left, y up).</summary>
internal sealed class Screenshot
{
    private readonly Texture2D image;

    public Screenshot(string path)
    {
        image = Texture2D.FromPng(Path.GetFileName(path), File.ReadAllBytes(path));
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var at = ((y * image.Width) + x) * 4;
            var pixels = image.PixelData;
            return (pixels[at], pixels[at + 1], pixels[at + 2]);
        }
    }

    /// <summary>Pixels in the region (x, y, width, height) that differ from the colour.</summary>
    public int CountDifferent(int x, int y, int width, int height, (byte R, byte G, byte B) colour)
    {
        var count = 0;
        for (var row = y; row < y + height; row++)
        {
            for (var column = x; column < x + width; column++)
            {
                if (this[column, row] != colour)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Pixels in the region that differ between two screenshots.</summary>
    public int CountDifferent(Screenshot other, int x, int y, int width, int height)
    {
        var count = 0;
        for (var row = y; row < y + height; row++)
        {
            for (var column = x; column < x + width; column++)
            {
                if (this[column, row] != other[column, row])
                {
                    count++;
                }
            }
        }

        return count;
    }
}
