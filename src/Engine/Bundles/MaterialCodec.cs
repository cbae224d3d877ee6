using System.Text.Json;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Serialization;

namespace PetHost.Engine.Bundles;

/// <summary>
/// The stored form of a material, a JSON object:
/// <c>{"shader": "UI/CullRect", "color": [r, g, b, a], "floats": {"_OriWigth": 100}, "vectors": {"_CullRect": [x, y, z, w]},
/// "textures": {"_MainTex": "Assets/UI/Atlas.png"}}</c>. Everything but the shader is optional; textures are
/// found by asset path in the loaded bundles (not at all when no resolver is given, as when checking).
/// </summary>
internal static class MaterialCodec
{
    /// <exception cref="InvalidDataException">The description is malformed.</exception>
    public static Material Decode(string assetPath, string name, byte[] payload, AssetResolver? resolve)
    {
        var what = $"Material '{assetPath}'";
        using var document = JsonPayload.Parse(what, payload);
        var root = document.RootElement;
        var material = new Material(JsonPayload.OptionalString(root, "shader", what) ?? throw JsonPayload.Bad(what, "shader", "a shader name"))
        {
            Name = name,
        };
        if (root.TryGetProperty("color", out var color))
        {
            material.Color = Color.FromVector4(JsonPayload.Vector(color, what, "color"));
        }

        foreach (var member in JsonPayload.Members(root, "floats", what))
        {
            material.SetFloat(member.Name, member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetSingle(out var f)
                ? f
                : throw JsonPayload.Bad(what, "floats." + member.Name, "a number"));
        }

        foreach (var member in JsonPayload.Members(root, "vectors", what))
        {
            material.SetVector(member.Name, JsonPayload.Vector(member.Value, what, "vectors." + member.Name));
        }

        foreach (var member in JsonPayload.Members(root, "textures", what))
        {
            var path = member.Value.ValueKind == JsonValueKind.String
                ? member.Value.GetString()!
                : throw JsonPayload.Bad(what, "textures." + member.Name, "the asset path of a texture");
            var texture = resolve?.Invoke(path, typeof(Texture2D)) as Texture2D;
            if (texture is null && resolve is not null)
            {
                EngineLog.LogWarning($"{what}: texture '{path}' of \"{member.Name}\" is not in any loaded bundle.");
            }

            material.SetTexture(member.Name, texture);
        }

        return material;
    }
}
