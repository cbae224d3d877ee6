using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.UI;

/// <summary>Screen rectangles of UI nodes and point tests against them.</summary>
public static class UIGeometry
{
    /// <summary>
    /// The screen rectangle (pixels, origin bottom left) that bounds a node's world corners. Overlay canvases
    /// map world units to screen pixels, so for their nodes this is where they are drawn.
    /// </summary>
    public static Rect ScreenRect(RectTransform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var local = node.Rect;
        var matrix = node.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), matrix);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), matrix);
        var c = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), matrix);
        var d = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), matrix);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Whether a screen point lies inside a node's rectangle, edges included, as seen by an event camera
    /// (none for overlay canvases). Rotated nodes are tested in their own plane.
    /// </summary>
    public static bool RectangleContainsScreenPoint(RectTransform node, Vector2 screenPoint, Component? eventCamera = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        _ = eventCamera;
        var local = node.InverseTransformPoint(new Vector3(screenPoint, 0f));
        var rect = node.Rect;
        return local.X >= rect.XMin && local.X <= rect.XMax && local.Y >= rect.YMin && local.Y <= rect.YMax;
    }
}
