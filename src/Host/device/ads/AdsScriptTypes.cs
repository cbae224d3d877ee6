namespace LuaFramework;

/// <summary>Makes the rewarded-video state machine, its states and the toast hook reachable from scripts.</summary>
public static class AdsScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(MSDManager), typeof(LOADING_STATE), typeof(ToastManager),
    ];

    /// <summary>Adds the types to what the facade's Lua manager binds (once).</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
