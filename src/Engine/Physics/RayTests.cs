/*
 * Solves each shape for the distance along the ray at which its surface is first met, then derives
 * the normal there. The box test works in the box's own frame, the sphere test solves a quadratic,
 * and the triangle test uses barycentric coordinates. Distances are multiples of the ray
 * direction's length, so they are world distances only for a unit direction. Results count only
 * when a method returns true.
 */
using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Physics;

/// <summary>
/// Ray intersections with world shapes. A ray that starts inside a box or sphere does not hit it: hits
/// are where the ray enters a surface.
/// </summary>
internal static class RayTests
{
    private const float Epsilon = 1e-7f;

    public static bool Box(Ray ray, in WorldShape box, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var inverse = Quaternion.Inverse(box.Rotation);
        var origin = Vector3.Transform(ray.Origin - box.Center, inverse);
        var direction = Vector3.Transform(ray.Direction, inverse);
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var half = box.HalfExtents[axis];
            // A ray parallel to this pair of faces never crosses them, so it misses if it starts
            // outside them and otherwise leaves the interval unchanged. Dividing by such a small d
            // would be unstable.
            if (MathF.Abs(d) < Epsilon)
            {
                if (o < -half || o > half)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-half - o) / d;
            var t2 = (half - o) / d;
            var near = MathF.Min(t1, t2);
            var far = MathF.Max(t1, t2);
            // The ray is inside the box only once it has entered all three slabs, so the latest
            // entry wins and its axis gives the face. With half 1, o -3 and d 1, near is 2, far is
            // 4 and the sign is -1, the face towards the origin.
            if (near > enter)
            {
                enter = near;
                enterAxis = axis;
                enterSign = d > 0 ? -1f : 1f;
            }

            exit = MathF.Min(exit, far);
            if (enter > exit)
            {
                return false;
            }
        }

        // A negative entry means the box is behind the ray or around its origin.
        if (enterAxis < 0 || enter < 0f || enter > maxDistance)
        {
            return false;
        }

        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        normal = Vector3.Transform(localNormal, box.Rotation);
        distance = enter;
        return true;
    }

    public static bool Sphere(Ray ray, Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var offset = ray.Origin - center;
        // The quadratic's leading term is left out as 1, which requires a unit ray direction.
        var b = Vector3.Dot(offset, ray.Direction);
        var c = offset.LengthSquared() - (radius * radius);
        if (c < 0f)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        // The smaller root is the entry point; it is negative when the sphere lies behind the
        // origin.
        var t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        // At radius zero the hit point is the centre, and normalizing that zero vector would give
        // NaN.
        normal = radius > 0f ? Vector3.Normalize(ray.GetPoint(t) - center) : -ray.Direction;
        return true;
    }

    /// <summary>Both faces of a triangle are hit; the normal faces back along the ray.</summary>
    public static bool Triangle(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var edge1 = b - a;
        var edge2 = c - a;
        var p = Vector3.Cross(ray.Direction, edge2);
        var determinant = Vector3.Dot(edge1, p);
        // Near zero, the ray is parallel to the triangle's plane or the triangle has almost no
        // area.
        if (MathF.Abs(determinant) < Epsilon)
        {
            return false;
        }

        var inverse = 1f / determinant;
        var s = ray.Origin - a;
        var u = Vector3.Dot(s, p) * inverse;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, edge1);
        var v = Vector3.Dot(ray.Direction, q) * inverse;
        // With u already in range, these two checks keep the point inside all three edges.
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        // No maximum is applied here, so callers must limit the distance themselves.
        distance = Vector3.Dot(edge2, q) * inverse;
        if (distance < 0f)
        {
            return false;
        }

        normal = Vector3.Normalize(Vector3.Cross(edge1, edge2));
        if (Vector3.Dot(normal, ray.Direction) > 0f)
        {
            normal = -normal;
        }

        return true;
    }
}
