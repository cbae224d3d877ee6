using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Assets;

/// <summary>A rectangle of a texture drawn as an image: its pixel rectangle, pivot and scale.</summary>
public sealed class Sprite : Asset
{
    private Sprite(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>The texture the sprite cuts from; none when a bundled sprite's texture could not be found.</summary>
    public Texture2D? Texture { get; }

    /// <summary>The rectangle in texture pixels, from the bottom left.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>How many texture pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>
    /// The edges that keep their size when an image stretches the sprite (nine-slice), in texture pixels:
    /// left, bottom, right, top. Zero everywhere: the whole sprite stretches.
    /// </summary>
    public Vector4 Border { get; }

    /// <summary>The sprite's size in world units: the rectangle divided by <see cref="PixelsPerUnit"/>.</summary>
    public Vector3 BoundsSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit, 0f);

    /// <summary>
    /// Makes a sprite. <paramref name="normalizedPivot"/> is relative to the rectangle, (0.5, 0.5) its centre;
    /// <paramref name="border"/> is <see cref="Border"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The rectangle is empty or leaves the texture, the scale is not positive, or the border is negative or wider than the rectangle.</exception>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0
            || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentException($"The rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture.", nameof(rect));
        }

        return Build(texture, rect, normalizedPivot, pixelsPerUnit, border);
    }

    /// <summary>A bundled sprite, whose texture reference may not have resolved.</summary>
    internal static Sprite Build(Texture2D? texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit, Vector4 border = default)
    {
        if (!(pixelsPerUnit > 0) || rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentException($"A sprite needs a non-empty rectangle and a positive scale, not {rect} at {pixelsPerUnit}.");
        }

        // Without its texture (a description checked at build time) the rectangle may be a stand-in; nothing is
        // drawn then, so only the signs are checked.
        if (!(border.X >= 0 && border.Y >= 0 && border.Z >= 0 && border.W >= 0)
            || (texture is not null && (border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)))
        {
            throw new ArgumentException($"The border {border} must be non-negative and fit inside the {rect.Width}x{rect.Height} rectangle.");
        }

        return new Sprite(texture, rect, normalizedPivot * new Vector2(rect.Width, rect.Height), pixelsPerUnit, border);
    }
}
