/*
 * Tests the grid search of AStarAlgorithm: its movement rules, its tie-breaking, its reuse and its
 * lifetime per world. A test marks cells as obstacles through GetAStarPoint, calls FindPath with
 * two cells of the same finder and compares coordinates. Paths come back target first and start
 * last, so expected lists read backwards. AssertWalkable states the movement rules once, for
 * routes whose exact cells are not spelled out.
 */
using LuaFramework;

namespace PetHost.Host.Tests.Scene.Pathfinding;

public sealed class AStarAlgorithmTests
{
    /// <summary>
    /// Two kinds of failure differ here: a target that is an obstacle or the start itself gives
    /// null, while a target that is free but walled in gives a path holding only the target.
    /// Callers must tell both from a real route.
    /// </summary>
    public static TheoryData<string, (int X, int Y)[], (int X, int Y), (int X, int Y), (int X, int Y)[]?> Cases => new()
    {
        // A straight neighbour is blocked, so the diagonal beside it is not taken.
        { "no corner cut", [(1, 0)], (0, 0), (1, 1), [(1, 1), (0, 1), (0, 0)] },
        // Down, up and left tie at F 4; down was opened first, so the route passes below the block.
        { "ties go to the earliest opened", [(6, 5)], (5, 5), (7, 5), [(7, 5), (7, 4), (6, 4), (5, 4), (5, 5)] },
        { "open diagonal", [], (0, 0), (1, 1), [(1, 1), (0, 0)] },
        { "enclosed target", Ring(10, 10), (0, 0), (10, 10), [(10, 10)] },
        { "target on an obstacle", [(3, 3)], (0, 0), (3, 3), null },
        { "target is the start", [], (2, 2), (2, 2), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Searches_follow_the_grid_rules(string name, (int X, int Y)[] obstacles, (int X, int Y) start, (int X, int Y) target, (int X, int Y)[]? expected)
    {
        var finder = new AStarAlgorithm();
        foreach (var (x, y) in obstacles)
        {
            finder.GetAStarPoint(x, y).mIsObstacle = true;
        }

        var path = finder.FindPath(finder.GetAStarPoint(start.X, start.Y), finder.GetAStarPoint(target.X, target.Y));

        // Checks for null first and with the case name, because the comparison that follows would
        // not say which case failed.
        Assert.True(expected is null ? path is null : path is not null, name);
        Assert.Equal(expected, path?.Select(p => (p.mPositionX, p.mPositionY)).ToArray());
    }

    [Fact]
    public void The_demonstration_walls_are_walked_round_without_touching_their_ends_diagonally()
    {
        // The world must exist before InitPoint, which creates a cube object for a wall cell as
        // well as marking it; the last assertion counts 15 of them.
        using var world = new SceneWorld();
        var finder = new AStarAlgorithm();
        finder.InitPoint();

        var path = finder.FindPath(finder.GetAStarPoint(0, 0), finder.GetAStarPoint(5, 4))!;

        Assert.Equal((5, 4), (path[0].mPositionX, path[0].mPositionY));
        Assert.Equal((0, 0), (path[^1].mPositionX, path[^1].mPositionY));
        // The route has to cross column 4 at y 1 or 7, so it goes round an end of the wall there
        // and not through it.
        Assert.Contains(path, p => p.mPositionX == 4 && p.mPositionY is 1 or 7);
        AssertWalkable(finder, path);
        Assert.Equal(15, world.World.RootObjects.Count(o => o.Name == "Cube"));
    }

    [Fact]
    public void A_second_search_starts_clean_and_finds_the_same_route()
    {
        var finder = new AStarAlgorithm();
        finder.GetAStarPoint(6, 5).mIsObstacle = true;
        var start = finder.GetAStarPoint(5, 5);
        var target = finder.GetAStarPoint(7, 5);

        // Points are turned into strings at once, since the cells are mutable objects that later
        // searches work on again.
        var first = finder.FindPath(start, target)!.Select(p => p.ToString()).ToArray();
        // A search in another region comes between the two equal ones, so values left over from it
        // would show up in the repeat.
        var elsewhere = finder.FindPath(finder.GetAStarPoint(30, 30), finder.GetAStarPoint(20, 28));
        var again = finder.FindPath(start, target)!.Select(p => p.ToString()).ToArray();

        Assert.NotNull(elsewhere);
        Assert.Equal(first, again);
        // Parent links are cleared on the whole grid once a search is over; a returned list must
        // therefore stand without them.
        Assert.All(Cells(finder), p => Assert.Null(p.mParentPoint));
    }

    [Fact]
    public void A_cell_stored_under_other_coordinates_is_refused()
    {
        var finder = new AStarAlgorithm();

        // The point says (1, 0) but is stored at (0, 0). Grid index and stored coordinates must
        // agree, because paths are read from the point's own coordinates.
        Assert.Throws<ArgumentException>(() => finder.InsertGridInfo(0, 0, new AStarPoint(1, 0)));
        finder.InsertGridInfo(1, 0, new AStarPoint(1, 0) { mIsObstacle = true });
        Assert.True(finder.GetAStarPoint(1, 0).mIsObstacle);
    }

    [Fact]
    public void Each_host_world_has_its_own_path_finder()
    {
        using var first = new PetHost.Engine.Core.World(new PetHost.Engine.Timing.ManualClock(0.02)) { HoldsOwnSlots = true };
        using var second = new PetHost.Engine.Core.World(new PetHost.Engine.Timing.ManualClock(0.02)) { HoldsOwnSlots = true };
        // Reads the shared finder while the given world is current; the scope ends when the method
        // returns, so the calls do not affect one another.
        AStarAlgorithm InWorld(PetHost.Engine.Core.World world)
        {
            using var scope = world.MakeCurrent();
            return AStarAlgorithm.GetInsatnce;
        }

        Assert.Same(InWorld(first), InWorld(first));
        Assert.NotSame(InWorld(first), InWorld(second));
    }

    /// <summary>Each step moves to a neighbour; no step enters an obstacle or passes diagonally beside one.</summary>
    internal static void AssertWalkable(AStarAlgorithm finder, IReadOnlyList<AStarPoint> path)
    {
        Assert.All(path, p => Assert.False(p.mIsObstacle));
        for (var i = 1; i < path.Count; i++)
        {
            int dx = path[i].mPositionX - path[i - 1].mPositionX, dy = path[i].mPositionY - path[i - 1].mPositionY;
            Assert.InRange(Math.Abs(dx), 0, 1);
            Assert.InRange(Math.Abs(dy), 0, 1);
            // A diagonal from (0, 0) to (1, 1) needs both (1, 0) and (0, 1) free, so both straight
            // neighbours are looked up.
            if (dx != 0 && dy != 0)
            {
                Assert.False(finder.GetAStarPoint(path[i - 1].mPositionX + dx, path[i - 1].mPositionY).mIsObstacle);
                Assert.False(finder.GetAStarPoint(path[i - 1].mPositionX, path[i - 1].mPositionY + dy).mIsObstacle);
            }
        }
    }

    private static IEnumerable<AStarPoint> Cells(AStarAlgorithm finder) => finder.mPointGrid.Cast<AStarPoint>();

    /// <summary>
    /// The eight cells around (x, y), diagonals included, which leaves the centre free but
    /// unreachable.
    /// </summary>
    private static (int X, int Y)[] Ring(int x, int y) =>
        [(x - 1, y - 1), (x, y - 1), (x + 1, y - 1), (x - 1, y), (x + 1, y), (x - 1, y + 1), (x, y + 1), (x + 1, y + 1)];
}
