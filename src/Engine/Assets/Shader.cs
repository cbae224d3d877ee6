using System.Numerics;

namespace PetHost.Engine.Assets;

/// <summary>
/// A named shader and the properties it declares. The engine knows a fixed set, found by name with
/// <see cref="Find"/>; a material made from one starts with the shader's property defaults.
/// </summary>
public sealed class Shader
{
    /// <summary>The lit shader meshes draw with by default.</summary>
    public const string StandardName = "Standard";

    /// <summary>A textured shader without lighting.</summary>
    public const string UnlitName = "Unlit/Texture";

    /// <summary>Draws an element in grey scale (<see cref="ShaderEffects.Gray"/>).</summary>
    public const string UIGrayName = "Custom/UI-Gray";

    /// <summary>Draws only the part of an element inside "_CullRect" (<see cref="ShaderEffects.InsideCullRect"/>).</summary>
    public const string UICullRectName = "UI/CullRect";

    private static readonly Dictionary<string, Shader> BuiltIn = new Shader[]
    {
        new(StandardName, Colour(Material.ColorProperty), Tex(Material.MainTextureProperty), Float("_Glossiness", 0.5f), Float("_Metallic", 0f)),
        new(UnlitName, Colour(Material.ColorProperty), Tex(Material.MainTextureProperty)),
        new(UIGrayName, Colour(Material.ColorProperty), Tex(Material.MainTextureProperty)),
        new(UICullRectName, Colour(Material.ColorProperty), Tex(Material.MainTextureProperty), Float("_OriWigth", 0f), Float("_OriHigh", 0f),
            new ShaderProperty("_CullRect", ShaderPropertyType.Vector)),
    }.ToDictionary(shader => shader.Name, StringComparer.Ordinal);

    private Shader(string name, params ShaderProperty[] properties)
    {
        Name = name;
        Properties = properties;
    }

    /// <summary>The name <see cref="Find"/> knows the shader by.</summary>
    public string Name { get; }

    /// <summary>The properties the shader declares, in declaration order.</summary>
    public IReadOnlyList<ShaderProperty> Properties { get; }

    /// <summary>The shader of that name, or none when the engine has no such shader.</summary>
    public static Shader? Find(string? name) => name is not null && BuiltIn.TryGetValue(name, out var shader) ? shader : null;

    /// <summary>Whether the shader declares a property of that name.</summary>
    public bool HasProperty(string name) => Properties.Any(property => property.Name == name);

    /// <inheritdoc/>
    public override string ToString() => Name;

    private static ShaderProperty Colour(string name) => new(name, ShaderPropertyType.Color, Vector4.One);

    private static ShaderProperty Tex(string name) => new(name, ShaderPropertyType.Texture);

    private static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f));
}
