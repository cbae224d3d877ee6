namespace PetHost.Engine.Assets;

/// <summary>The kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    Color,
    Vector,
    Float,
    Texture,
}
