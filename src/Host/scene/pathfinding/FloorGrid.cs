using System.Numerics;

namespace LuaFramework;

/// <summary>
/// Lays the path finder's 31 x 31 grid over a floor: the floor polygon's bounding box (x and z of scene
/// positions) is cut into 31 x 31 cells, and a cell is free when its centre lies on the floor and outside
/// every blocked footprint widened by <see cref="clearance"/>. Routes come back as scene positions from the
/// walker to the goal.
/// </summary>
/// <remarks>The grid's obstacles are written again before each route, so other users of the same path finder cannot leave theirs behind.</remarks>
public sealed class FloorGrid
{
    private readonly List<(Vector2 Min, Vector2 Max)> blocks = [];

    /// <summary>Makes a grid over floor on finder's cells; the floor needs at least three points.</summary>
    public FloorGrid(AStarAlgorithm finder, IrregularCollider2D floor)
    {
        ArgumentNullException.ThrowIfNull(finder);
        ArgumentNullException.ThrowIfNull(floor);
        if (floor.pointList.Count < 3)
        {
            throw new ArgumentException("A floor needs at least three corners.", nameof(floor));
        }

        Finder = finder;
        Floor = floor;
    }

    public AStarAlgorithm Finder { get; }

    public IrregularCollider2D Floor { get; }

    /// <summary>How far a walker keeps from a blocked footprint (its own half width).</summary>
    public float clearance;

    /// <summary>Size of one cell along x and z.</summary>
    public Vector2 CellSize => (Floor.max - Floor.min) / new Vector2(AStarAlgorithm.Width, AStarAlgorithm.Height);

    /// <summary>Blocks the footprint (x and z) of a box of size centred at center, such as a piece of furniture.</summary>
    public void Block(Vector3 center, Vector3 size)
    {
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f;
        var middle = new Vector2(center.X, center.Z);
        blocks.Add((middle - half, middle + half));
    }

    public void ClearBlocks() => blocks.Clear();

    /// <summary>Marks every cell of the path finder free or an obstacle for this floor.</summary>
    public void Apply()
    {
        for (var x = 0; x < AStarAlgorithm.Width; x++)
        {
            for (var y = 0; y < AStarAlgorithm.Height; y++)
            {
                Finder.GetAStarPoint(x, y).mIsObstacle = !IsWalkable(Centre(x, y));
            }
        }
    }

    /// <summary>The cell under a scene position, clamped to the grid.</summary>
    public AStarPoint CellAt(Vector3 position)
    {
        var size = CellSize;
        var x = Math.Clamp((int)MathF.Floor((position.X - Floor.min.X) / size.X), 0, AStarAlgorithm.Width - 1);
        var y = Math.Clamp((int)MathF.Floor((position.Z - Floor.min.Y) / size.Y), 0, AStarAlgorithm.Height - 1);
        return Finder.GetAStarPoint(x, y);
    }

    /// <summary>The centre of a cell as a scene position at height y.</summary>
    public Vector3 PositionOf(AStarPoint cell, float y)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var centre = Centre(cell.mPositionX, cell.mPositionY);
        return new Vector3(centre.X, y, centre.Y);
    }

    /// <summary>Whether a scene position is on the floor and off every blocked footprint.</summary>
    public bool IsWalkable(Vector3 position) => IsWalkable(new Vector2(position.X, position.Z));

    /// <summary>
    /// The way from one scene position to another round the blocked footprints, as positions at from's
    /// height: from itself, the centres of the cells between, and the goal (the nearest free cell's centre
    /// when the goal itself is not walkable). Empty when the goal cannot be reached; just the goal when both
    /// lie in one cell.
    /// </summary>
    public Vector3[] Route(Vector3 from, Vector3 to)
    {
        Apply();
        var start = NearestFree(CellAt(from));
        var goal = NearestFree(CellAt(to));
        if (start is null || goal is null)
        {
            return [];
        }

        var end = IsWalkable(to) && ReferenceEquals(CellAt(to), goal) ? to with { Y = from.Y } : PositionOf(goal, from.Y);
        if (ReferenceEquals(start, goal))
        {
            return [from, end];
        }

        var path = Finder.FindPath(start, goal);
        if (path is null || path.Count < 2)
        {
            return [];
        }

        // The path runs goal first; the walker's own cell is replaced by where it stands.
        var points = new Vector3[path.Count];
        points[0] = from;
        for (var i = 1; i < path.Count - 1; i++)
        {
            points[i] = PositionOf(path[path.Count - 1 - i], from.Y);
        }

        points[^1] = end;
        return points;
    }

    private bool IsWalkable(Vector2 point)
    {
        if (!Floor.CheckInner(new Vector3(point.X, 0f, point.Y)))
        {
            return false;
        }

        foreach (var (min, max) in blocks)
        {
            if (point.X > min.X - clearance && point.X < max.X + clearance && point.Y > min.Y - clearance && point.Y < max.Y + clearance)
            {
                return false;
            }
        }

        return true;
    }

    private Vector2 Centre(int x, int y) => Floor.min + ((new Vector2(x, y) + new Vector2(0.5f)) * CellSize);

    /// <summary>The free cell closest to cell in steps (itself when free), or none on a grid with no free cell.</summary>
    private AStarPoint? NearestFree(AStarPoint cell)
    {
        if (!cell.mIsObstacle)
        {
            return cell;
        }

        AStarPoint? best = null;
        var bestDistance = int.MaxValue;
        foreach (var candidate in Finder.mPointGrid)
        {
            var distance = Math.Abs(candidate.mPositionX - cell.mPositionX) + Math.Abs(candidate.mPositionY - cell.mPositionY);
            if (!candidate.mIsObstacle && distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        return best;
    }
}
