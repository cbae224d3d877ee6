using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;

namespace PetHost.Engine.UI;

/// <summary>
/// A sprite stretched over its rectangle, tinted by its colour; without a sprite, a plain coloured rectangle. A
/// sprite with a border draws nine-sliced: its corners keep their size (one texture pixel to one reference pixel
/// of the canvas), its edges stretch along and its middle both ways, so rounded panels fit any size.
/// </summary>
public sealed class Image : Graphic
{
    [PersistentField]
    private Sprite? sprite;

    /// <summary>The sprite drawn; none draws the plain colour.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                SetAllDirty();
            }
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
        {
            return;
        }

        var node = RectTransform;
        node.AnchorMax = node.AnchorMin;
        node.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
    }

    /// <summary>Nine quads: column and row edges in screen pixels and in texture coordinates.</summary>
    private void DrawSliced(DrawList list, Rect screenRect, Texture2D texture, Sprite slicedSprite)
    {
        var border = slicedSprite.Border;
        var rect = slicedSprite.Rect;
        // Reference pixels to screen pixels, from the element's own size; borders wider than the element shrink
        // together so the corners still meet.
        var width = RectTransform.Rect.Width;
        var scale = width > 0 ? screenRect.Width / width : 1f;
        var fit = MathF.Min(1f, MathF.Min(
            screenRect.Width / MathF.Max(1e-3f, (border.X + border.Z) * scale),
            screenRect.Height / MathF.Max(1e-3f, (border.Y + border.W) * scale)));
        var s = scale * fit;
        Span<float> xs = [screenRect.XMin, screenRect.XMin + (border.X * s), screenRect.XMax - (border.Z * s), screenRect.XMax];
        Span<float> ys = [screenRect.YMin, screenRect.YMin + (border.Y * s), screenRect.YMax - (border.W * s), screenRect.YMax];
        Span<float> us = [rect.XMin / texture.Width, (rect.XMin + border.X) / texture.Width, (rect.XMax - border.Z) / texture.Width, rect.XMax / texture.Width];
        Span<float> vs = [rect.YMin / texture.Height, (rect.YMin + border.Y) / texture.Height, (rect.YMax - border.W) / texture.Height, rect.YMax / texture.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] > xs[column] && ys[row + 1] > ys[row])
                {
                    list.AddQuad(
                        new Rect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]),
                        DrawColor,
                        texture,
                        new Rect(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]));
                }
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDraw(DrawList list, Rect screenRect)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (sprite?.Texture is { } texture)
        {
            var uv = new Rect(
                sprite.Rect.X / texture.Width,
                sprite.Rect.Y / texture.Height,
                sprite.Rect.Width / texture.Width,
                sprite.Rect.Height / texture.Height);
            if (sprite.Border == Vector4.Zero)
            {
                list.AddQuad(screenRect, DrawColor, texture, uv);
            }
            else
            {
                DrawSliced(list, screenRect, texture, sprite);
            }
        }
        else
        {
            list.AddQuad(screenRect, DrawColor);
        }
    }
}
