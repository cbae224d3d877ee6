using PetHost.Engine.Diagnostics;
using PetHost.Framework.Lua;

namespace LuaFramework;

public static partial class Util
{
    /// <summary>Calls the Lua function module.func with args; its results, or none without a Lua manager or on a Lua error.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[]? args) =>
        LuaManager?.CallFunction(module + "." + func, args);

    /// <summary>
    /// Reads a property (bindingFlags 4096) or a field (1024), or invokes a method (256), by name on a host
    /// object of a type registered for scripts. Number and boolean parameters are normalised to a boolean,
    /// a 32-bit integer or a float first. None for any other flag, an unregistered type, a missing member
    /// or a failure.
    /// </summary>
    public static object? CallMethod(object o, string member, int bindingFlags, object?[]? parameters = null) =>
        ScriptMemberAccess.Access(ScriptBindings, o, member, bindingFlags, parameters);

    /// <summary>As <see cref="CallMethod(object, string, int, object[])"/> for static members of a registered class.</summary>
    public static object? CallMethod(Type o, string member, int bindingFlags, object?[]? parameters = null) =>
        ScriptMemberAccess.Access(ScriptBindings, o, member, bindingFlags, parameters);

    /// <summary>A full collection of the host's memory, then of the Lua state's.</summary>
    public static void ClearMemory()
    {
        MemoryFigures.CollectAll();
        LuaManager?.LuaGC();
    }

    // Script logging is switched off in this build: the calls stay valid and do nothing.
    public static void Log(string str) => _ = str;

    public static void LogFormat(string str, params object?[]? args) => _ = (str, args);

    public static void LogWarning(string str) => _ = str;

    public static void LogError(string str) => _ = str;

    public static void LogErrorFormat(string str, params object?[]? args) => _ = (str, args);

    private static LuaManager? LuaManager => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);

    private static LuaBindings? ScriptBindings => LuaManager?.Lua?.Bindings;
}
