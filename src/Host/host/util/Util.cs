namespace LuaFramework;

/// <summary>
/// The host's static utility library, shared by scripts and host code: numbers and texts, object-tree
/// searches, hashing, platform paths, small file operations, the build configuration and calls back into
/// Lua. Main thread only. Failures not described per operation reach the caller (a Lua error in scripts).
/// </summary>
public static partial class Util
{
    /// <summary>The update state for the scripts ("Initialzie", "UpdateNow" or "Common"), set by the update driver.</summary>
    public static string appVersionState { get; set; } = string.Empty;

    /// <summary>Free for the scripts; the host does not set it.</summary>
    public static string appVersion { get; set; } = string.Empty;

    // Caches of persistentDataPath and AppContentPath(): the paths never change during a run.
    private static string? _persistentDataPath;
    private static string? appContentPath;

    /// <summary>Forgets the cached paths (tests that switch device profiles).</summary>
    internal static void ResetPathCaches()
    {
        _persistentDataPath = null;
        appContentPath = null;
    }
}
