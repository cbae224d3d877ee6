using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.UI;

/// <summary>What the immediate-mode pass of one world remembers between calls: control numbering, the pressed control and open scroll views.</summary>
internal sealed class ImmediateModeState
{
    public int Frame { get; set; } = -1;

    /// <summary>The number the next control of this pass gets.</summary>
    public int NextControl { get; set; }

    /// <summary>The control the left button went down on, or -1.</summary>
    public int PressedControl { get; set; } = -1;

    /// <summary>Open scroll views: their visible area on screen (top-left pixels) and the offset they add to controls inside.</summary>
    public Stack<(Rect Clip, Vector2 Offset)> Groups { get; } = new();

    /// <summary>Screen rectangles (bottom-left pixels) the boxes, buttons and scroll views of the pass at <see cref="Frame"/> cover.</summary>
    private List<Rect> covering = [];

    /// <summary>The same for the pass before, which input early in a frame sees as the overlay on screen.</summary>
    private List<Rect> previousCovering = [];

    private int previousFrame = -1;

    /// <summary>Starts the pass of <paramref name="frame"/>: controls are numbered afresh and scroll views left open are dropped.</summary>
    public void BeginPass(int frame)
    {
        (previousCovering, covering) = (covering, previousCovering);
        covering.Clear();
        previousFrame = Frame;
        Frame = frame;
        NextControl = 0;
        Groups.Clear();
    }

    /// <summary>Records that a control of this pass covers <paramref name="screen"/>.</summary>
    public void Cover(Rect screen) => covering.Add(screen);

    /// <summary>
    /// Whether a control drawn in this frame's pass or the last frame's covers the point; an overlay that stopped
    /// drawing covers nothing from the frame after.
    /// </summary>
    public bool Covers(Vector2 screenPoint, int frame) =>
        (Frame >= frame - 1 && covering.Exists(r => r.Contains(screenPoint)))
        || (previousFrame >= frame - 1 && previousCovering.Exists(r => r.Contains(screenPoint)));
}
