namespace com.Log.plugin.log;

/// <summary>Receives every composed log message with its level and an optional exception.</summary>
public delegate void LogSystemOutputDelegation(Log_Type type, string msg, Exception? exception);
