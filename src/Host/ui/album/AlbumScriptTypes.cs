namespace LuaFramework;

/// <summary>Makes <c>LuaFramework.PhotoFolder</c> reachable from scripts.</summary>
public static class AlbumScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(PhotoFolder)];

    /// <summary>Adds the types to what the facade's Lua manager binds (once).</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
