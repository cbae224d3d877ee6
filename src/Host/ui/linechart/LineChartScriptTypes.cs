namespace LuaFramework;

/// <summary>Makes the line drawing reachable from scripts under <c>LuaFramework</c>.</summary>
public static class LineChartScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(Draw2DUILine), typeof(Draw2DUILineType), typeof(PixelInfo)];

    /// <summary>Adds the types to what the facade's Lua manager binds (once).</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
