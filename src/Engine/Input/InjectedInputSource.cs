namespace PetHost.Engine.Input;

/// <summary>
/// An input source driven by code: tests (and replays) set <see cref="Next"/>, and each poll applies it.
/// Held buttons, keys and touches stay until changed; wheel movement and typed text count for one frame.
/// </summary>
public sealed class InjectedInputSource : IInputSource
{
    /// <summary>What the next frame's device reports.</summary>
    public InputFrame Next { get; } = new();

    /// <summary>The state components read this frame.</summary>
    public InputState State { get; } = new();

    /// <inheritdoc/>
    public void Poll()
    {
        State.Apply(Next);
        Next.ClearMotion();
    }
}
