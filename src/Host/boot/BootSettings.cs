namespace LuaFramework;

/// <summary>
/// How this run boots: whether the online update path is on, where the version server is and which public key
/// update lists must be signed with. The run sets them from its options and the game's settings before start-up.
/// </summary>
public static class BootSettings
{
    /// <summary>Whether the update driver asks the version server; off by default, so the content on the device is used.</summary>
    public static bool UseHotUpdate { get; set; }

    /// <summary>The version server's base address (a trailing "/" is ignored).</summary>
    public static string VersionServer { get; set; } = "http://127.0.0.1:8080";

    /// <summary>The PEM text of the public key that update lists must be signed with; empty: unsigned lists are accepted.</summary>
    public static string ListPublicKey { get; set; } = string.Empty;
}
