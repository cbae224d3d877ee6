using PetHost.Engine.Core;

namespace PetHost.Tests.Support;

/// <summary>Records what reaches the engine console while it lives, and keeps it off standard error.</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly TextWriter previousWriter = EngineLog.Writer;

    public ConsoleCapture()
    {
        EngineLog.Writer = TextWriter.Null;
        EngineLog.MessageLogged += OnMessage;
    }

    public List<(LogChannel Channel, string Text)> Messages { get; } = [];

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnMessage;
        EngineLog.Writer = previousWriter;
    }

    private void OnMessage(LogChannel channel, string text) => Messages.Add((channel, text));
}
