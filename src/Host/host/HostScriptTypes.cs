using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>Every engine and host class registered for scripts, in one place, so the game and `pethost lua` bind the same set.</summary>
public static class HostScriptTypes
{
    /// <summary>Adds every registered host class to what the facade's Lua manager binds.</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        EngineScriptTypes.AddTo(facade);
        UtilScriptTypes.AddTo(facade);
    }
}
