using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Physics;

/// <summary>
/// An upright capsule that scripts walk with <see cref="Move"/>: the move is cut into steps of under half the
/// radius, and after each step the capsule is pushed out of every solid collider it entered, so it slides
/// along walls and stands on floors instead of passing through them. Each collider touched during a move is
/// reported once to the <see cref="IControllerColliderHitHandler"/> behaviours of the controller's object.
/// </summary>
/// <remarks>
/// Triggers and the colliders of the controller's own object and its children are not solid to it. For rays
/// it is its capsule; for contacts with other colliders it counts as the box around the capsule.
/// </remarks>
public sealed class CharacterController : Collider
{
    private const float Epsilon = 1e-5f;

    // Alternating projections between the capsule's core segment and a convex shape settle within a few rounds.
    private const int ClosestPointRounds = 6;

    private readonly List<ControllerColliderHit> hits = [];

    [PersistentField]
    private Vector3 center;

    [PersistentField]
    private float radius = 0.5f;

    [PersistentField]
    private float height = 2f;

    /// <summary>The capsule's centre in the object's space.</summary>
    public Vector3 Center { get => center; set => center = value; }

    /// <summary>The radius in the object's space (0.5 by default).</summary>
    public float Radius { get => radius; set => radius = value; }

    /// <summary>The full height, caps included, in the object's space (2 by default; never under twice the radius).</summary>
    public float Height { get => height; set => height = value; }

    /// <summary>Whether the last move ended touching something below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance actually moved by the last move over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by motion (world units) with collisions; returns where the move touched something.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        hits.Clear();
        CollisionFlags = CollisionFlags.None;
        var startPosition = Transform.Position;
        var length = motion.Length();
        var direction = length > 0f ? motion / length : Vector3.Zero;
        var radius = WorldRadius;
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (radius * 0.5f)));
        var step = motion / steps;
        var position = startPosition;
        for (var i = 0; i < steps; i++)
        {
            position += step;
            position = PushOut(position, step, direction, length);
        }

        Transform.Position = position;
        Velocity = Time.DeltaTime > 0f ? (position - startPosition) / Time.DeltaTime : Vector3.Zero;
        Report();
        return CollisionFlags;
    }

    internal override WorldShape GetWorldShape()
    {
        var (bottom, top, radius) = Core(Transform.Position);
        return WorldShape.Box((bottom + top) * 0.5f, Quaternion.Identity, new Vector3(radius, (Vector3.Distance(bottom, top) * 0.5f) + radius, radius));
    }

    internal override bool IntersectRay(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var (bottom, top, radius) = Core(Transform.Position);
        normal = Vector3.Zero;
        if (!CapsuleRay(ray, bottom, top, radius, out distance) || distance > maxDistance)
        {
            return false;
        }

        var point = ray.GetPoint(distance);
        normal = Vector3.Normalize(point - ClosestOnSegment(point, bottom, top));
        return true;
    }

    private float WorldRadius
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            return MathF.Max(Epsilon, MathF.Abs(Radius) * MathF.Max(scale.X, scale.Z));
        }
    }

    /// <summary>The ends of the capsule's core segment and its radius, in world space, with the object at position.</summary>
    private (Vector3 Bottom, Vector3 Top, float Radius) Core(Vector3 position)
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var radius = WorldRadius;
        var half = MathF.Max(0f, (MathF.Abs(Height) * scale.Y * 0.5f) - radius);
        var center = position + Vector3.Transform(Center * Transform.LossyScale, Transform.Rotation);
        return (center - (Vector3.UnitY * half), center + (Vector3.UnitY * half), radius);
    }

    private Vector3 PushOut(Vector3 position, Vector3 step, Vector3 direction, float length)
    {
        var colliders = PhysicsScene.For(SceneObject.World).Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var other = colliders[i];
            if (other.IsTrigger || ReferenceEquals(other, this) || other.Transform.IsChildOf(Transform))
            {
                continue;
            }

            var (bottom, top, radius) = Core(position);
            var shape = other.GetWorldShape();
            var (onCore, onShape) = ClosestPoints(shape, bottom, top);
            var gap = Vector3.Distance(onCore, onShape);
            if (gap >= radius)
            {
                continue;
            }

            // With the core inside the shape there is no gap to push along: undo the step's way in.
            var normal = gap > Epsilon ? (onCore - onShape) / gap
                : step.LengthSquared() > 0f ? -Vector3.Normalize(step) : Vector3.UnitY;
            position += normal * (radius - gap);
            Record(other, onShape, normal, direction, length);
        }

        return position;
    }

    private void Record(Collider other, Vector3 point, Vector3 normal, Vector3 direction, float length)
    {
        CollisionFlags |= normal.Y > 0.7f ? CollisionFlags.Below : normal.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
        foreach (var hit in hits)
        {
            if (ReferenceEquals(hit.Collider, other))
            {
                return;
            }
        }

        hits.Add(new ControllerColliderHit(this, other, point, normal, direction, length));
    }

    private void Report()
    {
        if (hits.Count == 0)
        {
            return;
        }

        var reported = hits.ToArray();
        foreach (var handler in SceneObject.GetComponents<IControllerColliderHitHandler>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            foreach (var hit in reported)
            {
                HandlerCalls.Invoke(handler, h => h.OnControllerColliderHit(hit));
            }
        }
    }

    private static (Vector3 OnCore, Vector3 OnShape) ClosestPoints(in WorldShape shape, Vector3 bottom, Vector3 top)
    {
        var onCore = ClosestOnSegment(shape.Center, bottom, top);
        var onShape = shape.ClosestPoint(onCore);
        for (var round = 0; round < ClosestPointRounds; round++)
        {
            onCore = ClosestOnSegment(onShape, bottom, top);
            onShape = shape.ClosestPoint(onCore);
        }

        return (onCore, onShape);
    }

    private static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < Epsilon)
        {
            return a;
        }

        return a + (ab * MathX.Clamp01(Vector3.Dot(point - a, ab) / lengthSquared));
    }

    /// <summary>The first entry of a ray (unit direction) into a capsule; a ray starting inside does not hit it.</summary>
    private static bool CapsuleRay(Ray ray, Vector3 a, Vector3 b, float radius, out float distance)
    {
        distance = 0f;
        var origin = ray.Origin;
        var direction = ray.Direction;
        var core = ClosestOnSegment(origin, a, b);
        if (Vector3.DistanceSquared(origin, core) <= radius * radius)
        {
            return false;
        }

        var ba = b - a;
        var oa = origin - a;
        var baba = Vector3.Dot(ba, ba);
        var bard = Vector3.Dot(ba, direction);
        var baoa = Vector3.Dot(ba, oa);
        var qa = baba - (bard * bard);
        if (qa > Epsilon)
        {
            var qb = (baba * Vector3.Dot(direction, oa)) - (baoa * bard);
            var qc = (baba * Vector3.Dot(oa, oa)) - (baoa * baoa) - (radius * radius * baba);
            var h = (qb * qb) - (qa * qc);
            if (h < 0f)
            {
                return false;
            }

            var t = (-qb - MathF.Sqrt(h)) / qa;
            var y = baoa + (t * bard);
            if (y > 0f && y < baba)
            {
                distance = t;
                return t >= 0f;
            }
        }

        var found = false;
        foreach (var cap in (ReadOnlySpan<Vector3>)[a, b])
        {
            if (RayTests.Sphere(ray, cap, radius, float.PositiveInfinity, out var t, out _) && (!found || t < distance))
            {
                distance = t;
                found = true;
            }
        }

        return found;
    }
}
