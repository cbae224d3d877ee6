using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Physics;

/// <summary>A sphere collider; its world radius uses the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [PersistentField]
    private Vector3 center;

    [PersistentField]
    private float radius = 0.5f;

    /// <summary>The sphere centre in the object's space.</summary>
    public Vector3 Center { get => center; set => center = value; }

    /// <summary>The radius in the object's space (0.5 by default, fitting a unit cube).</summary>
    public float Radius { get => radius; set => radius = value; }

    internal override WorldShape GetWorldShape()
    {
        var scale = WorldScale;
        return WorldShape.Sphere(Transform.TransformPoint(Center), MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }

    internal override bool IntersectRay(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var shape = GetWorldShape();
        return RayTests.Sphere(ray, shape.Center, shape.Radius, maxDistance, out distance, out normal);
    }
}
