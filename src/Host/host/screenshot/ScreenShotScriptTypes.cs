namespace LuaFramework;

/// <summary>Makes the photo classes reachable from scripts.</summary>
public static class ScreenShotScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(ScreenShotManager), typeof(UICapture), typeof(CaptureCamera), typeof(QRCodeTexture), typeof(PhotoFiles),
    ];

    /// <summary>Adds the types to what the facade's Lua manager binds (once).</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
