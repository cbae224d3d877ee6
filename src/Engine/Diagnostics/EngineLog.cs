using System.Globalization;

namespace PetHost.Engine.Diagnostics;

/// <summary>
/// The engine console: information, warning, error and exception channels, written to standard error
/// with the channel named.
/// </summary>
/// <remarks>
/// <see cref="LogEnabled"/> switches the engine's own output off, as the boot does on devices. Unlike the
/// phone, errors and exceptions still reach standard error with the switch off, so a failing run always
/// explains itself; only information and warnings go silent.
/// </remarks>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static TextWriter writer = Console.Error;

    /// <summary>The global switch for the engine's own log output; on by default.</summary>
    public static bool LogEnabled { get; set; } = true;

    /// <summary>
    /// Raised for every message on every channel, whatever <see cref="LogEnabled"/> says, so in-memory
    /// sinks (the error overlay, tests) see everything. Handlers run on the caller's thread.
    /// </summary>
    public static event Action<LogChannel, string>? MessageLogged;

    /// <summary>Where console lines go (standard error unless a host or a test redirects it).</summary>
    public static TextWriter Writer
    {
        get => writer;
        set { lock (Gate) { writer = value ?? throw new ArgumentNullException(nameof(value)); } }
    }

    public static void Log(object? message) => Write(LogChannel.Info, Format(message));

    public static void LogWarning(object? message) => Write(LogChannel.Warning, Format(message));

    public static void LogError(object? message) => Write(LogChannel.Error, Format(message));

    /// <summary>Logs an exception with its type, message and stack.</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogChannel.Exception, exception.ToString());
    }

    /// <summary>Formats with the invariant culture, as every console line is.</summary>
    public static void LogFormat(LogChannel channel, string format, params object?[] args) =>
        Write(channel, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void Write(LogChannel channel, string message)
    {
        MessageLogged?.Invoke(channel, message);
        var audible = LogEnabled || channel is LogChannel.Error or LogChannel.Exception;
        if (!audible)
        {
            return;
        }

        lock (Gate)
        {
            writer.WriteLine($"[{ChannelName(channel)}] {message}");
            writer.Flush();
        }
    }

    private static string Format(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? string.Empty,
    };

    private static string ChannelName(LogChannel channel) => channel switch
    {
        LogChannel.Info => "info",
        LogChannel.Warning => "warning",
        LogChannel.Error => "error",
        _ => "exception",
    };
}
