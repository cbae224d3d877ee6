namespace PetHost.Engine.Input;

/// <summary>
/// Keeps every press and release a device reports between frames, in order, and hands them to frames so that
/// none is lost: a press and release inside one frame still give that frame both edges (a click, a key-down).
/// </summary>
/// <remarks>
/// A frame can show each button or key going down once and up once, down first. An edge that would break that
/// (a second click of the same button, a release followed by a new press) waits for the next frame, and so does
/// everything reported after it, so the order between controls is kept too.
/// </remarks>
public sealed class InputEdgeQueue
{
    private readonly Queue<InputEdge> waiting = new();
    private readonly HashSet<(bool, int)> held = [];
    private readonly HashSet<(bool, int)> releasedThisFrame = [];

    /// <summary>Edges reported and not handed to a frame yet.</summary>
    public int Count => waiting.Count;

    /// <summary>Takes one edge from the device; repeats of the state a control already has are dropped.</summary>
    public void Add(InputEdge edge) => waiting.Enqueue(edge);

    /// <summary>
    /// Moves the edges this frame can show into <paramref name="frame"/>'s <see cref="InputFrame.Edges"/> and sets
    /// its held buttons and keys to match; the rest wait.
    /// </summary>
    public void TakeFrame(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        releasedThisFrame.Clear();
        while (waiting.TryPeek(out var edge))
        {
            var control = (edge.IsKey, edge.Code);
            if (held.Contains(control) == edge.Down)
            {
                waiting.Dequeue();
                continue;
            }

            // Repeats were dropped, so edges alternate: only a press after this frame's release must wait.
            if (releasedThisFrame.Contains(control))
            {
                break;
            }

            waiting.Dequeue();
            if (edge.Down)
            {
                held.Add(control);
            }
            else
            {
                held.Remove(control);
                releasedThisFrame.Add(control);
            }

            frame.Edges.Add(edge);
        }

        for (var b = 0; b < frame.MouseButtonsHeld.Length; b++)
        {
            frame.MouseButtonsHeld[b] = held.Contains((false, b));
        }

        frame.KeysHeld.Clear();
        foreach (var (isKey, code) in held)
        {
            if (isKey)
            {
                frame.KeysHeld.Add((KeyCode)code);
            }
        }
    }
}
