namespace LuaFramework;

/// <summary>Registers the character helpers (part combining, bone scaling, texture operations) for scripts.</summary>
public static class CharacterScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(RoleSkinnedMeshCombine), typeof(SkinnedMeshCombine), typeof(BoneScaler), typeof(BoneInfo),
        typeof(VertToUV), typeof(SkinVert), typeof(TextureCombine), typeof(TextureCombine.WaterMarkConrner),
        typeof(PetTexturePacker),
    ];

    /// <summary>Adds the types to what the facade's Lua manager binds.</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
