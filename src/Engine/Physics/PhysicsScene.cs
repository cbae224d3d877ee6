using System.Runtime.CompilerServices;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Physics;

/// <summary>
/// The colliders of one world that take part (enabled, on active objects), the ray queries against them
/// and the contact pass that runs each fixed step.
/// </summary>
/// <remarks>
/// Each fixed step every pair of colliders with a rigid body on at least one side is tested for overlap.
/// A pair where either collider is a trigger reports trigger callbacks, else collision callbacks, to the
/// behaviours of both objects: all enters of the step first, then stays, then exits. A collider that is
/// disabled, deactivated or destroyed while touching reports its exits at once.
/// </remarks>
public sealed class PhysicsScene
{
    private static readonly ConditionalWeakTable<World, PhysicsScene> Scenes = [];

    private readonly List<Collider> colliders = [];
    private readonly ContactTracker<Collider> contacts = new(Report);
    private readonly List<Rigidbody?> bodies = [];
    private readonly List<WorldShape> shapes = [];

    private PhysicsScene(World world)
    {
        World = world;
        world.AddSystem(FramePhase.FixedStep, Step);
    }

    /// <summary>The world these colliders belong to.</summary>
    public World World { get; }

    /// <summary>The colliders taking part now, in the order they were enabled.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The physics of a world, made the first time it is asked for.</summary>
    public static PhysicsScene For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Scenes.GetValue(world, static w => new PhysicsScene(w));
    }

    /// <summary>The nearest hit along the ray within maxDistance on the layers of layerMask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        hit = default;
        var found = false;
        foreach (var collider in colliders)
        {
            if (Accepts(collider, layerMask, hitTriggers) && collider.Raycast(ray, out var candidate, maxDistance) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every hit along the ray within maxDistance on the layers of layerMask, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in colliders)
        {
            if (Accepts(collider, layerMask, hitTriggers) && collider.Raycast(ray, out var hit, maxDistance))
            {
                hits.Add(hit);
            }
        }

        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }

    /// <summary>Runs one contact pass now; the world runs it every fixed step.</summary>
    public void Step()
    {
        // Bodies and world shapes are looked up once per collider, not once per pair.
        bodies.Clear();
        shapes.Clear();
        foreach (var collider in colliders)
        {
            bodies.Add(collider.AttachedRigidbody);
            shapes.Add(collider.GetWorldShape());
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                var isTrigger = a.IsTrigger || b.IsTrigger;
                if (Interacts(bodies[i], bodies[j], isTrigger) && Overlap.Test(shapes[i], shapes[j], out var point))
                {
                    contacts.Found(a, b, new ContactInfo(isTrigger, point));
                }
            }
        }

        contacts.EndStep();
    }

    internal void Register(Collider collider)
    {
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }
    }

    internal void Unregister(Collider collider)
    {
        colliders.Remove(collider);
        contacts.Forget(collider);
    }

    private static bool Accepts(Collider collider, int layerMask, bool hitTriggers) =>
        (hitTriggers || !collider.IsTrigger) && (layerMask & (1 << collider.Layer)) != 0;

    /// <summary>
    /// Contacts need a body on one side and never pair colliders of one body; collisions also need a body
    /// that is not kinematic.
    /// </summary>
    private static bool Interacts(Rigidbody? a, Rigidbody? b, bool isTrigger)
    {
        if ((a is null && b is null) || ReferenceEquals(a, b))
        {
            return false;
        }

        return isTrigger || a is { IsKinematic: false } || b is { IsKinematic: false };
    }

    private static void Report(Collider a, Collider b, ContactInfo contact, ContactStage stage)
    {
        Deliver(a, b, contact, stage);
        Deliver(b, a, contact, stage);
    }

    /// <summary>Calls the handlers on self's object, naming the other collider.</summary>
    private static void Deliver(Collider self, Collider other, ContactInfo contact, ContactStage stage)
    {
        if (!self.IsAlive || self.AttachedObject is not { IsAlive: true } obj)
        {
            return;
        }

        if (contact.IsTrigger)
        {
            foreach (var handler in obj.GetComponents<ITriggerHandler>())
            {
                HandlerCalls.Invoke(handler, h => Call(h, other, stage));
            }

            return;
        }

        Collision? collision = null;
        foreach (var handler in obj.GetComponents<ICollisionHandler>())
        {
            collision ??= new Collision(other, contact.Point);
            HandlerCalls.Invoke(handler, h => Call(h, collision, stage));
        }
    }

    private static void Call(ITriggerHandler handler, Collider other, ContactStage stage)
    {
        switch (stage)
        {
            case ContactStage.Enter:
                handler.OnTriggerEnter(other);
                break;
            case ContactStage.Stay:
                handler.OnTriggerStay(other);
                break;
            default:
                handler.OnTriggerExit(other);
                break;
        }
    }

    private static void Call(ICollisionHandler handler, Collision collision, ContactStage stage)
    {
        switch (stage)
        {
            case ContactStage.Enter:
                handler.OnCollisionEnter(collision);
                break;
            case ContactStage.Stay:
                handler.OnCollisionStay(collision);
                break;
            default:
                handler.OnCollisionExit(collision);
                break;
        }
    }
}
