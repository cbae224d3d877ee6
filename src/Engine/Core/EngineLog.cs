using System.Globalization;

namespace PetHost.Engine.Core;

/// <summary>
/// The engine console: information, warning, error and exception channels, written to standard error
/// with the channel named.
/// </summary>
/// <remarks>
/// <see cref="LogEnabled"/> switches the engine's own output off, as the boot does on devices. Unlike the
/// phone, errors and exceptions still reach standard error with the switch off, so a failing run always
/// explains itself; only information and warnings go silent.
/// <para>The writer, the switch and the handlers are the current world's host's (see <see cref="WorldSlot{T}"/>):
/// a host's world has a console of its own, a copy of the process-wide one when first used; every other world
/// and code outside any world use the process-wide console.</para>
/// </remarks>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static readonly WorldSlot<LogSink> Sinks = new();
    private static readonly LogSink ProcessWide = new() { Writer = Console.Error };

    /// <summary>The switch for the engine's own log output; on by default.</summary>
    public static bool LogEnabled
    {
        get => Sink.LogEnabled;
        set => OwnSink().LogEnabled = value;
    }

    /// <summary>
    /// Raised for every message on every channel, whatever <see cref="LogEnabled"/> says, so in-memory
    /// sinks (the error overlay, tests) see everything. Handlers run on the caller's thread.
    /// </summary>
    public static event Action<LogChannel, string>? MessageLogged
    {
        add
        {
            var sink = OwnSink();
            lock (Gate)
            {
                sink.Handlers += value;
            }
        }

        remove
        {
            // Removed wherever it was added, even when another world is current now.
            lock (Gate)
            {
                foreach (var sink in Sinks.All().Append(ProcessWide))
                {
                    sink.Handlers -= value;
                }
            }
        }
    }

    /// <summary>Where console lines go (standard error unless a host or a test redirects it).</summary>
    public static TextWriter Writer
    {
        get => Sink.Writer ?? ProcessWide.Writer!;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var sink = OwnSink();
            lock (Gate)
            {
                sink.Writer = value;
            }
        }
    }

    private static LogSink Sink => World.Current is { HoldsOwnSlots: true } ? OwnSink() : ProcessWide;

    /// <summary>Writes to the information channel; numbers are formatted with the invariant culture.</summary>
    public static void Log(object? message) => Write(LogChannel.Info, Format(message));

    /// <summary>Writes to the warning channel.</summary>
    public static void LogWarning(object? message) => Write(LogChannel.Warning, Format(message));

    /// <summary>Writes to the error channel, which stays audible with <see cref="LogEnabled"/> off.</summary>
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

    /// <summary>Tells the listeners, then writes "[channel] message" unless the channel is muted.</summary>
    public static void Write(LogChannel channel, string message)
    {
        var sink = Sink;
        sink.Handlers?.Invoke(channel, message);
        var audible = sink.LogEnabled || channel is LogChannel.Error or LogChannel.Exception;
        if (!audible)
        {
            return;
        }

        lock (Gate)
        {
            var writer = sink.Writer ?? ProcessWide.Writer!;
            writer.WriteLine($"[{ChannelName(channel)}] {message}");
            writer.Flush();
        }
    }

    /// <summary>The console changes go to: a host's world's own (made on first use), else the process-wide one.</summary>
    private static LogSink OwnSink()
    {
        lock (Gate)
        {
            // A host's console starts as a copy of the process-wide one, so it writes where that did and its listeners hear it.
            return World.Current is { HoldsOwnSlots: true }
                ? Sinks.GetOrCreate(static () => new LogSink { Writer = ProcessWide.Writer, LogEnabled = ProcessWide.LogEnabled, Handlers = ProcessWide.Handlers })
                : ProcessWide;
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

    /// <summary>One host's console: where lines go, the switch, and who listens.</summary>
    private sealed class LogSink
    {
        public TextWriter? Writer { get; set; }

        public bool LogEnabled { get; set; } = true;

        public Action<LogChannel, string>? Handlers { get; set; }
    }
}
