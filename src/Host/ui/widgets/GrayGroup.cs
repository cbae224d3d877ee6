using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>Greys out a whole group (a button with its icon and label), inactive parts included.</summary>
public sealed class GrayGroup : Behaviour
{
    private static readonly WorldSlot<Material> SharedMaterial = new();

    private bool gray;

    /// <summary>The group's own shared grey material, made on first use; none when the shader is missing.</summary>
    public static Material? grayMat => GrayMaterial.Get(SharedMaterial);

    /// <summary>Whether the group is drawn in grey; setting it greys or restores every graphic under it.</summary>
    public bool Gray
    {
        get => gray;
        set
        {
            gray = value;
            SetGray(SceneObject, value);
        }
    }

    /// <summary>Every graphic under <paramref name="group"/>, inactive ones included, in grey or in its own colours.</summary>
    public static void SetGray(SceneObject group, bool gray)
    {
        ArgumentNullException.ThrowIfNull(group);
        var material = gray ? grayMat : null;
        foreach (var graphic in group.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.Material = material;
            graphic.SetMaterialDirty();
        }
    }
}
