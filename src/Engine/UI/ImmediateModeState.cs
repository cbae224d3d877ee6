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
}
