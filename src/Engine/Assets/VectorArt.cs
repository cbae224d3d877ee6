namespace PetHost.Engine.Assets;

/// <summary>
/// How SVG art stands for assets: "X.svg" is the texture "X.png" rendered from it and, unless a "X.sprite" sits
/// beside it, a sprite "X.sprite" covering that texture. The content build renders it into the bundles; the
/// source asset database renders it on request through a renderer the host gives.
/// </summary>
public static class VectorArt
{
    public const string Extension = ".svg";

    public static bool IsVectorArt(string path) => path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    public static string TexturePath(string svgPath) => Path.ChangeExtension(svgPath, ".png");

    public static string SpritePath(string svgPath) => Path.ChangeExtension(svgPath, ".sprite");

    /// <summary>The description of the sprite covering the whole texture at texturePath, centred, 100 pixels a unit.</summary>
    public static byte[] WholeSprite(string texturePath) =>
        System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["texture"] = texturePath,
            ["pivot"] = new[] { 0.5, 0.5 },
            ["pixelsPerUnit"] = 100,
        });
}
