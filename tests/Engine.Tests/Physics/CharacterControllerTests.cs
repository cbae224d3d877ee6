/*
 * Moves a CharacterController through small scenes and checks where it ends up, which collision
 * flags it returns and which hits it sends. The constructor puts the walker on a floor, tests add
 * obstacles through Box, and a HitRecorder on the walker's own object collects the callbacks
 * raised during Move. Nothing here steps the world: Move and the raycasts give their results at
 * once. xUnit builds a new instance for each test, so neither the world nor the hit list carries
 * over.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Physics;

namespace PetHost.Engine.Tests.Physics;

public sealed class CharacterControllerTests : IDisposable
{
    private readonly TestWorld test = new();
    private readonly CharacterController controller;
    private readonly HitRecorder hits;

    public CharacterControllerTests()
    {
        // A capsule of radius 0.5 and height 2 standing on the floor (its centre at y 1).
        var walker = test.World.CreateObject("Walker");
        walker.Transform.Position = new Vector3(0f, 1f, 0f);
        controller = walker.AddComponent<CharacterController>();
        hits = walker.AddComponent<HitRecorder>();
        // The floor is 1 thick and centred at y -0.5, so its top lies at y 0, just where the
        // capsule's lower end rests.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
    }

    [Fact]
    public void A_move_into_a_wall_stops_at_it_and_reports_the_wall_once()
    {
        var wall = Box("Wall", new Vector3(3f, 2f, 0f), new Vector3(1f, 4f, 4f));

        // The wall's near face is at x 3 - 0.5 = 2.5, so a capsule of radius 0.5 must stop with
        // its centre at x 2.
        var flags = controller.Move(new Vector3(5f, 0f, 0f));

        Assert.Equal(2f, controller.Transform.Position.X, 2);
        Assert.Equal(1f, controller.Transform.Position.Y, 2);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        var hit = Assert.Single(hits.Hits, h => h.Collider == wall);
        Assert.Equal(-1f, hit.Normal.X, 2);
        Assert.Equal(Vector3.UnitX, hit.MoveDirection);
        // The hit carries the length that was asked for, 5, not the 2 that was travelled.
        Assert.Equal(5f, hit.MoveLength);
    }

    [Fact]
    public void A_move_slanting_into_a_wall_slides_along_it()
    {
        Box("Wall", new Vector3(3f, 2f, 0f), new Vector3(1f, 4f, 40f));

        // Only the x part is blocked, at 2; the whole z part of 4 must survive the slide.
        controller.Move(new Vector3(5f, 0f, 4f));

        Assert.Equal(2f, controller.Transform.Position.X, 2);
        Assert.Equal(4f, controller.Transform.Position.Z, 2);
    }

    [Fact]
    public void Pressing_down_on_the_floor_stays_on_it_and_is_grounded()
    {
        var flags = controller.Move(new Vector3(0f, -1f, 0f));

        Assert.Equal(1f, controller.Transform.Position.Y, 2);
        Assert.True(controller.IsGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
    }

    [Fact]
    public void Triggers_and_its_own_children_do_not_stop_it()
    {
        Box("Gate", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 2f)).IsTrigger = true;
        var child = Box("Backpack", new Vector3(0.6f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        child.Transform.SetParent(controller.Transform);

        // The path crosses the gate (x 1.5 to 2.5) and starts with the backpack (x 0.4 to 0.8)
        // already inside the capsule. Rising by 0.5 leaves the floor, so no flag may be set.
        controller.Move(new Vector3(4f, 0.5f, 0f));

        Assert.True(Vector3.Distance(new Vector3(4f, 1.5f, 0f), controller.Transform.Position) < 1e-4f);
        Assert.Empty(hits.Hits);
        Assert.Equal(CollisionFlags.None, controller.CollisionFlags);
    }

    [Fact]
    public void Rays_hit_its_capsule()
    {
        // The full name is needed because plain Physics would resolve to this test namespace.
        Assert.True(PetHost.Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 1.2f, -10f), Vector3.UnitZ), out var side));
        Assert.Same(controller, side.Collider);
        Assert.Equal(-0.5f, side.Point.Z, 3);

        // Through the top cap (its sphere centred at y 1.5): 0.3 up, so 0.4 in front.
        Assert.True(controller.Raycast(new Ray(new Vector3(0f, 1.8f, -10f), Vector3.UnitZ), out var cap));
        Assert.Equal(-0.4f, cap.Point.Z, 3);

        // Over the top cap: the capsule's top is at y 2.
        Assert.True(controller.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out var top));
        Assert.Equal(2f, top.Point.Y, 3);
        // At x 0.6 the ray passes outside the radius of 0.5.
        Assert.False(controller.Raycast(new Ray(new Vector3(0.6f, 10f, 0f), -Vector3.UnitY), out _));
    }

    public void Dispose() => test.Dispose();

    private BoxCollider Box(string name, Vector3 position, Vector3 size)
    {
        var obj = test.World.CreateObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private sealed class HitRecorder : Behaviour, IControllerColliderHitHandler
    {
        public List<ControllerColliderHit> Hits { get; } = [];

        public void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);
    }
}
