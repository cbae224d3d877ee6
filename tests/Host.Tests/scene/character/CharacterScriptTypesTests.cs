/*
 * Calls the texture packer, the mesh combiner and the bone scaler from Lua to show that scripts
 * can reach them and get usable results.
 */
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Scene.Character;

[Collection(ConsoleCollection.Name)]
public sealed class CharacterScriptTypesTests
{
    [Fact]
    public void Scripts_pack_textures_and_combine_and_scale_a_character()
    {
        using var world = new UtilWorld(startLua: true);

        var results = world.Run("""
            local sheet = Engine.Texture2D(2, 2)
            local packed = LuaFramework.PetTexturePacker.PackTextures(sheet, { Engine.Texture2D(1, 1) }, { Engine.Vector2(0, 0) }, 4, 3)
            local cat = Engine.SceneObject("Cat")
            local combine = cat:AddComponent(LuaFramework.RoleSkinnedMeshCombine)
            local scaler = cat:AddComponent(LuaFramework.BoneScaler)
            return packed, sheet.Width, sheet.Height, combine.SkinnedAvatarRenderer ~= nil, scaler ~= nil
            """);

        // The sheet starts at 2 × 2 and takes the size passed to PackTextures, 4 × 3. Lua integers
        // arrive as long, hence 4L and 3L.
        Assert.Equal<object?>([true, 4L, 3L, true, true], results);
    }
}
