using System.Numerics;

namespace PetHost.Engine.Input;

/// <summary>
/// The input of the current frame as components read it: pointer, mouse buttons with their down and up
/// edges, wheel, keys, touches and typed text. It changes only when its source applies the next
/// <see cref="InputFrame"/> at the start of a frame, so every reader in a frame sees the same edges.
/// </summary>
/// <remarks>
/// The first touch also drives mouse button 0 and the pointer position, with the same down, held and up
/// edges in the same frames. Pointer ids for the event system: mouse buttons -1 (left), -2 (right),
/// -3 (middle) (see <see cref="PointerIdOfMouseButton"/>), touches by finger id from 0.
/// </remarks>
public sealed class InputState
{
    /// <summary>Mouse buttons tracked: left, right, middle.</summary>
    public const int MouseButtonCount = 3;

    private readonly bool[] buttonsHeld = new bool[MouseButtonCount];
    private readonly bool[] buttonsDown = new bool[MouseButtonCount];
    private readonly bool[] buttonsUp = new bool[MouseButtonCount];
    private readonly HashSet<KeyCode> keysHeld = [];
    private readonly HashSet<KeyCode> keysDown = [];
    private readonly HashSet<KeyCode> keysUp = [];
    private readonly List<Touch> touches = [];
    private Dictionary<int, Vector2> lastTouchPositions = [];
    private Dictionary<int, Vector2> previousTouchPositions = [];

    /// <summary>The pointer in screen pixels (origin bottom left, y up), with sub-pixel precision.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 MousePositionDelta { get; private set; }

    /// <summary>The wheel's movement this frame.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>This frame's touches, ended ones included for the frame they ended in, oldest first.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>The number of <see cref="Touches"/>.</summary>
    public int TouchCount => touches.Count;

    /// <summary>The characters typed this frame.</summary>
    public string InputString { get; private set; } = string.Empty;

    /// <summary>Whether any key or mouse button is held.</summary>
    public bool AnyKey => keysHeld.Count > 0 || buttonsHeld.Contains(true);

    /// <summary>The event system's pointer id of a mouse button: -1 left, -2 right, -3 middle.</summary>
    public static int PointerIdOfMouseButton(int button) => button is >= 0 and < MouseButtonCount
        ? -(button + 1)
        : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");

    /// <summary>Whether the button (0 left, 1 right, 2 middle) is held this frame.</summary>
    public bool GetMouseButton(int button) => InRange(button) && buttonsHeld[button];

    /// <summary>Whether the button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => InRange(button) && buttonsDown[button];

    /// <summary>Whether the button went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => InRange(button) && buttonsUp[button];

    /// <summary>Whether the key is held this frame.</summary>
    public bool GetKey(KeyCode key) => keysHeld.Contains(key);

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => keysDown.Contains(key);

    /// <summary>Whether the key went up this frame.</summary>
    public bool GetKeyUp(KeyCode key) => keysUp.Contains(key);

    /// <summary>A touch of this frame by index (0 the oldest).</summary>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Makes the next frame's state from what the device reported; edges are against the previous frame.</summary>
    public void Apply(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ApplyTouches(frame);

        var activeTouch = touches.FindIndex(t => t.Phase != TouchPhase.Ended);
        var firstTouchHeld = activeTouch >= 0;
        var position = touches.Count > 0 ? touches[Math.Max(activeTouch, 0)].Position : frame.MousePosition;
        MousePositionDelta = position - MousePosition;
        MousePosition = position;
        MouseScrollDelta = frame.Scroll;

        for (var b = 0; b < MouseButtonCount; b++)
        {
            var held = frame.MouseButtonsHeld[b] || (b == 0 && firstTouchHeld);
            buttonsDown[b] = held && !buttonsHeld[b];
            buttonsUp[b] = !held && buttonsHeld[b];
            buttonsHeld[b] = held;
        }

        keysDown.Clear();
        keysUp.Clear();

        // A press and its release inside one frame leave nothing held, yet the frame shows both edges.
        foreach (var edge in frame.Edges)
        {
            if (edge.IsKey)
            {
                (edge.Down ? keysDown : keysUp).Add((KeyCode)edge.Code);
            }
            else if (InRange(edge.Code))
            {
                (edge.Down ? buttonsDown : buttonsUp)[edge.Code] = true;
            }
        }

        foreach (var key in frame.KeysHeld)
        {
            if (!keysHeld.Contains(key))
            {
                keysDown.Add(key);
            }
        }

        foreach (var key in keysHeld)
        {
            if (!frame.KeysHeld.Contains(key))
            {
                keysUp.Add(key);
            }
        }

        keysHeld.Clear();
        keysHeld.UnionWith(frame.KeysHeld);
        InputString = frame.Typed.ToString();
    }

    private void ApplyTouches(InputFrame frame)
    {
        // The two maps swap roles each frame, so polling allocates nothing.
        (previousTouchPositions, lastTouchPositions) = (lastTouchPositions, previousTouchPositions);
        var previous = previousTouchPositions;
        touches.Clear();
        lastTouchPositions.Clear();
        foreach (var (id, position, pressure) in frame.Touches)
        {
            Touch touch;
            if (previous.Remove(id, out var last))
            {
                var delta = position - last;
                touch = new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pressure);
            }
            else
            {
                touch = new Touch(id, position, Vector2.Zero, TouchPhase.Began, pressure);
            }

            touches.Add(touch);
            lastTouchPositions[id] = position;
        }

        // Fingers that lifted are reported once more, as ended, where they were last seen.
        foreach (var (id, last) in previous)
        {
            touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended, 0f));
        }
    }

    private static bool InRange(int button) => button is >= 0 and < MouseButtonCount;
}
