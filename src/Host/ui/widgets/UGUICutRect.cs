using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Scales each image in <see cref="froms"/> to cover <see cref="to"/> without distorting it and crops the excess
/// with a "UI/CullRect" material, so pictures of any shape fill the same frame.
/// </summary>
public sealed class UGUICutRect : Behaviour
{
    public List<RectTransform> froms = [];
    public RectTransform? to;

    /// <summary>Covers and crops every element now.</summary>
    public void Apply()
    {
        if (to == null)
        {
            return;
        }

        var target = to.Rect.Size;
        foreach (var from in froms)
        {
            if (from != null && SourceSize(from) is { } source && from.SceneObject.GetComponent<Graphic>() is { } graphic)
            {
                graphic.Material = Cover(from, source, target);
                graphic.SetMaterialDirty();
            }
        }
    }

    /// <summary>Sizes the element to cover the target and answers the material that crops it to the target.</summary>
    internal static Material Cover(RectTransform element, Vector2 source, Vector2 target)
    {
        var scale = MathF.Max(target.X / source.X, target.Y / source.Y);
        var size = source * scale;
        element.SizeDelta = size;
        var excess = size - target;
        var material = new Material(Shader.UICullRectName);
        material.SetFloat("_OriWigth", size.X);
        material.SetFloat("_OriHigh", size.Y);
        material.SetVector("_CullRect", new Vector4(excess.X / 2, target.X + (excess.X / 2), excess.Y / 2, target.Y + (excess.Y / 2)));
        return material;
    }

    protected override void OnStart() => Apply();

    private static Vector2? SourceSize(RectTransform element)
    {
        if (element.SceneObject.GetComponent<RawImage>() is { Texture: { } texture })
        {
            EngineLog.Log($"{texture.Name} {texture.Width}x{texture.Height}");
            return new Vector2(texture.Width, texture.Height);
        }

        if (element.SceneObject.GetComponent<Image>() is { Sprite: { } sprite })
        {
            return sprite.Rect.Size;
        }

        return null;
    }
}
