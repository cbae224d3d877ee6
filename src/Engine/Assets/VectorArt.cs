namespace PetHost.Engine.Assets;

/// <summary>
/// How SVG art stands for assets: "X.svg" is the texture "X.png" rendered from it and, unless a "X.sprite" sits
/// beside it, a sprite "X.sprite" covering that texture. The content build renders it into the bundles; the
/// source asset database renders it on request through a renderer the host gives.
/// </summary>
public static class VectorArt
{
    private static readonly double[] CentredPivot = [0.5, 0.5];

    /// <summary>The file extension of vector art.</summary>
    public const string Extension = ".svg";

    /// <summary>Whether the path names vector art (any case of the extension).</summary>
    public static bool IsVectorArt(string path) => path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>The path of the texture rendered from the art.</summary>
    public static string TexturePath(string svgPath) => Path.ChangeExtension(svgPath, ".png");

    /// <summary>The path of the sprite that stands for the art (an own ".sprite" file beside it wins).</summary>
    public static string SpritePath(string svgPath) => Path.ChangeExtension(svgPath, ".sprite");

    /// <summary>The description of the sprite covering the whole texture at texturePath, centred, 100 pixels a unit.</summary>
    public static byte[] WholeSprite(string texturePath) =>
        System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["texture"] = texturePath,
            ["pivot"] = CentredPivot,
            ["pixelsPerUnit"] = 100,
        });
}
