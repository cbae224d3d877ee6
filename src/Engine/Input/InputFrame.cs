using System.Numerics;
using System.Text;

namespace PetHost.Engine.Input;

/// <summary>
/// What a device reports for one frame, before edges are worked out: the pointer, the buttons and keys held,
/// the wheel turned and the text typed since the last frame, the fingers down. Positions are screen pixels,
/// origin bottom left, y up. A backend fills one each poll; tests fill one to inject input.
/// </summary>
public sealed class InputFrame
{
    /// <summary>The mouse pointer's position.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Left (0), right (1) and middle (2) mouse buttons held.</summary>
    public bool[] MouseButtonsHeld { get; } = new bool[InputState.MouseButtonCount];

    /// <summary>Wheel movement since the last frame (y positive away from the user).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Keys held.</summary>
    public HashSet<KeyCode> KeysHeld { get; } = [];

    /// <summary>Fingers down: id, position and pressure (1 where the device cannot tell).</summary>
    public List<(int Id, Vector2 Position, float Pressure)> Touches { get; } = [];

    /// <summary>Characters typed since the last frame.</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>
    /// The presses and releases since the last frame, in order, for devices that report them one by one (see
    /// <see cref="InputEdgeQueue"/>): a press and release inside one frame then still count as both edges.
    /// Sources that only report what is held leave it empty.
    /// </summary>
    public List<InputEdge> Edges { get; } = [];

    /// <summary>Forgets the per-frame quantities (wheel, typed text, edges) and keeps what is held.</summary>
    public void ClearMotion()
    {
        Scroll = Vector2.Zero;
        Typed.Clear();
        Edges.Clear();
    }
}
