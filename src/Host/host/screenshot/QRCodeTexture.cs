using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using QRCoder;

namespace LuaFramework;

/// <summary>QR codes as textures: black modules on white with the standard quiet zone of four modules.</summary>
public static class QRCodeTexture
{
    /// <summary>The code of <paramref name="text"/>, <paramref name="modulePixels"/> pixels a module.</summary>
    public static Texture2D Create(string text, int modulePixels = 6)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(modulePixels);
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var matrix = data.ModuleMatrix;
        var modules = matrix.Count;
        var size = modules * modulePixels;
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            // Texture rows run bottom up; the code's first row is its top.
            var row = matrix[modules - 1 - (y / modulePixels)];
            for (var x = 0; x < size; x++)
            {
                var dark = row[x / modulePixels];
                pixels[(y * size) + x] = dark ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255);
            }
        }

        var texture = new Texture2D(size, size, TextureFormat.Rgb24);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
