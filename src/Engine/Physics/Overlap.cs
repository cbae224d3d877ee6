/*
 * Decides whether two world volumes, each a sphere or an oriented box, touch, and estimates where.
 * Test first rejects pairs whose bounding spheres are apart, then picks an exact check by shape
 * kind, with BoxesOverlap handling two boxes. No state is kept between calls, and shapes that just
 * touch count as overlapping.
 */
using System.Numerics;

namespace PetHost.Engine.Physics;

/// <summary>Overlap tests between world shapes, with an approximate contact point.</summary>
internal static class Overlap
{
    private const float Epsilon = 1e-6f;

    /// <summary>Whether the shapes touch or overlap; the contact point lies between their closest points.</summary>
    public static bool Test(in WorldShape a, in WorldShape b, out Vector3 contact)
    {
        contact = default;
        var reach = BoundingRadius(a) + BoundingRadius(b);
        if (Vector3.DistanceSquared(a.Center, b.Center) > reach * reach)
        {
            return false;
        }

        bool touching;
        if (a.IsSphere && b.IsSphere)
        {
            // For two spheres the bounding radii are the real radii, so the distance check above
            // has already settled it.
            touching = true;
        }
        else if (a.IsSphere || b.IsSphere)
        {
            var sphere = a.IsSphere ? a : b;
            var closest = (a.IsSphere ? b : a).ClosestPoint(sphere.Center);
            touching = Vector3.DistanceSquared(closest, sphere.Center) <= sphere.Radius * sphere.Radius;
        }
        else
        {
            touching = BoxesOverlap(a, b);
        }

        if (touching)
        {
            // Midpoint of two surface or interior points: unit spheres centred at x 0 and 1.5 give
            // 1 and 0.5, so contact x is 0.75.
            contact = (a.ClosestPoint(b.Center) + b.ClosestPoint(a.Center)) * 0.5f;
        }

        return touching;
    }

    private static float BoundingRadius(in WorldShape shape) => shape.IsSphere ? shape.Radius : shape.HalfExtents.Length();

    /// <summary>Separating-axis test for two oriented boxes: their 3 + 3 face axes and 9 edge cross products.</summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> axesB = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        var between = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], between, a, axesA, b, axesB) || Separated(axesB[i], between, a, axesA, b, axesB))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Near-parallel edges give a cross product close to zero, which can't be
                // normalized reliably; the face axes already cover that case.
                if (axis.LengthSquared() > Epsilon && Separated(Vector3.Normalize(axis), between, a, axesA, b, axesB))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 between, in WorldShape a, ReadOnlySpan<Vector3> axesA, in WorldShape b, ReadOnlySpan<Vector3> axesB)
    {
        // The axis must have unit length, so that this distance and the projected half-widths
        // share one scale.
        var distance = MathF.Abs(Vector3.Dot(between, axis));
        return distance > Project(axis, a.HalfExtents, axesA) + Project(axis, b.HalfExtents, axesB);
    }

    /// <summary>
    /// Half the box's width along the axis: half extents (1, 2, 0.5) on unrotated axes, projected
    /// on (0.6, 0.8, 0), give 0.6 + 1.6 = 2.2.
    /// </summary>
    private static float Project(Vector3 axis, Vector3 halfExtents, ReadOnlySpan<Vector3> axes) =>
        (halfExtents.X * MathF.Abs(Vector3.Dot(axis, axes[0])))
        + (halfExtents.Y * MathF.Abs(Vector3.Dot(axis, axes[1])))
        + (halfExtents.Z * MathF.Abs(Vector3.Dot(axis, axes[2])));
}
