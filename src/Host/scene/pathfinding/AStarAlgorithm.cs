using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>
/// A* on a fixed 31 x 31 grid, eight directions, never cutting a corner past an obstacle. The result runs
/// from the target back to the start.
/// </summary>
/// <remarks>
/// The open list keeps its insertion order, so among cells of equal F the one discovered first is expanded
/// first. Open and closed membership are kept in per-cell flags beside the lists and every buffer is reused,
/// so a search allocates nothing but the list it returns.
/// </remarks>
public sealed class AStarAlgorithm
{
    /// <summary>Columns of the grid.</summary>
    public const int Width = 31;

    /// <summary>Rows of the grid.</summary>
    public const int Height = 31;

    private static readonly Lazy<AStarAlgorithm> Single = new(() => new AStarAlgorithm());

    /// <summary>The grid, indexed [x, y]; every position holds a cell (free until marked).</summary>
    public AStarPoint[,] mPointGrid = new AStarPoint[Width, Height];

    private readonly List<AStarPoint> open = new(Width * Height);
    private readonly List<AStarPoint> closed = new(Width * Height);
    private readonly List<AStarPoint> neighbours = new(8);
    private readonly bool[,] isOpen = new bool[Width, Height];
    private readonly bool[,] isClosed = new bool[Width, Height];

