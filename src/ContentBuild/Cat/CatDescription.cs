using System.Text.Json;
using PetHost.Engine.Mathematics;

namespace PetHost.ContentBuild.Cat;

/// <summary>
/// The small description in the game folder that the cat is generated from: its name, the colours of its coat,
/// eyes and outfits, how round its low-poly shapes are and how long its clips last.
/// </summary>
internal sealed record CatDescription(
    string Name,
    Color Fur,
    Color Stripes,
    Color Belly,
    Color Eyes,
    Color Nose,
    Color Sweater,
    Color PartyHat,
    Color TopHat,
    int TextureSize,
    int Segments,
    float IdleSeconds,
    float HappySeconds,
    float EatSeconds)
{
    /// <summary>Reads a description; every key is required so a typo cannot silently give a default cat.</summary>
    /// <exception cref="ContentBuildException">The file is malformed or misses a key.</exception>
    public static CatDescription Load(string file)
    {
        using var document = JsonSource.Parse(file, File.ReadAllBytes(file));
        var root = document.RootElement;
        try
        {
            var description = new CatDescription(
                root.GetProperty("name").GetString() ?? throw new FormatException("\"name\" must be a text"),
                ColorOf(root, "fur"), ColorOf(root, "stripes"), ColorOf(root, "belly"), ColorOf(root, "eyes"), ColorOf(root, "nose"),
                ColorOf(root, "sweater"), ColorOf(root, "partyHat"), ColorOf(root, "topHat"),
                root.GetProperty("textureSize").GetInt32(), root.GetProperty("segments").GetInt32(),
                root.GetProperty("idleSeconds").GetSingle(), root.GetProperty("happySeconds").GetSingle(), root.GetProperty("eatSeconds").GetSingle());
            if (description.TextureSize is < 16 or > 2048 || description.Segments is < 4 or > 64
                || !(description.IdleSeconds > 0f && description.HappySeconds > 0f && description.EatSeconds > 0f)
                || description.Name.Length == 0 || description.Name.Any(c => !char.IsAsciiLetterOrDigit(c)))
            {
                throw new FormatException("name must be letters and digits, textureSize 16..2048, segments 4..64 and the clip lengths above zero");
            }

            return description;
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ContentBuildException(file, "not a cat description: " + e.Message, e);
        }
    }

    private static Color ColorOf(JsonElement root, string key)
    {
        var values = root.GetProperty(key).EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return values.Length == 3 ? new Color(values[0], values[1], values[2]) : throw new FormatException($"\"{key}\" must be [r, g, b]");
    }
}
