using System.Runtime.CompilerServices;
using PetHost.Engine.Core;

namespace PetHost.Engine.Physics;

/// <summary>
/// The 2D colliders of one world that take part and their trigger pass, run each fixed step after the 3D
/// one: a pair with a 2D body on at least one side (not the same body) and a trigger on at least one side
/// reports enter, stay and exit to the behaviours of both objects.
/// </summary>
public sealed class Physics2DScene
{
    private static readonly ConditionalWeakTable<World, Physics2DScene> Scenes = [];

    private readonly List<Collider2D> colliders = [];
    private readonly ContactTracker<Collider2D> contacts = new(Report);

    private Physics2DScene(World world)
    {
        World = world;
        world.AddSystem(FramePhase.FixedStep, Step, order: 1);
    }

    /// <summary>The world these colliders belong to.</summary>
    public World World { get; }

    /// <summary>The 2D colliders taking part now, in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>The 2D physics of a world, made the first time it is asked for.</summary>
    public static Physics2DScene For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Scenes.GetValue(world, static w => new Physics2DScene(w));
    }

    /// <summary>Runs one trigger pass now; the world runs it every fixed step.</summary>
    public void Step()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            var bodyA = a.AttachedRigidbody;
            var shapeA = a.GetWorldShape();
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                var bodyB = b.AttachedRigidbody;
                if ((a.IsTrigger || b.IsTrigger) && (bodyA is not null || bodyB is not null) && !ReferenceEquals(bodyA, bodyB)
                    && Overlap.Test(shapeA, b.GetWorldShape(), out var point))
                {
                    contacts.Found(a, b, new ContactInfo(true, point));
                }
            }
        }

        contacts.EndStep();
    }

    internal void Register(Collider2D collider)
    {
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }
    }

    internal void Unregister(Collider2D collider)
    {
        colliders.Remove(collider);
        contacts.Forget(collider);
    }

    private static void Report(Collider2D a, Collider2D b, ContactInfo contact, ContactStage stage)
    {
        Deliver(a, b, stage);
        Deliver(b, a, stage);
    }

    private static void Deliver(Collider2D self, Collider2D other, ContactStage stage)
    {
        if (!self.IsAlive || self.AttachedObject is not { IsAlive: true } obj)
        {
            return;
        }

        foreach (var handler in obj.GetComponents<ITrigger2DHandler>())
        {
            HandlerCalls.Invoke(handler, h =>
            {
                switch (stage)
                {
                    case ContactStage.Enter:
                        h.OnTriggerEnter2D(other);
                        break;
                    case ContactStage.Stay:
                        h.OnTriggerStay2D(other);
                        break;
                    default:
                        h.OnTriggerExit2D(other);
                        break;
                }
            });
        }
    }
}
