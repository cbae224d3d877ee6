using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.Physics;

/// <summary>What a character controller ran into during a move.</summary>
public sealed class ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
{
    /// <summary>The controller that moved.</summary>
    public CharacterController Controller { get; } = controller;

    /// <summary>The collider it ran into.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The contact point on that collider's surface, in world space.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>The surface normal at the contact, pointing towards the controller.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>The unit direction of the move.</summary>
    public Vector3 MoveDirection { get; } = moveDirection;

    /// <summary>How far the move asked to go.</summary>
    public float MoveLength { get; } = moveLength;

    /// <summary>The object that was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The transform of the object that was hit.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the collider that was hit, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
