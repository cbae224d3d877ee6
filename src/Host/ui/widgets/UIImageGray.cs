using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>Greys single images out (a locked or unaffordable item) with one shared "Custom/UI-Gray" material.</summary>
public sealed class UIImageGray : Behaviour
{
    private static readonly WorldSlot<Material> SharedMaterial = new();

    /// <summary>The shared grey material, made on first use; none when the shader is missing.</summary>
    public static Material? grayMat => GrayMaterial.Get(SharedMaterial);

    /// <summary>Draws the image in grey.</summary>
    public static void SetUIGray(Graphic img)
    {
        ArgumentNullException.ThrowIfNull(img);
        if (grayMat is not { } material)
        {
            EngineLog.Log("null");
            return;
        }

        img.Material = material;
        img.SetMaterialDirty();
    }

    /// <summary>Gives the image its own colours back.</summary>
    public static void Recovery(Graphic img)
    {
        ArgumentNullException.ThrowIfNull(img);
        img.Material = null;
        img.SetMaterialDirty();
    }
}
