namespace LuaFramework;

/// <summary>Makes the widgets scripts drive reachable from them: greying, localised labels and the input limits.</summary>
public static class WidgetScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(UIImageGray), typeof(GrayGroup), typeof(LocalizatioLanguage), typeof(InputLimit), typeof(CustomInputField), typeof(SplitType),
    ];

    /// <summary>Adds the types to what the facade's Lua manager binds (once).</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
