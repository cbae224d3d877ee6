using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    /// <summary>The collider that was hit (null in a default value).</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>The unit surface normal at the hit point, facing back towards the ray's origin.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>The distance from the ray's origin to the hit point.</summary>
    public float Distance { get; } = distance;

    /// <summary>The transform of the hit collider's object.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the hit collider, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
