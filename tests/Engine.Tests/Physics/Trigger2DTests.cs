/*
 * Checks trigger callbacks between 2D colliders. Add builds an object with a circle or box
 * collider, an optional Rigidbody2D and a Recorder2D, and the recorders write to one shared log.
 * Tests move or destroy objects, step the world and compare the log, whose order also shows which
 * object is told first.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Physics;

namespace PetHost.Engine.Tests.Physics;

public sealed class Trigger2DTests : IDisposable
{
    private readonly TestWorld test = new();
    private readonly List<string> log = [];

    [Fact]
    public void A_circle_body_crossing_a_turned_trigger_square_reports_enter_stay_exit_whatever_its_depth()
    {
        var zone = Add("Zone", Vector3.Zero, trigger: true);
        zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var ball = Add("Ball", new Vector3(1f, 0f, 7f), circle: true, body: true);

        // The turned square reaches 0.707 along x; the 0.25 circle at x 1 stops at 0.75.
        test.Step();
        Assert.Empty(log);

        // At x 0.9 the circle reaches in to 0.65, past the square's corner at 0.707. Two steps
        // give an enter and a stay, although the ball lies 7 away in z.
        ball.Transform.Position = new Vector3(0.9f, 0f, 7f);
        test.Step(2);
        ball.Transform.Position = new Vector3(1f, 0f, -3f);
        test.Step();

        Assert.Equal(
            [
                "Zone:enter:Ball", "Ball:enter:Zone",
                "Zone:stay:Ball", "Ball:stay:Zone",
                "Zone:exit:Ball", "Ball:exit:Zone",
            ],
            log);
    }

    [Fact]
    public void Solid_shapes_report_nothing_and_destroying_a_body_inside_a_trigger_sends_exit()
    {
        Add("Zone", Vector3.Zero, trigger: true);
        Add("Wall", new Vector3(0.3f, 0f, 0f));
        var ball = Add("Ball", new Vector3(-0.3f, 0f, 0f), circle: true, body: true);
        // The ball (x -0.55 to -0.05) overlaps the solid wall (from -0.2) as well as the zone, but
        // only the zone may report.
        test.Step();
        Assert.Equal(["Zone:enter:Ball", "Ball:enter:Zone"], log);
        log.Clear();

        EngineObject.DestroyImmediate(ball);
        test.Step();

        // The destroyed ball hears nothing itself, and the step adds no second exit.
        Assert.Equal(["Zone:exit:Ball"], log);
    }

    public void Dispose() => test.Dispose();

    private SceneObject Add(string name, Vector3 position, bool trigger = false, bool circle = false, bool body = false)
    {
        var obj = test.World.CreateObject(name);
        obj.Transform.Position = position;
        if (circle)
        {
            obj.AddComponent<CircleCollider2D>().Radius = 0.25f;
        }
        else
        {
            obj.AddComponent<BoxCollider2D>();
        }

        // Looked up by the base type, so one line serves both shapes.
        obj.GetComponent<Collider2D>()!.IsTrigger = trigger;
        if (body)
        {
            obj.AddComponent<Rigidbody2D>();
        }

        obj.AddComponent<Recorder2D>().Log = log;
        return obj;
    }

    private sealed class Recorder2D : Behaviour, ITrigger2DHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name}:enter:{other.Name}");

        public void OnTriggerStay2D(Collider2D other) => Log.Add($"{Name}:stay:{other.Name}");

        public void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name}:exit:{other.Name}");
    }
}
