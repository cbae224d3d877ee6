/*
 * Tests the clickable board that DoPlayer builds and the walker that crosses it. The constructor
 * prepares the plane and the camera, adds the component and steps once so that the board is laid
 * out. The tests then click a cube or call FindPath, let frames pass, and read the path list and
 * the start and end cells. A frame is 0.1 seconds, which turns walking time into step counts.
 */
using System.Numerics;
using LuaFramework;

namespace PetHost.Host.Tests.Scene.Pathfinding;

// The board shares the process's path finder; its tests run one after another.
[Collection(PathFinderCollection.Name)]
public sealed class DoPlayerTests : IDisposable
{
    private readonly SceneWorld world = new(frameStep: 0.1);
    private readonly DoPlayer player;

    public DoPlayerTests()
    {
        // The plane comes first, since the board hangs its cubes under it and they are expected on
        // its layer, 20.
        world.World.CreateObject("Plane").Layer = 20;
        // Cubes stand at x 0 to 19 and y 0 to 9, so (9.5, 4.5) looks at the middle of the board.
        world.AddMainCamera(new Vector3(9.5f, 4.5f, -20f));
        player = world.World.CreateObject("Board").AddComponent<DoPlayer>();
        world.Step();
    }

    [Fact]
    public void The_board_lays_out_twenty_by_ten_clickable_cubes_and_the_walls_under_the_plane()
    {
        var plane = world.World.Find("Plane")!;

        Assert.Equal(200, plane.Transform.Children.Count(c => c.SceneObject.GetComponent<Cube>() is not null));
        // 20 * 10 = 200 clickable cubes plus 15 wall cubes.
        Assert.Equal(215, plane.Transform.ChildCount);
        Assert.True(AStarAlgorithm.GetInsatnce.GetAStarPoint(9, 4).mIsObstacle);
        Assert.All(plane.Transform.Children, c => Assert.Equal(20, c.SceneObject.Layer));
        var corner = plane.Transform.Children.Single(c => c.Position == new Vector3(19, 9, 0));
        Assert.NotNull(corner.SceneObject.GetComponent<Cube>());
        Assert.Equal(new Vector3(0.9f), corner.LocalScale);
    }

    [Fact]
    public void A_clicked_cube_becomes_the_target_and_the_walker_steps_there_then_stops()
    {
        var camera = world.World.Find("Main Camera")!.GetComponent<PetHost.Engine.Cameras.Camera>()!;
        var screen = camera.WorldToScreenPoint(new Vector3(3, 2, 0));
        // Press and release are sent at the same spot, projected from the cube's world position,
        // to make a click.
        world.Mouse(screen.X, screen.Y, held: true);
        world.Mouse(screen.X, screen.Y, held: false);

        Assert.Equal((3, 2), (player.mTargetX, player.mTargetY));
        // The list includes the walker's own cell, so there is one step fewer than entries. From
        // (0, 0) to (3, 2) even diagonal moves need at least 3.
        var steps = player.mPathPosList.Count - 1;
        Assert.True(steps >= 3);
        Assert.All(player.mPathPosList, p => Assert.NotNull(p.mMarker));

        // A step takes 0.7 seconds, or 7 frames; a path of 3 steps gets about 21, plus 10 spare to
        // show that the walker stays put.
        world.Step((int)MathF.Ceiling(steps * 0.7f / 0.1f) + 10);

        // Cells are dropped as they are passed, so only the target and its marker remain.
        Assert.Single(player.mPathPosList);
        Assert.Same(player.mEndPos, player.mStartPos);
        Assert.Equal((3, 2), (player.mStartPos!.mPositionX, player.mStartPos.mPositionY));
        Assert.Single(world.World.Find("Plane")!.Transform.Children, c => c.SceneObject.Name == "Marker");
    }

    [Fact]
    public void Clicking_the_walkers_own_cell_leaves_no_path()
    {
        player.FindPath(0, 0);

        Assert.Empty(player.mPathPosList);
        world.Step(10);
        Assert.Equal((0, 0), (player.mStartPos!.mPositionX, player.mStartPos.mPositionY));
    }

    public void Dispose() => world.Dispose();
}

/// <summary>
/// Holds no fixture; it only names the group whose tests xunit must not run in parallel.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PathFinderCollection
{
    public const string Name = "process path finder";
}
