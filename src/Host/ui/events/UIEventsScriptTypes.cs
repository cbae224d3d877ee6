namespace LuaFramework;

/// <summary>Registers the event triggers and guide filters for scripts (the pointer trigger too, so a script can add its functions).</summary>
public static class UIEventsScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(UIEventTrigger), typeof(InputEventTrigger), typeof(GuideEventFilter), typeof(RaycasterFilerGuide)];

    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
