namespace com.Log.plugin.log;

/// <summary>Severity of a log message.</summary>
public enum Log_Type
{
    LT_Debug = 0,
    LT_Info = 1,
    LT_Warn = 2,
    LT_Error = 3,

    /// <summary>Reserved; no log operation produces it.</summary>
    LT_Assert = 4,
}
