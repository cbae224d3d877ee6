/*
 * Checks when 3D colliders report enter, stay and exit, and to whom. Add builds an object with a
 * collider, an optional Rigidbody and a ContactRecorder, and the recorders share one log, so its
 * lines show the order of callbacks across objects. Tests place objects, step the world and
 * compare the log, clearing it where only later events matter. Shapes keep their default size,
 * reaching 0.5 from the centre.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Physics;
using static PetHost.Engine.Tests.Cameras.CameraFixture;

namespace PetHost.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly TestWorld test = new();
    private readonly List<string> log = [];

    [Fact]
    public void A_body_moving_through_a_trigger_reports_enter_then_stays_then_exit_on_both_objects()
    {
        var zone = Add("Zone", Vector3.Zero, trigger: true);
        var ball = Add("Ball", new Vector3(5f, 0f, 0f), sphere: true, body: true);

        test.Step(3);
        Assert.Empty(log);

        ball.Transform.Position = new Vector3(0.8f, 0f, 0f);
        // At x 0.8 the ball reaches back to 0.3, inside the zone's edge at 0.5. Three steps give
        // one enter and two stays; of the two steps after it leaves, the first gives the exit and
        // the second nothing.
        test.Step(3);
        ball.Transform.Position = new Vector3(5f, 0f, 0f);
        test.Step(2);

        Assert.Equal(
            [
                "Zone:trigger-enter:Ball", "Ball:trigger-enter:Zone",
                "Zone:trigger-stay:Ball", "Ball:trigger-stay:Zone",
                "Zone:trigger-stay:Ball", "Ball:trigger-stay:Zone",
                "Zone:trigger-exit:Ball", "Ball:trigger-exit:Zone",
            ],
            log);
        Assert.Same(zone.GetComponent<BoxCollider>(), PhysicsScene.For(test.World).Colliders[0]);
    }

    [Fact]
    public void Touching_solids_report_collisions_with_the_other_collider_and_a_contact_point_between_them()
    {
        Add("Floor", Vector3.Zero);
        var crate = Add("Crate", new Vector3(0f, 0.9f, 0f), body: true);

        test.Step();

        Assert.Equal(["Floor:collision-enter:Crate", "Crate:collision-enter:Floor"], log);
        var collision = crate.GetComponent<ContactRecorder>()!.Collisions[0];
        Assert.Equal("Floor", collision.SceneObject.Name);
        // The floor's top is at 0.5 and the crate's underside at 0.4, so the middle of the overlap
        // is 0.45. The tolerance of 0.06 accepts a point anywhere in that layer.
        AssertNear(new Vector3(0f, 0.45f, 0f), collision.ContactPoint, 0.06f);
    }

    [Fact]
    public void Destroying_or_deactivating_an_object_while_touching_sends_exit_at_once()
    {
        Add("Zone", Vector3.Zero, trigger: true);
        var first = Add("First", new Vector3(-0.6f, 0f, 0f), body: true);
        // First ends at x -0.1 and Second begins at 0.2, so both touch the zone but not each
        // other, which keeps collision lines out of the log.
        var second = Add("Second", new Vector3(0.7f, 0f, 0f), sphere: true, body: true);
        test.Step();
        log.Clear();

        first.SetActive(false);
        // Compared before any step: the exit has to come from the deactivation itself. A
        // deactivated object still hears its own exit, while the destroyed one below does not.
        Assert.Equal(["Zone:trigger-exit:First", "First:trigger-exit:Zone"], log);
        log.Clear();

        EngineObject.DestroyImmediate(second);
        Assert.Equal(["Zone:trigger-exit:Second"], log);
        log.Clear();

        // Further steps must not report the same exits a second time.
        test.Step(2);
        Assert.Empty(log);

        // Back on, it enters again.
        first.SetActive(true);
        test.Step();
        Assert.Equal(["Zone:trigger-enter:First", "First:trigger-enter:Zone"], log);
    }

    [Fact]
    public void A_deferred_destroy_sends_exit_when_the_object_is_torn_down()
    {
        Add("Zone", Vector3.Zero, trigger: true);
        var ball = Add("Ball", Vector3.Zero, sphere: true, body: true);
        test.Step();
        log.Clear();

        EngineObject.Destroy(ball);
        test.Step();

        Assert.Contains("Zone:trigger-exit:Ball", log);
        // SkipWhile drops what came before the exit, so a stay earlier in the same step is allowed
        // but one after the exit is not.
        Assert.DoesNotContain("Zone:trigger-stay:Ball", log.SkipWhile(e => e != "Zone:trigger-exit:Ball"));
        test.Step();
        Assert.Equal("Zone:trigger-exit:Ball", log[^1]);
    }

    /// <summary>
    /// Null means that no event is expected. The fourth row has only a kinematic body, which is too
    /// little for a collision, yet the fifth shows that it is enough for a trigger.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string?> Pairings => new()
    {
        // first trigger, first body, second body, second kinematic, expected event on the first
        { false, false, false, false, null },
        { true, false, false, false, null },
        { false, false, true, false, "collision-enter" },
        { false, false, true, true, null },
        { true, false, true, true, "trigger-enter" },
        { false, true, true, true, "collision-enter" },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void Contacts_need_a_body_and_collisions_need_one_that_is_not_kinematic(bool firstTrigger, bool firstBody, bool secondBody, bool secondKinematic, string? expected)
    {
        Add("First", Vector3.Zero, trigger: firstTrigger, body: firstBody);
        var second = Add("Second", new Vector3(0.5f, 0f, 0f), body: secondBody);
        if (second.GetComponent<Rigidbody>() is { } body)
        {
            // Set before the first step, so the first contact test already sees the kinematic
            // state.
            body.IsKinematic = secondKinematic;
        }

        test.Step();

        Assert.Equal(expected is null ? [] : [$"First:{expected}:Second", $"Second:{expected}:First"], log);
    }

    [Fact]
    public void Colliders_of_one_body_never_touch_each_other_and_a_child_collider_uses_the_parent_body()
    {
        var body = Add("Body", Vector3.Zero, body: true);
        var limb = Add("Limb", new Vector3(0.5f, 0f, 0f));
        limb.Transform.SetParent(body.Transform);
        Add("Wall", new Vector3(1.2f, 0f, 0f));

        // Limb (x 0 to 1) overlaps both Body and Wall (from 0.7), while Body ends at 0.5, short of
        // the wall. The one pair left to report is therefore Limb and Wall.
        test.Step();

        Assert.Equal(["Limb:collision-enter:Wall", "Wall:collision-enter:Limb"], log);
        Assert.Same(body.GetComponent<Rigidbody>(), limb.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Rigid_body_constraints_read_the_numbers_scripts_pass()
    {
        var body = Add("Body", Vector3.Zero, body: true).GetComponent<Rigidbody>()!;
        // Casting a plain integer ties the test to the enum's numeric values, so renumbering the
        // members would break it.
        body.Constraints = (RigidbodyConstraints)116;

        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, body.Constraints);
        Assert.Equal(126, (int)RigidbodyConstraints.FreezeAll);
    }

    public void Dispose() => test.Dispose();

    private SceneObject Add(string name, Vector3 position, bool trigger = false, bool sphere = false, bool body = false)
    {
        var obj = test.World.CreateObject(name);
        obj.Transform.Position = position;
        Collider collider = sphere ? obj.AddComponent<SphereCollider>() : obj.AddComponent<BoxCollider>();
        collider.IsTrigger = trigger;
        if (body)
        {
            obj.AddComponent<Rigidbody>();
        }

        obj.AddComponent<ContactRecorder>().Log = log;
        return obj;
    }
}
