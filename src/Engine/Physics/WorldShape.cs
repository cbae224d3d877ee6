/*
 * Holds either shape in one value, with IsSphere telling which fields matter: a sphere leaves the
 * rotation at identity and the half extents at zero, a box leaves the radius at zero.
 */
using System.Numerics;

namespace PetHost.Engine.Physics;

/// <summary>A collider's volume in world space: a sphere or an oriented box.</summary>
internal readonly struct WorldShape
{
    private WorldShape(bool isSphere, Vector3 center, float radius, Quaternion rotation, Vector3 halfExtents)
    {
        IsSphere = isSphere;
        Center = center;
        Radius = radius;
        Rotation = rotation;
        HalfExtents = halfExtents;
    }

    public bool IsSphere { get; }

    public Vector3 Center { get; }

    public float Radius { get; }

    public Quaternion Rotation { get; }

    public Vector3 HalfExtents { get; }

    public static WorldShape Sphere(Vector3 center, float radius) => new(true, center, radius, Quaternion.Identity, Vector3.Zero);

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new(false, center, 0f, rotation, halfExtents);

    /// <summary>
    /// Returns the point itself when it is already inside the volume.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (IsSphere)
        {
            var offset = point - Center;
            var length = offset.Length();
            // Scales the offset back to the surface: radius 2 and length 5 give a factor of 0.4.
            return length <= Radius ? point : Center + (offset * (Radius / length));
        }

        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Rotation));
        // Clamping per axis works only in the box's unrotated frame, and needs half extents that
        // are not negative.
        var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        return Center + Vector3.Transform(clamped, Rotation);
    }
}
