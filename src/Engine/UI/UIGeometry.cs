using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.UI;

/// <summary>Screen rectangles of UI nodes and point tests against them.</summary>
public static class UIGeometry
{
    /// <summary>
    /// The screen rectangle (pixels, origin bottom left) that bounds a node's world corners. Overlay canvases
    /// map world units to screen pixels, so for their nodes this is where they are drawn; for the nodes of a
    /// world-space canvas the corners are seen through its camera (an empty rectangle when one is behind it).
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
        if (WorldCameraOf(node) is { } camera)
        {
            a = camera.WorldToScreenPoint(a);
            b = camera.WorldToScreenPoint(b);
            c = camera.WorldToScreenPoint(c);
            d = camera.WorldToScreenPoint(d);
            if (a.Z <= 0f || b.Z <= 0f || c.Z <= 0f || d.Z <= 0f)
            {
                return default;
            }
        }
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
        if (WorldCameraOf(node) is not null)
        {
            var seen = ScreenRect(node);
            return seen.Width > 0f && screenPoint.X >= seen.XMin && screenPoint.X <= seen.XMax && screenPoint.Y >= seen.YMin && screenPoint.Y <= seen.YMax;
        }

        var local = node.InverseTransformPoint(new Vector3(screenPoint, 0f));
        var rect = node.Rect;
        return local.X >= rect.XMin && local.X <= rect.XMax && local.Y >= rect.YMin && local.Y <= rect.YMax;
    }

    /// <summary>
    /// Screen pixels per canvas unit at a node: its scale for overlay canvases; for a world-space canvas its
    /// world size per unit as its camera sees it at the node's distance.
    /// </summary>
    public static float PixelsPerUnit(RectTransform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var scale = Math.Abs(node.LossyScale.Y) is var s && s > 0f ? s : 1f;
        if (WorldCameraOf(node) is not { } camera)
        {
            return scale;
        }

        var position = node.Position;
        var at = camera.WorldToScreenPoint(position);
        var above = camera.WorldToScreenPoint(position + camera.Transform.Up);
        // Behind the camera nothing is seen; the plain scale keeps text sizes valid there.
        return at.Z > 0f && above.Y != at.Y ? scale * Math.Abs(above.Y - at.Y) : scale;
    }

    /// <summary>The camera drawing the world-space canvas a node belongs to; none for overlay canvases.</summary>
    internal static Camera? WorldCameraOf(Transform node)
    {
        Canvas? root = null;
        for (Transform? at = node; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
            {
                root = canvas;
            }
        }

        return root?.DrawingCamera;
    }
}
