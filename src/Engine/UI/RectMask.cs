using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.UI;

/// <summary>
/// Clips the objects below it to its rectangle: their graphics draw only inside it and pointers outside it
/// pass through them. Masks inside masks clip to the overlap of all of them. The clip is the screen rectangle
/// that bounds the mask's node, so a rotated mask clips to its bounding box.
/// </summary>
[RequiresRectTransform]
public sealed class RectMask : Behaviour, ICanvasRaycastFilter
{
    /// <summary>The screen rectangle (pixels, origin bottom left) its children are clipped to.</summary>
    public Rect ClipRect => UIGeometry.ScreenRect((RectTransform)Transform);

    /// <summary>Pointers hit the graphics below it only inside its rectangle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Component? eventCamera) =>
        UIGeometry.RectangleContainsScreenPoint((RectTransform)Transform, screenPoint, eventCamera);

    /// <summary>The overlap of an outer clip (none: the whole screen) with this mask's rectangle.</summary>
    internal Rect Narrow(Rect? outer)
    {
        var own = ClipRect;
        if (outer is not { } o)
        {
            return own;
        }

        var xMin = MathF.Max(o.XMin, own.XMin);
        var yMin = MathF.Max(o.YMin, own.YMin);
        // An empty overlap keeps a zero size at its corner rather than a negative one.
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, MathF.Min(o.XMax, own.XMax)), MathF.Max(yMin, MathF.Min(o.YMax, own.YMax)));
    }
}
