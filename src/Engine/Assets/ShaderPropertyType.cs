namespace PetHost.Engine.Assets;

/// <summary>The kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    /// <summary>A colour, stored as a vector (r, g, b, a).</summary>
    Color,

    /// <summary>A four-component vector.</summary>
    Vector,

    /// <summary>A single float.</summary>
    Float,

    /// <summary>A texture.</summary>
    Texture,
}
