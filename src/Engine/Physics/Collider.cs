using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Physics;

/// <summary>
/// A shape on a scene object that rays hit and that touches other colliders. It takes part while it is
/// enabled and its object is active; placement follows the object's position, rotation and scale.
/// </summary>
public abstract class Collider : Behaviour
{
    [PersistentField]
    private bool isTrigger;

    /// <summary>
    /// A trigger reports overlaps (<see cref="ITriggerHandler"/>) instead of collisions
    /// (<see cref="ICollisionHandler"/>); rays still hit it unless the query leaves triggers out.
    /// </summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    /// <summary>The rigid body on this object or its nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The layer of this collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Casts a ray against this collider alone, ignoring its layer and trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (IsAlive && ray.Direction != Vector3.Zero && IntersectRay(ray, maxDistance, out var distance, out var normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>The closest point of this collider's volume to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => GetWorldShape().ClosestPoint(position);

    /// <summary>The first crossing of the ray into the collider within maxDistance, with the outward surface normal.</summary>
    internal abstract bool IntersectRay(Ray ray, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>The collider's volume in world space for overlap tests.</summary>
    internal abstract WorldShape GetWorldShape();

    /// <inheritdoc/>
    protected internal override void OnEnable() => PhysicsScene.For(SceneObject.World).Register(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => PhysicsScene.For(SceneObject.World).Unregister(this);

    /// <summary>The absolute scale of the object, used to size shapes in world space.</summary>
    private protected Vector3 WorldScale => Vector3.Abs(Transform.LossyScale);
}
