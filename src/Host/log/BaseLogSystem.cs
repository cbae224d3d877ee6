using System.Globalization;
using System.Text;
using PetHost.Engine.Core;
using PetHost.Engine.Device;

namespace com.Log.plugin.log;

/// <summary>
/// The static state and message pipeline behind <see cref="LogSystem"/>: each message gets a timestamp, an
/// optional tag and a level marker, a message identical to the previous one is dropped, and the rest goes to
/// the in-memory buffer <see cref="StrLogInfo"/>, to this run's log file and to the engine console.
/// </summary>
/// <remarks>
/// Everything is set up on first use and lives for the process. The file is new for each run (its name is
/// the start time) and every message is flushed at once, so a crash loses nothing that was logged.
/// </remarks>
public class BaseLogSystem
{
    // Bits of flag.
    private const int FlagOutput = 1;
    private const int FlagBuffer = 2;
    private const int FlagFile = 4;
    private const int FlagConsole = 8;
    private const int FlagTrim = 16;

    // The host logs from the main thread, but tests and engine worker callbacks share this static state,
    // and a StringBuilder torn by two writers would throw inside an innocent log call.
    private static readonly object Gate = new();

    private static int flag;
    private static int VisualLogMaxLen;
    private static int VisualLogMinLen;
    private static bool bEnableFileLog;
    private static bool bEnableConsoleLog;
    private static StreamWriter? streamWriter;

    /// <summary>Master switch: when off only errors reach the console, and neither buffer nor file is written.</summary>
    public static bool PrintLog;

    private static bool IsEditor;
    private static LogSystemOutputDelegation? OnOutput;
    private static string StrLogPath = string.Empty;

    /// <summary>The in-memory (visual) log: every message and "\n"; trimmed from the front when it grows long.</summary>
    public static StringBuilder StrLogInfo = new();

    private static string LastMsg = string.Empty;

    /// <summary>The clock of the timestamps; tests fix it to compose predictable messages.</summary>
    internal static Func<DateTime> Clock = () => DateTime.Now;

    static BaseLogSystem()
    {
        // Logging before the run has a device profile: no file for this process.
        Start(DeviceProfile.CurrentOrNull?.PersistentDataPath, DateTime.Now);
    }

    protected BaseLogSystem()
    {
    }

    /// <summary>Full path of this run's log file (empty when no path could be computed).</summary>
    internal static string LogFilePath => StrLogPath;

    /// <summary>Whether the log file is open.</summary>
    internal static bool HasLogFile => streamWriter != null;

    /// <summary>
    /// Sets every field to its start value and opens the log file for a run started at <paramref name="now"/>.
    /// The static constructor calls it once; tests call it again to begin from a clean state.
    /// </summary>
    internal static void Start(string? persistentDataPath, DateTime now)
    {
        lock (Gate)
        {
            flag = FlagOutput | FlagBuffer | FlagFile | FlagConsole | FlagTrim;
            VisualLogMaxLen = 8192;
            VisualLogMinLen = 2048;
            bEnableFileLog = true;
            bEnableConsoleLog = true;
            PrintLog = true;
            IsEditor = true;
            StrLogInfo = new StringBuilder();
            LastMsg = string.Empty;
            OnOutput = LogSystemOutputDelegationFun;
            Clock = () => DateTime.Now;

            CloseWriter();
            StrLogPath = string.Empty;
            if (persistentDataPath != null)
            {
                OpenLogFile(persistentDataPath, now);
            }
        }
    }

    /// <summary>
    /// The log file's path: inside the persistent-data folder, named by the start time as a file time followed
    /// by "Log.txt". The phone put it beside that folder on Android, but a run must write nothing outside its
    /// data folder (`--data DIR` promises that), so every profile keeps it inside, where iOS had it anyway.
    /// </summary>
    internal static string ComputeLogPath(string persistentDataPath, DateTime now) =>
        Path.Combine(persistentDataPath, now.ToFileTime().ToString(CultureInfo.InvariantCulture) + "Log.txt");

    protected static void internal_Info(string format, object?[]? args) => Compose(Log_Type.LT_Info, null, format, args);

    protected static void internal_Warn(string format, object?[]? args) => Compose(Log_Type.LT_Warn, null, format, args);

    protected static void internal_Error(string format, object?[]? args) => Compose(Log_Type.LT_Error, null, format, args);

    protected static void internal_DebugT(string tagName, string format, object?[]? args) =>
        Compose(Log_Type.LT_Debug, tagName, format, args);

