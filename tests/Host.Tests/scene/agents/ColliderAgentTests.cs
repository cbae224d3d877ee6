/*
 * Moves colliders in and out of contact and checks which callbacks the agents raise, for 3D
 * bodies, a character controller and 2D bodies. Each handler adds a short text with the other
 * object's name to a shared list. The tests compare the whole list, so a missing, repeated or
 * misplaced event fails them.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Physics;

namespace PetHost.Host.Tests.Scene.Agents;

public sealed class ColliderAgentTests : IDisposable
{
    private readonly SceneWorld world = new();
    private readonly List<string> log = [];

    [Fact]
    public void Collisions_and_triggers_reach_the_callbacks_until_they_are_removed()
    {
        var ball = world.World.CreateObject("Ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var agent = ball.AddComponent<ColliderAgent>();
        agent.onCollisionEnter += c => log.Add("hit " + c.SceneObject.Name);
        agent.onCollisionExit += c => log.Add("left " + c.SceneObject.Name);
        agent.onTriggerEnter += c => log.Add("in " + c.SceneObject.Name);
        var box = world.World.CreateObject("Box");
        // Box and Zone stand 5 units either side of the origin, so the ball at the origin touches
        // neither and each visit is a separate contact.
        box.Transform.Position = new Vector3(5f, 0f, 0f);
        box.AddComponent<BoxCollider>();
        var zone = world.World.CreateObject("Zone");
        zone.Transform.Position = new Vector3(-5f, 0f, 0f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;

        ball.Transform.Position = new Vector3(4.5f, 0f, 0f);
        // Frames must run after each move, or the ball would leave again before the contact was
        // noticed.
        world.Step(2);
        ball.Transform.Position = Vector3.Zero;
        world.Step(2);
        ball.Transform.Position = new Vector3(-4.5f, 0f, 0f);
        world.Step(2);
        // Assigning null drops the handler added above, so the second visit to Zone must add
        // nothing to the list.
        agent.onTriggerEnter = null;
        ball.Transform.Position = Vector3.Zero;
        world.Step(2);
        ball.Transform.Position = new Vector3(-4.5f, 0f, 0f);
        world.Step(2);

        Assert.Equal(["hit Box", "left Box", "in Zone"], log);
    }

    [Fact]
    public void A_walking_controller_reports_what_it_ran_into()
    {
        var cat = world.World.CreateObject("Cat");
        var controller = cat.AddComponent<CharacterController>();
        cat.AddComponent<ColliderAgent>().onControllerColliderHit = hit => log.Add("bumped " + hit.SceneObject.Name);
        var sofa = world.World.CreateObject("Sofa");
        sofa.Transform.Position = new Vector3(0f, 0f, 3f);
        sofa.AddComponent<BoxCollider>();

        // No frame is stepped here: the hit has to be reported during Move itself.
        controller.Move(new Vector3(0f, 0f, 4f));

        Assert.Equal(["bumped Sofa"], log);
        // The move asks for 4 but ends at 2, one unit short of the sofa's centre at 3, where the
        // two shapes meet.
        Assert.Equal(2f, cat.Transform.Position.Z, 2);
    }

    [Fact]
    public void Entering_a_2d_trigger_is_relayed()
    {
        var toy = world.World.CreateObject("Toy");
        toy.AddComponent<CircleCollider2D>();
        toy.AddComponent<Rigidbody2D>();
        toy.AddComponent<ColliderAgent2D>().onCollision2DEnter = other => log.Add("entered " + other.SceneObject.Name);
        var basket = world.World.CreateObject("Basket");
        basket.Transform.Position = new Vector3(10f, 0f, 0f);
        basket.AddComponent<BoxCollider2D>().IsTrigger = true;
        // These frames run with the two apart, so the overlap that follows counts as an entry.
        world.Step(2);

        // Here the trigger is moved onto the toy, while the toy carries the Rigidbody2D and the
        // agent.
        basket.Transform.Position = Vector3.Zero;
        world.Step(3);

        Assert.Equal(["entered Basket"], log);
    }

    public void Dispose() => world.Dispose();
}
