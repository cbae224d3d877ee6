/*
 * Tests walking over an irregular floor, from the outline to a moving object. The constructor adds
 * the corner points to a collider, maps it onto a path-finding grid and blocks out a sofa.
 * FloorGrid.Route turns two world positions into a list of points, and WayPathFollower moves an
 * object along such a list frame by frame. With 0.05 seconds to a frame, distances and speeds can
 * be checked against frame counts.
 */
using System.Numerics;
using LuaFramework;

namespace PetHost.Host.Tests.Scene.Pathfinding;

/// <summary>An L-shaped floor 6 x 6 with its top-right quarter cut away, mapped onto the grid; a walker follows the routes.</summary>
public sealed class FloorWalkTests : IDisposable
{
    private readonly SceneWorld world = new(frameStep: 0.05);
    private readonly FloorGrid grid;

    public FloorWalkTests()
    {
        var floor = new IrregularCollider2D();
        foreach (var (x, z) in new (float, float)[] { (0, 0), (6, 0), (6, 3), (3, 3), (3, 6), (0, 6) })
        {
            floor.AddPoint(new Vector3(x, 0f, z));
        }

        grid = new FloorGrid(new AStarAlgorithm(), floor) { clearance = 0.1f };

        // A sofa across the foot of the L, open only at its near and far ends.
        grid.Block(new Vector3(4.5f, 0f, 1.5f), new Vector3(0.6f, 1f, 2.2f));
    }

    [Fact]
    public void A_route_runs_from_the_walker_round_the_furniture_to_the_goal_over_the_floor()
    {
        var from = new Vector3(1f, 0.2f, 1f);
        var to = new Vector3(5.5f, 0f, 1.5f);

        var route = grid.Route(from, to);

        Assert.Equal(from, route[0]);
        // The goal is given at height 0 but reached at 0.2: the route keeps the walker's height
        // throughout its last point.
        Assert.Equal(to with { Y = 0.2f }, route[^1]);
        Assert.All(route, p => Assert.True(grid.IsWalkable(p), $"{p} is off the floor or on the sofa"));
        var cell = grid.CellSize;
        for (var i = 1; i < route.Length; i++)
        {
            // Neighbouring cells are one cell apart; the extra half allows for the route's exact
            // ends, which need not lie on a cell's centre.
            Assert.InRange(MathF.Abs(route[i].X - route[i - 1].X), 0f, (cell.X * 1.5f) + 0.01f);
            Assert.InRange(MathF.Abs(route[i].Z - route[i - 1].Z), 0f, (cell.Y * 1.5f) + 0.01f);
        }

        // Round one end of the sofa: past z 0.4 or 2.6.
        Assert.Contains(route, p => MathF.Abs(p.X - 4.5f) < 0.5f && (p.Z < 0.4f || p.Z > 2.6f));
    }

    [Fact]
    public void A_goal_off_the_floor_is_walked_to_its_nearest_free_cell_and_a_walled_off_goal_not_at_all()
    {
        // (5, 5) lies in the quarter that was cut away, from x 3 and z 3 upwards.
        var notch = grid.Route(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f));
        Assert.True(grid.IsWalkable(notch[^1]));
        // The notch's nearest floor is its left side, 2 away, beside (3, 5).
        Assert.True(Vector3.Distance(notch[^1], new Vector3(3f, 0f, 5f)) < 0.5f, $"ends at {notch[^1]}");

        // The two blocks cover x 1.8 to 2.2 up to z 3.1, and z 3.3 to 3.7 up to x 3.1, shutting
        // the start into its corner. The strip of 0.2 between them must not count as a way out. An
        // unreachable goal gives an empty route, not null.
        grid.Block(new Vector3(2f, 0f, 1.5f), new Vector3(0.4f, 1f, 3.2f));
        grid.Block(new Vector3(1.5f, 0f, 3.5f), new Vector3(3.2f, 1f, 0.4f));
        Assert.Empty(grid.Route(new Vector3(1f, 0f, 1f), new Vector3(5.5f, 0f, 1.5f)));
    }

    [Fact]
    public void The_walker_arrives_at_the_goal_once_and_stops_there()
    {
        var cat = world.World.CreateObject("Cat");
        cat.Transform.Position = new Vector3(1f, 0f, 1f);
        var walker = cat.AddComponent<WayPathFollower>();
        walker.speed = 2f;
        var arrivals = 0;
        walker.onArrived = () => arrivals++;
        var route = grid.Route(cat.Transform.Position, new Vector3(5.5f, 0f, 1.5f));
        // The summed segment lengths, divided by the speed of 2, give the expected walking time.
        var length = route.Zip(route.Skip(1), Vector3.Distance).Sum();

        walker.Walk(route);
        var frames = world.World.PumpUntil(() => !walker.IsWalking, 400);

        Assert.Equal(1, arrivals);
        Assert.Equal(route[^1], cat.Transform.Position);
        // The upper bound allows two frames of 0.05 seconds beyond the exact time.
        Assert.InRange(frames * 0.05f, length / 2f, (length / 2f) + 0.1f);
        // Kept to show that the finished walker neither moves, turns nor reports its arrival again
        // in the next 20 frames.
        var heading = cat.Transform.Forward;
        world.Step(20);
        Assert.Equal(1, arrivals);
        Assert.Equal(route[^1], cat.Transform.Position);
        Assert.Equal(heading, cat.Transform.Forward);
    }

    [Fact]
    public void A_new_route_replaces_the_old_one_and_stopping_ends_the_walk_without_arriving()
    {
        var cat = world.World.CreateObject("Cat");
        var walker = cat.AddComponent<WayPathFollower>();
        var arrivals = 0;
        walker.onArrived = () => arrivals++;

        walker.Walk([Vector3.Zero, new Vector3(10f, 0f, 0f)]);
        world.Step(10);
        // The new route begins where the walker is now and turns from x to z, so progress along z
        // can only come from it.
        walker.Walk([cat.Transform.Position, new Vector3(cat.Transform.Position.X, 0f, 3f)]);
        world.Step(10);
        var stoppedAt = cat.Transform.Position;
        walker.Stop();
        world.Step(10);

        Assert.Equal(0, arrivals);
        Assert.Equal(stoppedAt, cat.Transform.Position);
        // Z shows that the second route was followed, and the small X that the first one was
        // dropped early.
        Assert.True(stoppedAt.Z > 0.5f && stoppedAt.X < 1f, $"at {stoppedAt}");
    }

    public void Dispose() => world.Dispose();
}