    protected static void internal_InfoT(string tagName, string format, object?[]? args) =>
        Compose(Log_Type.LT_Info, tagName, format, args);

    protected static void internal_WarnT(string tagName, string format, object?[]? args) =>
        Compose(Log_Type.LT_Warn, tagName, format, args);

    protected static void internal_ErrorT(string tagName, string format, object?[]? args) =>
        Compose(Log_Type.LT_Error, tagName, format, args);

    private static void OpenLogFile(string persistentDataPath, DateTime now)
    {
        try
        {
            StrLogPath = ComputeLogPath(persistentDataPath, now);
            // Appending creates the file when it is missing.
            streamWriter = new StreamWriter(StrLogPath, append: true, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException)
        {
            // No file log for this run; the buffer and the console still work.
            streamWriter = null;
        }
    }

    private static void Compose(Log_Type type, string? tagName, string format, object?[]? args)
    {
        var text = GetCurDateTime() + TagPart(tagName) + LevelMarker(type) + format;
        var message = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, text, args) : text;
        Output(type, message, null);
    }

    private static string TagPart(string? tagName) => string.IsNullOrEmpty(tagName) ? string.Empty : "[" + tagName + "]";

    private static string LevelMarker(Log_Type type) => type switch
    {
        Log_Type.LT_Debug => "[Debug]:",
        Log_Type.LT_Info => "[Info]:",
        Log_Type.LT_Warn => "[Warn]:",
        _ => "[Error]:",
    };

    private static string GetCurDateTime() =>
        Clock().ToString("[yyyy-MM-dd HH:mm:ss:ffff]", CultureInfo.InvariantCulture);

    private static void Output(Log_Type type, string msg, Exception? exception) => OnOutput?.Invoke(type, msg, exception);

    private static bool CheckFlag(int bits) => (flag & bits) == bits;

    private static void LogSystemOutputDelegationFun(Log_Type type, string msg, Exception? exception)
    {
        lock (Gate)
        {
            if (!CheckFlag(FlagOutput) || string.Equals(msg, LastMsg, StringComparison.Ordinal))
            {
                return;
            }

            LastMsg = msg;
            if (!PrintLog)
            {
                if (CheckFlag(FlagConsole) && type == Log_Type.LT_Error && IsEditor)
                {
                    WriteConsoleError(msg, exception);
                }

                return;
            }

            if (CheckFlag(FlagBuffer))
            {
                StrLogInfo.Append(msg).Append('\n');
                if (exception != null)
                {
                    StrLogInfo.Append(exception).Append('\n');
                }
            }

            CheckVisualLogLen();
            WriteFile(msg, exception);
            if (bEnableConsoleLog && CheckFlag(FlagConsole) && IsEditor)
            {
                WriteConsole(type, msg, exception);
            }
        }
    }

    private static void WriteFile(string msg, Exception? exception)
    {
        if (!bEnableFileLog || !CheckFlag(FlagFile) || streamWriter == null)
        {
            return;
        }

        try
        {
            streamWriter.Write(msg);
            streamWriter.Write("\r\n");
            if (exception != null)
            {
                streamWriter.Write(exception.ToString());
                streamWriter.Write("\r\n");
            }

            streamWriter.Flush();
        }
        catch (IOException e)
        {
            // A full or vanished disk must not turn every later log call into an error for its caller.
            CloseWriter();
            EngineLog.LogError($"Log file {StrLogPath} could not be written, file logging stops: {e.Message}");
        }
    }

    private static void CloseWriter()
    {
        var writer = streamWriter;
        streamWriter = null;
        try
        {
            // Closing flushes what is still buffered, which fails again on a full disk.
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    private static void WriteConsole(Log_Type type, string msg, Exception? exception)
    {
        switch (type)
        {
            case Log_Type.LT_Warn:
                EngineLog.LogWarning(msg);
                break;
            case Log_Type.LT_Error:
                WriteConsoleError(msg, exception);
                break;
            default:
                EngineLog.Log(msg);
                break;
        }
    }

    private static void WriteConsoleError(string msg, Exception? exception)
    {
        if (exception != null)
        {
            EngineLog.Write(LogChannel.Exception, msg + "\n" + exception);
        }
        else
        {
            EngineLog.LogError(msg);
        }
    }

    private static void CheckVisualLogLen()
    {
        if (!CheckFlag(FlagTrim) || StrLogInfo.Length <= VisualLogMaxLen)
        {
            return;
        }

        StrLogInfo.Remove(0, VisualLogMaxLen - VisualLogMinLen);
        EngineLog.Log("Clear Visual Log.");
    }
}
