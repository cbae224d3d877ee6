using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>Makes the grey material of a widget class once per world, from the "Custom/UI-Gray" shader.</summary>
internal static class GrayMaterial
{
    public static Material? Get(WorldSlot<Material> slot)
    {
        if (slot.Value is { } made)
        {
            return made;
        }

        if (Shader.Find(Shader.UIGrayName) is not { } shader)
        {
            return null;
        }

        var material = new Material(shader) { Name = "UI-Gray" };
        slot.Value = material;
        return material;
    }
}
