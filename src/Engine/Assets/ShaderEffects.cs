using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Assets;

/// <summary>What the built-in UI shaders do to a pixel, for drawing without a GPU shader.</summary>
public static class ShaderEffects
{
    /// <summary>The perceived brightness of a colour (0.299 R + 0.587 G + 0.114 B).</summary>
    public static float Luminance(Color color) => (0.299f * color.R) + (0.587f * color.G) + (0.114f * color.B);

    /// <summary>"Custom/UI-Gray": the colour's grey of equal brightness, alpha kept.</summary>
    public static Color Gray(Color color)
    {
        var grey = Luminance(color);
        return new Color(grey, grey, grey, color.A);
    }

    /// <summary>
    /// "UI/CullRect": whether a point of the element, in pixels from its lower-left corner, is drawn.
    /// <paramref name="cullRect"/> holds (left, right, bottom, top) in those pixels, edges included.
    /// </summary>
    public static bool InsideCullRect(Vector2 point, Vector4 cullRect) =>
        point.X >= cullRect.X && point.X <= cullRect.Y && point.Y >= cullRect.Z && point.Y <= cullRect.W;
}
