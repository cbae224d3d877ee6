namespace PetHost.Engine.Input;

/// <summary>The headless input source: nothing is ever pressed.</summary>
public sealed class NullInputSource : IInputSource
{
    public InputState? State => null;

    public void Poll()
    {
    }
}
