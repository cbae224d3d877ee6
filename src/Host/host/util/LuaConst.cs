using System.Globalization;
using PetHost.Engine.Device;

namespace LuaFramework;

/// <summary>Where the Lua runtime looks for development and device scripts, and which of its extras it opens.</summary>
public static class LuaConst
{
    /// <summary>The platform folder of the device scripts.</summary>
    public const string osDir = "Android";

    /// <summary>Whether the runtime opens its socket library.</summary>
    public const bool openLuaSocket = true;

    /// <summary>Whether the runtime starts its debugger connection.</summary>
    public const bool openLuaDebugger = false;

    /// <summary>The game's development scripts.</summary>
    public static string luaDir => DeviceProfile.Current.DataPath + "/Scripts/LuaFramework/Lua";

    /// <summary>The framework's own development scripts.</summary>
    public static string frameworkLuaDir => DeviceProfile.Current.DataPath + "/Scripts/LuaFramework/Framework/Lua";

    /// <summary>The device scripts: persistent-data path / osDir / Lua.</summary>
    public static string luaResDir =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/Lua", DeviceProfile.Current.PersistentDataPath, osDir);

    /// <summary>The debugger's scripts.</summary>
    public static string zbsDir => luaResDir + "/mobdebug/";
}
