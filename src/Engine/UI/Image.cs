using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;

namespace PetHost.Engine.UI;

/// <summary>A sprite stretched over its rectangle, tinted by its colour; without a sprite, a plain coloured rectangle.</summary>
public sealed class Image : Graphic
{
    [PersistentField]
    private Sprite? sprite;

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
            list.AddQuad(screenRect, DrawColor, texture, uv);
        }
        else
        {
            list.AddQuad(screenRect, DrawColor);
        }
    }
}
