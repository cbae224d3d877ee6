using com.Log.plugin.log;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// The few boot lines a developer must see on every profile. Device profiles mute the engine's warnings, but a
/// boot that silently ignores its version server leaves nothing to go on, so these reach the log file and
/// standard error whatever the switch says; the rest stays muted.
/// </summary>
internal static class BootNotice
{
    private const string Tag = "boot";

    public static void Warn(string message)
    {
        var muted = !EngineLog.LogEnabled;
        EngineLog.LogEnabled = true;
        try
        {
            LogSystem.WarnT(Tag, message);
        }
        finally
        {
            EngineLog.LogEnabled = !muted;
        }
    }
}
