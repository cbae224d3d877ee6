namespace LuaFramework;

/// <summary>The camera helpers scripts use: the drag-to-pan camera, the zone, the follow camera, labels and shadows.</summary>
public static class CameraScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(PanCamera), typeof(CameraZone), typeof(CamTool), typeof(Billboard3DUI), typeof(Billboard3DUIFollow),
        typeof(ShadowRenderer), typeof(CameraDepth),
    ];

    /// <summary>Binds the camera helpers for scripts.</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
