using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Physics;

/// <summary>A box collider: an axis-aligned box in the object's space, placed and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    [PersistentField]
    private Vector3 center;

    [PersistentField]
    private Vector3 size = Vector3.One;

    /// <summary>The box centre in the object's space.</summary>
    public Vector3 Center { get => center; set => center = value; }

    /// <summary>The box size in the object's space (1 x 1 x 1 by default, a unit cube).</summary>
    public Vector3 Size { get => size; set => size = value; }

    internal override WorldShape GetWorldShape() =>
        WorldShape.Box(Transform.TransformPoint(Center), Transform.Rotation, Vector3.Abs(Size) * 0.5f * WorldScale);

    internal override bool IntersectRay(Ray ray, float maxDistance, out float distance, out Vector3 normal) =>
        RayTests.Box(ray, GetWorldShape(), maxDistance, out distance, out normal);
}
