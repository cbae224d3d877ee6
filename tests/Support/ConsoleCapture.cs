using PetHost.Engine.Core;

namespace PetHost.Tests.Support;

/// <summary>Records what reaches the engine console while it lives, and keeps it off standard error.</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly TextWriter previousWriter = EngineLog.Writer;
    private readonly List<(LogChannel Channel, string Text)> messages = [];

    public ConsoleCapture()
    {
        EngineLog.Writer = TextWriter.Null;
        EngineLog.MessageLogged += OnMessage;
    }

    /// <summary>
    /// What was recorded so far, in order. A copy: loading threads log while the test reads, and a list added to
    /// from two threads at once loses entries.
    /// </summary>
    public IReadOnlyList<(LogChannel Channel, string Text)> Messages
    {
        get
        {
            lock (messages)
            {
                return [.. messages];
            }
        }
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnMessage;
        EngineLog.Writer = previousWriter;
    }

    private void OnMessage(LogChannel channel, string text)
    {
        lock (messages)
        {
            messages.Add((channel, text));
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> and returns the messages the engine console received meanwhile, from any
    /// thread, that <paramref name="accept"/> takes (a test filters out what tests running beside it log).
    /// </summary>
    public static List<string> Collect(Func<LogChannel, string, bool> accept, Action action)
    {
        ArgumentNullException.ThrowIfNull(accept);
        ArgumentNullException.ThrowIfNull(action);
        var taken = new List<string>();
        void Listen(LogChannel channel, string message)
        {
            if (accept(channel, message))
            {
                lock (taken)
                {
                    taken.Add(message);
                }
            }
        }

        EngineLog.MessageLogged += Listen;
        try
        {
            action();
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }

        lock (taken)
        {
            return [.. taken];
        }
    }
}
