using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.Physics;

/// <summary>What a collision callback learns: the other collider and where the two touch.</summary>
public sealed class Collision(Collider collider, Vector3 contactPoint)
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>An approximate point where the two colliders touch, in world space.</summary>
    public Vector3 ContactPoint { get; } = contactPoint;

    /// <summary>The other object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other object's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
