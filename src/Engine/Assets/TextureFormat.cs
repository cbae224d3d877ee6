namespace PetHost.Engine.Assets;

/// <summary>Pixel layouts a texture can hold.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel: red, green, blue, alpha.</summary>
    Rgba32 = 4,
}
