using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Assets;

/// <summary>
/// Collects the errors the engine console receives on the creating thread only, so tests running in
/// parallel on other threads do not leak into each other's captures.
/// </summary>
internal sealed class ErrorLogCapture : IDisposable
{
    private readonly int threadId = Environment.CurrentManagedThreadId;
    private readonly List<string> errors = [];

    public ErrorLogCapture() => EngineLog.MessageLogged += OnMessage;

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (errors)
            {
                return [.. errors];
            }
        }
    }

    public void Dispose() => EngineLog.MessageLogged -= OnMessage;

    private void OnMessage(LogChannel channel, string message)
    {
        if (channel is LogChannel.Error or LogChannel.Exception && Environment.CurrentManagedThreadId == threadId)
        {
            lock (errors)
            {
                errors.Add(message);
            }
        }
    }
}
