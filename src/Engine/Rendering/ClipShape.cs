using System.Numerics;

namespace PetHost.Engine.Rendering;

/// <summary>
/// The screen corners (y up, in order around the quad) of a turned clipping mask, and the turned masks
/// around it. A command clipped by it shows only where all of them overlap.
/// </summary>
public sealed record ClipShape(Vector2 A, Vector2 B, Vector2 C, Vector2 D, ClipShape? Outer)
{
    /// <summary>How many turned masks clip together: this one and those around it.</summary>
    public int Depth => 1 + (Outer?.Depth ?? 0);
}
