using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;

namespace PetHost.Engine.UI;

/// <summary>
/// Clips the objects below it to its rectangle: their graphics draw only inside it and pointers outside it
/// pass through them. Masks inside masks clip to the overlap of all of them. A turned mask clips to its own outline.
/// </summary>
[RequiresRectTransform]
public sealed class RectMask : Behaviour, ICanvasRaycastFilter
{
    /// <summary>The screen rectangle (pixels, origin bottom left) its children are clipped to.</summary>
    public Rect ClipRect => UIGeometry.ScreenRect((RectTransform)Transform);

    /// <summary>Pointers hit the graphics below it only inside its rectangle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Component? eventCamera) =>
        UIGeometry.RectangleContainsScreenPoint((RectTransform)Transform, screenPoint, eventCamera);

    /// <summary>The outer clip narrowed by this mask: the rectangles' overlap, and its outline when it is turned.</summary>
    internal UIClip Narrow(UIClip outer)
    {
        var node = (RectTransform)Transform;
        var own = ClipRect;
        var shape = outer.Shape;
        if (UIPlacement.Of(node, own) is (_, not null))
        {
            var corners = node.GetWorldCorners();
            shape = new ClipShape(Flat(corners[0]), Flat(corners[1]), Flat(corners[2]), Flat(corners[3]), shape);
        }

        if (outer.Rect is not { } o)
        {
            return new UIClip(own, shape);
        }

        var xMin = MathF.Max(o.XMin, own.XMin);
        var yMin = MathF.Max(o.YMin, own.YMin);
        // An empty overlap keeps a zero size at its corner rather than a negative one.
        var rect = Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, MathF.Min(o.XMax, own.XMax)), MathF.Max(yMin, MathF.Min(o.YMax, own.YMax)));
        return new UIClip(rect, shape);
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
