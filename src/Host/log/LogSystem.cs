namespace com.Log.plugin.log;

/// <summary>
/// The host's static log: levels, an optional tag, and composite formatting when arguments are given.
/// </summary>
/// <remarks>
/// A message reads "[yyyy-MM-dd HH:mm:ss:ffff][tag][Level]:text". With a non-empty argument array the whole
/// composed text is the format string ({0}, {1}, ...); without one, braces stay as written.
/// </remarks>
public sealed class LogSystem : BaseLogSystem
{
    private LogSystem()
    {
    }

    public static void Error(string format, params object?[]? args) => internal_Error(format, args);

    public static void Error(string format) => internal_Error(format, null);

    public static void Info(string format) => internal_Info(format, null);

    public static void Warn(string format) => internal_Warn(format, null);

    public static void DebugT(string tagName, string format, params object?[]? args) =>
        internal_DebugT(tagName, format, args);

    public static void InfoT(string tagName, string format, params object?[]? args) =>
        internal_InfoT(tagName, format, args);

    public static void WarnT(string tagName, string format, params object?[]? args) =>
        internal_WarnT(tagName, format, args);

    public static void ErrorT(string tagName, string format, params object?[]? args) =>
        internal_ErrorT(tagName, format, args);

    public static void InfoT(string tagName, string format) => internal_InfoT(tagName, format, null);

    public static void WarnT(string tagName, string format) => internal_WarnT(tagName, format, null);

    public static void ErrorT(string tagName, string format) => internal_ErrorT(tagName, format, null);
}