    /// <summary>A grid of free cells; the single instance is <see cref="GetInsatnce"/>.</summary>
    public AStarAlgorithm()
    {
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                mPointGrid[x, y] = new AStarPoint(x, y);
            }
        }
    }

    /// <summary>The process's path finder.</summary>
    public static AStarAlgorithm GetInsatnce => Single.Value;

    /// <summary>Stores point in cell [x, y]; the point must carry those coordinates, which the search indexes by.</summary>
    public void InsertGridInfo(int x, int y, AStarPoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (point.mPositionX != x || point.mPositionY != y)
        {
            throw new ArgumentException($"The cell {point} cannot be stored at ({x}, {y}).", nameof(point));
        }

        mPointGrid[x, y] = point;
    }

    /// <summary>The cell [x, y].</summary>
    public AStarPoint GetAStarPoint(int x, int y) => mPointGrid[x, y];

    /// <summary>
    /// The route from mStartPoint to mEndPoint, target first and start last; nothing when the target is an
    /// obstacle or the start itself; the target alone when it cannot be reached.
    /// </summary>
    public List<AStarPoint>? FindPath(AStarPoint mStartPoint, AStarPoint mEndPoint)
    {
        ArgumentNullException.ThrowIfNull(mStartPoint);
        ArgumentNullException.ThrowIfNull(mEndPoint);
        if (mEndPoint.mIsObstacle || mStartPoint.mPosition == mEndPoint.mPosition)
        {
            return null;
        }

        Search(mStartPoint, mEndPoint);
        var path = new List<AStarPoint>();
        for (var point = mEndPoint; point is not null; point = point.mParentPoint)
        {
            path.Add(point);
        }

        CreateGrid();
        return path;
    }

    /// <summary>Removes the markers of free cells and clears their parents.</summary>
    public void ClearGrid()
    {
        foreach (var point in mPointGrid)
        {
            if (point is not null && !point.mIsObstacle && point.mMarker is not null)
            {
                if (EngineObject.Alive(point.mMarker))
                {
                    EngineObject.Destroy(point.mMarker);
                }

                point.mMarker = null;
                point.mParentPoint = null;
            }
        }
    }

    /// <summary>Clears the parent of every cell, so the next search starts clean.</summary>
    public void CreateGrid()
    {
        foreach (var point in mPointGrid)
        {
            if (point is not null)
            {
                point.mParentPoint = null;
            }
        }
    }

    /// <summary>Fills the grid with the demonstration layout: three walls of five cells at x = 4, 9 and 14, shown as blue cubes.</summary>
    internal void InitPoint()
    {
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                mPointGrid[x, y] = new AStarPoint(x, y);
            }
        }

        foreach (var x in (int[])[4, 9, 14])
        {
            for (var y = 2; y <= 6; y++)
            {
                mPointGrid[x, y].mIsObstacle = true;
            }
        }

        foreach (var point in mPointGrid)
        {
            if (point.mIsObstacle)
            {
                CreatePath(point.mPositionX, point.mPositionY, Color.Blue);
            }
        }
    }

    /// <summary>A unit cube at world (x, y, 0) in the current world, coloured color.</summary>
    internal static SceneObject CreatePath(int x, int y, Color color)
    {
        var cube = Primitives.CreateCube();
        cube.Transform.Position = new System.Numerics.Vector3(x, y, 0f);
        cube.GetComponent<MeshRenderer>()!.Material!.Color = color;
        return cube;
    }

    private void Search(AStarPoint start, AStarPoint target)
    {
        open.Clear();
        closed.Clear();
        Array.Clear(isOpen);
        Array.Clear(isClosed);

        // The start's costs may be left from an earlier search; they are the base of every G below.
        start.mParentPoint = null;
        start.UpdateCosts(target);
        Open(start);
        while (open.Count > 0)
        {
            var current = PickLowestF();
            Close(current);
            CollectNeighbours(current);
            foreach (var next in neighbours)
            {
                if (isOpen[next.mPositionX, next.mPositionY])
                {
                    var g = current.mG + System.Numerics.Vector2.Distance(current.mPosition, next.mPosition);
                    if (g < next.mG)
                    {
                        next.mParentPoint = current;
                        next.mG = g;
                        next.mF = g + next.mH;
                    }
                }
                else
                {
                    next.mParentPoint = current;
                    next.UpdateCosts(target);
                    Open(next);
                }
            }

            if (isOpen[target.mPositionX, target.mPositionY])
            {
                return;
            }
        }
    }

    // Strictly smaller only: among equal F the earliest opened wins.
    private AStarPoint PickLowestF()
    {
        var bestIndex = 0;
        var bestF = float.MaxValue;
        for (var i = 0; i < open.Count; i++)
        {
            if (open[i].mF < bestF)
            {
                bestF = open[i].mF;
                bestIndex = i;
            }
        }

        var best = open[bestIndex];
        open.RemoveAt(bestIndex);
        isOpen[best.mPositionX, best.mPositionY] = false;
        return best;
    }

    private void Open(AStarPoint point)
    {
        open.Add(point);
        isOpen[point.mPositionX, point.mPositionY] = true;
    }

    private void Close(AStarPoint point)
    {
        closed.Add(point);
        isClosed[point.mPositionX, point.mPositionY] = true;
    }

    /// <summary>Down, up, left, right, then the four diagonals whose two straight neighbours are both free; closed cells left out.</summary>
    private void CollectNeighbours(AStarPoint point)
    {
        neighbours.Clear();
        int x = point.mPositionX, y = point.mPositionY;
        var down = Free(x, y - 1);
        var up = Free(x, y + 1);
        var left = Free(x - 1, y);
        var right = Free(x + 1, y);
        Add(down);
        Add(up);
        Add(left);
        Add(right);
        if (left is not null && up is not null)
        {
            Add(Free(x - 1, y + 1));
        }

        if (left is not null && down is not null)
        {
            Add(Free(x - 1, y - 1));
        }

        if (right is not null && up is not null)
        {
            Add(Free(x + 1, y + 1));
        }

        if (right is not null && down is not null)
        {
            Add(Free(x + 1, y - 1));
        }
    }

    private void Add(AStarPoint? point)
    {
        if (point is not null && !isClosed[point.mPositionX, point.mPositionY])
        {
            neighbours.Add(point);
        }
    }

    private AStarPoint? Free(int x, int y) =>
        x is >= 0 and < Width && y is >= 0 and < Height && mPointGrid[x, y] is { mIsObstacle: false } point ? point : null;
}
