namespace LuaFramework;

/// <summary>Makes the foldable menu, the paging view and the page turn reachable from scripts under <c>LuaFramework</c>.</summary>
public static class MenuScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(FoldableMenu), typeof(ParentMenu), typeof(PageView), typeof(UITurnPage)];

    /// <summary>Adds the types to what the facade's Lua manager binds (once).</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
