namespace com.Log.plugin.log;

/// <summary>
/// Where the per-run log file goes. The boot fills this from the device profile before anything logs;
/// it lives apart from <see cref="BaseLogSystem"/> so that setting it does not start the log system.
/// While <see cref="PersistentDataPath"/> is unset the log system runs without a file.
/// </summary>
public static class LogFileSettings
{
    /// <summary>The engine's persistent-data path of this run.</summary>
    public static string? PersistentDataPath { get; set; }

    /// <summary>Whether the device is an iOS one (the log then goes to the app's Documents folder).</summary>
    public static bool IsIos { get; set; }
}
