namespace PetHost.Engine.Input;

/// <summary>One press or release of a mouse button or a key, as a device reported it between two frames.</summary>
public readonly record struct InputEdge(bool IsKey, int Code, bool Down)
{
    /// <summary>A press (down) or release of mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public static InputEdge Button(int button, bool down) => new(false, button, down);

    /// <summary>A press (down) or release of a key.</summary>
    public static InputEdge Key(KeyCode key, bool down) => new(true, (int)key, down);
}
