using System.Numerics;
using System.Text.Json;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Serialization;

namespace PetHost.Engine.Bundles;

/// <summary>
/// The stored form of a sprite, a JSON object:
/// <c>{"texture": "Assets/UI/Atlas.png", "rect": [x, y, width, height], "pivot": [0.5, 0.5], "pixelsPerUnit": 100,
/// "border": [left, bottom, right, top]}</c>.
/// The rectangle counts texture pixels from the bottom left (the whole texture when left out), the pivot is
/// relative to the rectangle (its centre when left out), the optional border gives the edges in texture pixels
/// that keep their size when an image stretches the sprite (none when left out), and the texture is found by
/// asset path in the loaded bundles.
/// </summary>
internal static class SpriteCodec
{
    public static byte[] Encode(string texturePath, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit) =>
        JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["texture"] = texturePath,
            ["rect"] = new[] { rect.X, rect.Y, rect.Width, rect.Height },
            ["pivot"] = new[] { normalizedPivot.X, normalizedPivot.Y },
            ["pixelsPerUnit"] = pixelsPerUnit,
        });

    /// <exception cref="InvalidDataException">The description is malformed.</exception>
    public static Sprite Decode(string assetPath, byte[] payload, AssetResolver? resolve)
    {
        var what = $"Sprite '{assetPath}'";
        using var document = JsonPayload.Parse(what, payload);
        var root = document.RootElement;
        var texturePath = JsonPayload.OptionalString(root, "texture", what)
            ?? throw JsonPayload.Bad(what, "texture", "the asset path of a texture");
        var texture = resolve?.Invoke(texturePath, typeof(Texture2D)) as Texture2D;
        if (texture is null && resolve is not null)
        {
            EngineLog.LogWarning($"{what}: texture '{texturePath}' is not in any loaded bundle.");
        }

        var rect = root.TryGetProperty("rect", out var r)
            ? ToRect(JsonPayload.Numbers(r, 4, what, "rect"))
            : new Rect(0, 0, texture?.Width ?? 1, texture?.Height ?? 1);
        var pivot = root.TryGetProperty("pivot", out var p) ? JsonPayload.Numbers(p, 2, what, "pivot") : [0.5f, 0.5f];
        var pixelsPerUnit = JsonPayload.Number(root, "pixelsPerUnit", what, 100f);
        var border = root.TryGetProperty("border", out var b) ? JsonPayload.Numbers(b, 4, what, "border") : [0f, 0f, 0f, 0f];
        try
        {
            return Sprite.Build(texture, rect, new Vector2(pivot[0], pivot[1]), pixelsPerUnit, new Vector4(border[0], border[1], border[2], border[3]));
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{what}: {e.Message}", e);
        }
    }

    private static Rect ToRect(float[] n) => new(n[0], n[1], n[2], n[3]);
}
