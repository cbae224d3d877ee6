namespace PetHost.Engine.Assets;

/// <summary>
/// Pixel layouts a texture can be created in. Every texture keeps its pixels as four bytes (red, green, blue,
/// alpha) so the window backend uploads them all alike; the format decides what those bytes may hold.
/// </summary>
public enum TextureFormat
{
    /// <summary>No alpha channel: stored as RGBA with alpha always 255.</summary>
    Rgb24 = 3,

    /// <summary>Four bytes a pixel: red, green, blue, alpha.</summary>
    Rgba32 = 4,

    /// <summary>Alpha first on the device; kept as RGBA like <see cref="Rgba32"/>, which it reads and writes the same as.</summary>
    Argb32 = 5,

    /// <summary>Half floats on the device; kept at 8 bits a channel, so values are clamped to 0..1 and rounded to 1/255.</summary>
    RgbaHalf = 17,

    /// <summary>Full floats on the device; kept at 8 bits a channel, so values are clamped to 0..1 and rounded to 1/255.</summary>
    RgbaFloat = 20,
}
