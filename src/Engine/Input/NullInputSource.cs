namespace PetHost.Engine.Input;

/// <summary>The headless input source: nothing is ever pressed.</summary>
public sealed class NullInputSource : IInputSource
{
    /// <inheritdoc/>
    public InputState? State => null;

    /// <inheritdoc/>
    public void Poll()
    {
    }
}
