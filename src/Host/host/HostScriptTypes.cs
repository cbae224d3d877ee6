using FrameWorkUI;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>Every engine and host class registered for scripts, in one place, so the game and `pethost lua` bind the same set.</summary>
public static class HostScriptTypes
{
    /// <summary>The host's script services: event binding, sounds, the loading screen and panels, the game manager and the ads front.</summary>
    public static IReadOnlyList<Type> ServiceTypes { get; } =
    [
        typeof(LuaBehaviour), typeof(OnDragEvent), typeof(DragState), typeof(OnLongButton),
        typeof(SoundManager), typeof(LoadingUIManager), typeof(PanelManager),
        typeof(GameManager), typeof(AdsManager),
        typeof(LuaFrameUpdate), typeof(LocalizationManager),
    ];

    /// <summary>Adds every registered host class to what the facade's Lua manager binds.</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        EngineScriptTypes.AddTo(facade);
        UtilScriptTypes.AddTo(facade);
        CameraScriptTypes.AddTo(facade);
        IniScriptTypes.AddTo(facade);
        MenuScriptTypes.AddTo(facade);
        LineChartScriptTypes.AddTo(facade);
        CharacterScriptTypes.AddTo(facade);
        AlbumScriptTypes.AddTo(facade);
        AdsScriptTypes.AddTo(facade);
        ScreenShotScriptTypes.AddTo(facade);
        facade.AddScriptTypes(ServiceTypes);
        UIEventsScriptTypes.AddTo(facade);
        UIEffectsScriptTypes.AddTo(facade);
        AgentScriptTypes.AddTo(facade);
        PathfindingScriptTypes.AddTo(facade);
        AudioScriptTypes.AddTo(facade);
        NativeScriptTypes.AddTo(facade);
        WidgetScriptTypes.AddTo(facade);
    }
}
