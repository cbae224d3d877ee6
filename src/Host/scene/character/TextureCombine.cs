using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace LuaFramework;

/// <summary>
/// Texture operations for characters and photos: keeping the darkest pixel of several textures, copying one
/// texture into another, and laying a watermark over a picture.
/// </summary>
public sealed class TextureCombine : Component
{
    /// <summary>Which corner of the picture a watermark sits in.</summary>
    public enum WaterMarkConrner
    {
        uperLeft = 0,
        uperRight = 1,
        lowerLeft = 2,
        lowerRight = 3,
    }

    /// <inheritdoc cref="CombinTextures(List{Texture2D})"/>
    public static Texture2D CombinTextures(Texture2D[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        return CombinTextures(new List<Texture2D>(arr));
    }

    /// <summary>
    /// A new texture as large as the largest of them, each pixel the channel-wise darkest of the textures at that
    /// place (the others sampled at their own scale). The first texture must have the result's size.
    /// </summary>
    /// <exception cref="ArgumentException">The list is empty, or its first texture is smaller than the largest.</exception>
    public static Texture2D CombinTextures(List<Texture2D> tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (tex.Count == 0)
        {
            throw new ArgumentException("There are no textures to combine.", nameof(tex));
        }

        int width = -1, height = -1;
        foreach (var t in tex)
        {
            width = Math.Max(width, t.Width);
            height = Math.Max(height, t.Height);
        }

        if (tex[0].Width != width || tex[0].Height != height)
        {
            throw new ArgumentException(
                $"The first texture ({tex[0].Width} x {tex[0].Height}) must be the largest ({width} x {height}): the others are sampled onto it.", nameof(tex));
        }

        var result = new Texture2D(width, height);
        var pixels = tex[0].GetPixels();
        for (var n = 1; n < tex.Count; n++)
        {
            var other = tex[n];
            for (var k = 0; k < pixels.Length; k++)
            {
                var x = k % width;
                var y = k / width;

                // One-pixel-wide results divide by zero; the float maths (NaN, then 0) keeps them on the first column.
                var sx = (int)((float)x / (width - 1) * other.Width);
                var sy = (int)((float)y / (height - 1) * other.Height);
                var sample = other.GetPixel(sx, sy);
                var p = pixels[k];
                pixels[k] = new Color(MathF.Min(p.R, sample.R), MathF.Min(p.G, sample.G), MathF.Min(p.B, sample.B), MathF.Min(p.A, sample.A));
            }
        }

        result.SetPixels(pixels);
        result.Apply();
        return result;
    }

    /// <summary>Copies target's pixels into source with their lower-left corner at (startWidth, startHeight); returns source.</summary>
    public static Texture2D CombineTwoTextures(Texture2D source, Texture2D target, int startWidth, int startHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        source.SetPixels32(startWidth, startHeight, target.Width, target.Height, target.GetPixels32());
        source.Apply();
        return source;
    }

    /// <summary>
    /// Lays the watermark upTeture over backTextrue in corner w, dis pixels in from its edges, and returns a new
    /// opaque copy of the result. Watermark pixels of alpha 0.5 or more replace the picture, fainter ones blend
    /// with it, transparent ones leave it. The background itself is changed but not uploaded.
    /// </summary>
    public static Texture2D TextureOverlay(Texture2D backTextrue, Texture2D upTeture, WaterMarkConrner w, Vector2 dis)
    {
        ArgumentNullException.ThrowIfNull(backTextrue);
        ArgumentNullException.ThrowIfNull(upTeture);
        var up = upTeture.GetPixels();
        int upWidth = upTeture.Width, upHeight = upTeture.Height;
        int backWidth = backTextrue.Width, backHeight = backTextrue.Height;
        int dx = (int)dis.X, dy = (int)dis.Y;
        var (x, y) = w switch
        {
            WaterMarkConrner.uperLeft => (dx, backHeight - dy - upHeight),
            WaterMarkConrner.uperRight => (backWidth - dx - upWidth, backHeight - dy - upHeight),
            WaterMarkConrner.lowerLeft => (dx, dy),
            WaterMarkConrner.lowerRight => (backWidth - dx - upWidth, dy),
            _ => (0, 0),
        };

        var blended = new Color[up.Length];
        for (var i = 0; i < upWidth; i++)
        {
            for (var j = 0; j < upHeight; j++)
            {
                var index = (j * upWidth) + i;
                blended[index] = Overlay(backTextrue.GetPixel(x + i, y + j), up[index]);
            }
        }

        backTextrue.SetPixels(x, y, upWidth, upHeight, blended);
        var result = new Texture2D(backWidth, backHeight, TextureFormat.Rgb24);
        result.SetPixels32(backTextrue.GetPixels32());
        result.Apply();
        return result;
    }

    private static Color Overlay(Color back, Color up) => up.A switch
    {
        <= 0f => back,
        < 0.5f => new Color(
            ((back.R * back.A) + (up.R * (1f - up.A))) / 2f,
            ((back.G * back.A) + (up.G * (1f - up.A))) / 2f,
            ((back.B * back.A) + (up.B * (1f - up.A))) / 2f,
            ((back.A * back.A) + (up.A * (1f - up.A))) / 2f),
        _ => up,
    };
}
