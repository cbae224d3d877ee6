using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;

namespace PetHost.ContentBuild.Cat;

/// <summary>
/// The cat's textures, painted pixel by pixel from the description: tabby fur with a cream band, the nose and
/// mouth colours, eyes with slit pupils, and the patterns of the sweater and the hats. Grain comes from a
/// hash of the pixel, so every build paints the same bytes.
/// </summary>
internal sealed class CatTextures(CatDescription cat)
{
    public IEnumerable<(string Name, Texture2D Texture)> All() =>
    [
        ("Fur", Paint(cat.TextureSize, Fur)),
        ("Features", Paint(32, (_, v) => v >= 0.5f ? cat.Nose : new Color(0.12f, 0.08f, 0.08f))),
        ("Eye", Paint(64, Eye)),
        ("Sweater", Paint(128, Sweater)),
        ("PartyHat", Paint(128, PartyHat)),
        ("TopHat", Paint(64, (_, v) => v is > 0.15f and < 0.32f ? new Color(0.8f, 0.12f, 0.15f) : cat.TopHat)),
    ];

    private static Texture2D Paint(int size, Func<float, float, Color> colour)
    {
        var texture = new Texture2D(size, size);
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = colour((x + 0.5f) / size, (y + 0.5f) / size);
                var grain = 0.95f + (0.1f * Hash(x, y));
                pixels[(y * size) + x] = new Color(c.R * grain, c.G * grain, c.B * grain, 1f);
            }
        }

        texture.SetPixels(pixels);
        return texture;
    }

    private Color Fur(float u, float v)
    {
        if (v > 0.9f)
        {
            return cat.Belly;
        }

        // Wavy bands: rings around the body, tail and legs, the tabby look.
        var band = MathF.Sin(2f * MathF.PI * ((v * 9f) + (0.12f * MathF.Sin(2f * MathF.PI * u * 3f))));
        return band > 0.45f ? cat.Stripes : cat.Fur;
    }

    private Color Eye(float u, float v)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var r = MathF.Sqrt((dx * dx) + (dy * dy));
        if (MathF.Pow((dx - 0.13f) / 0.09f, 2f) + MathF.Pow((dy - 0.16f) / 0.09f, 2f) < 1f)
        {
            return Color.White;
        }

        if (MathF.Abs(dx) < 0.09f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(dy / 0.4f, 2f))))
        {
            return new Color(0.05f, 0.05f, 0.06f);
        }

        return r < 0.46f ? Color.Lerp(cat.Eyes, cat.Eyes * 0.6f, r / 0.46f) : new Color(0.15f, 0.12f, 0.1f);
    }

    private Color Sweater(float u, float v)
    {
        var stripe = (int)(v * 10f) % 3 == 0;
        var knit = MathF.Sin(u * 2f * MathF.PI * 24f) > 0.6f ? 0.9f : 1f;
        return (stripe ? new Color(0.97f, 0.95f, 0.9f) : cat.Sweater) * knit;
    }

    private Color PartyHat(float u, float v)
    {
        if (v > 0.9f)
        {
            return Color.White;
        }

        var dot = MathF.Pow((((u * 8f) % 1f) - 0.5f) / 0.22f, 2f) + MathF.Pow((((v * 6f) % 1f) - 0.5f) / 0.22f, 2f) < 1f;
        return dot ? new Color(1f, 0.86f, 0.2f) : cat.PartyHat;
    }

    private static float Hash(int x, int y)
    {
        var h = unchecked((uint)((x * 374761393) + (y * 668265263)));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
