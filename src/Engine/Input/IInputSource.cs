namespace PetHost.Engine.Input;

/// <summary>
/// Where pointer, touch and key state comes from (a window backend, injected test input, or nothing). The
/// frame loop polls it once, first thing in each frame, so every component reads the same "this frame"
/// state for the rest of the frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Takes in the input that arrived since the previous frame.</summary>
    void Poll();

    /// <summary>This frame's pointer, touch and key state; none for a source that has no input at all.</summary>
    InputState? State { get; }
}
