using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.UI;

/// <summary>How a node's rectangle lands on screen when its node is turned, mirrored or skewed.</summary>
internal static class UIPlacement
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// The rectangle to draw and the placement to draw it through. An axis-aligned node draws its screen
    /// bounds with no placement. A turned node draws a rectangle of its on-screen size centred where its
    /// centre lands, through a map about that centre whose axes are the node's; none when an axis has
    /// collapsed to nothing, so nothing would show. A world-space canvas's nodes draw upright in the bounds
    /// their camera sees, whatever way they turn in the scene.
    /// </summary>
    public static (Rect Rect, Matrix3x2? Placement)? Of(RectTransform node, Rect bounds)
    {
        if (UIGeometry.WorldCameraOf(node) is not null)
        {
            return (bounds, null);
        }

        var matrix = node.LocalToWorldMatrix;
        var xAxis = new Vector2(matrix.M11, matrix.M12);
        var yAxis = new Vector2(matrix.M21, matrix.M22);
        if (MathF.Abs(xAxis.Y) <= Tolerance && MathF.Abs(yAxis.X) <= Tolerance && xAxis.X > 0f && yAxis.Y > 0f)
        {
            return (bounds, null);
        }

        var xScale = xAxis.Length();
        var yScale = yAxis.Length();
        if (xScale <= Tolerance || yScale <= Tolerance)
        {
            return null;
        }

        var local = node.Rect;
        var centre3 = Vector3.Transform(new Vector3(local.Center, 0f), matrix);
        var centre = new Vector2(centre3.X, centre3.Y);
        var size = new Vector2(local.Width * xScale, local.Height * yScale);
        var turn = new Matrix3x2(xAxis.X / xScale, xAxis.Y / xScale, yAxis.X / yScale, yAxis.Y / yScale, 0f, 0f);
        var placement = Matrix3x2.CreateTranslation(-centre) * turn * Matrix3x2.CreateTranslation(centre);
        return (new Rect(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y), placement);
    }
}
