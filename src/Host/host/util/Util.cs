using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// The host's static utility library, shared by scripts and host code: numbers and texts, object-tree
/// searches, hashing, platform paths, small file operations, the build configuration and calls back into
/// Lua. Main thread only. Failures not described per operation reach the caller (a Lua error in scripts).
/// </summary>
public static partial class Util
{
    private static readonly WorldSlot<string> AppVersionStateSlot = new();
    private static readonly WorldSlot<string> AppVersionSlot = new();

    /// <summary>The update state for the scripts ("Initialzie", "UpdateNow" or "Common"), set by the update driver; per host.</summary>
    public static string appVersionState
    {
        get => AppVersionStateSlot.Value ?? string.Empty;
        set => AppVersionStateSlot.Value = value;
    }

    /// <summary>Free for the scripts; the host does not set it. Per host.</summary>
    public static string appVersion
    {
        get => AppVersionSlot.Value ?? string.Empty;
        set => AppVersionSlot.Value = value;
    }
}
