namespace LuaFramework;

/// <summary>Makes <c>LuaFramework.IniEnumData</c> and <c>LuaFramework.IniEnumDataManager</c> reachable from scripts.</summary>
public static class IniScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(IniEnumData), typeof(IniEnumDataManager)];

    /// <summary>Adds the types to what the facade's Lua manager binds (once).</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
