using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;

namespace PetHost.Engine.UI;

/// <summary>A region of a texture (<see cref="UvRect"/>, in 0..1 texture coordinates from the bottom left) stretched over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    [PersistentField]
    private Texture2D? texture;

    [PersistentField]
    private Rect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn; none draws the plain colour.</summary>
    public Texture2D? Texture
    {
        get => texture;
        set
        {
            if (!ReferenceEquals(texture, value))
            {
                texture = value;
                SetAllDirty();
            }
        }
    }

    /// <summary>The part of the texture shown; (0, 0, 1, 1) is all of it.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect != value)
            {
                uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Sizes the rectangle to the shown region's size in texture pixels (nothing without a texture).</summary>
    public void SetNativeSize()
    {
        if (texture is null)
        {
            return;
        }

        var node = RectTransform;
        node.AnchorMax = node.AnchorMin;
        node.SizeDelta = new Vector2(MathF.Round(texture.Width * uvRect.Width), MathF.Round(texture.Height * uvRect.Height));
    }

    /// <inheritdoc/>
    protected override void OnDraw(DrawList list, Rect screenRect)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (texture is not null)
        {
            list.AddQuad(screenRect, DrawColor, texture, uvRect);
        }
        else
        {
            list.AddQuad(screenRect, DrawColor);
        }
    }
}
