using PetHost.Engine.Assets;

namespace PetHost.Engine.Cameras;

/// <summary>
/// An off-screen target a camera can render into instead of the screen: 8-bit RGBA colour with an
/// optional depth buffer. The camera takes its pixel size and aspect from it.
/// </summary>
public sealed class RenderTexture : Asset
{
    /// <summary>Makes a target of width × height pixels with a depth buffer of 0 (none), 16 or 24 bits.</summary>
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (depthBits is not (0 or 16 or 24))
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "A depth buffer has 0, 16 or 24 bits.");
        }

        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Bits of the depth buffer: 0 when it has none.</summary>
    public int DepthBits { get; }
}
