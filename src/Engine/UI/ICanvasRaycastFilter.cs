using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.UI;

/// <summary>
/// A component that decides where the graphics of its object (and of the objects below it) can be hit. The
/// graphic raycaster asks every filter on a candidate graphic's object and its ancestors; one false answer
/// lets the press pass to whatever lies behind.
/// </summary>
public interface ICanvasRaycastFilter
{
    /// <summary>
    /// Whether a pointer at a screen point (pixels, origin bottom left) hits here. The event camera is none
    /// for screen-space overlay canvases.
    /// </summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Component? eventCamera);
}
