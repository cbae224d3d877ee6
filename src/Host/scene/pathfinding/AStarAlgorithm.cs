using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>
/// A* on a fixed 31 x 31 grid, eight directions, never cutting a corner past an obstacle. The result runs
/// from the target back to the start.
/// </summary>
/// <remarks>
/// Among open cells of equal F the one opened first is expanded first. The open list is a heap with that
/// order, closed membership a per-cell flag, and every buffer is reused, so a search allocates nothing but
/// the list it returns.
/// </remarks>
public sealed class AStarAlgorithm
{
    /// <summary>Columns of the grid.</summary>
    public const int Width = 31;

    /// <summary>Rows of the grid.</summary>
    public const int Height = 31;

    private static readonly WorldSlot<AStarAlgorithm> Slot = new();

    /// <summary>The grid, indexed [x, y]; every position holds a cell (free until marked).</summary>
    public AStarPoint[,] mPointGrid = new AStarPoint[Width, Height];

    private const byte Opened = 1;
    private const byte Closed = 2;

    private readonly OpenCells open = new();
    private readonly byte[] state = new byte[Width * Height];
    private int targetX;
    private int targetY;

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

    /// <summary>The path finder of the current host (the process's outside a host's world).</summary>
    public static AStarAlgorithm GetInsatnce => Slot.GetOrCreate(static () => new AStarAlgorithm());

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

    /// <summary>
    /// Fills the grid with the demonstration layout: three walls of five cells at x = 4, 9 and 14, shown as
    /// blue cubes (under parent, when given, keeping their world placement).
    /// </summary>
    internal void InitPoint(Transform? parent = null)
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
                CreatePath(point.mPositionX, point.mPositionY, Color.Blue).Transform.SetParent(parent, worldPositionStays: true);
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

    // Cells are numbered x * Height + y for the search's own flags; the grid itself is read where it stands.
    private void Search(AStarPoint start, AStarPoint target)
    {
        open.Clear();
        Array.Clear(state);
        targetX = target.mPositionX;
        targetY = target.mPositionY;

        // The start's costs may be left from an earlier search; they are the base of every G below.
        start.mParentPoint = null;
        start.UpdateCosts(target);
        var startCell = Number(start);
        open.Add(startCell, start.mF);
        state[startCell] = Opened;
        var targetCell = Number(target);
        while (open.Count > 0)
        {
            var cell = open.RemoveFirst();
            state[cell] = Closed;
            int x = cell / Height, y = cell % Height;
            Expand(mPointGrid[x, y], x, y);
            if (state[targetCell] == Opened)
            {
                return;
            }
        }
    }

    /// <summary>Visits down, up, left, right, then the four diagonals whose two straight neighbours are both free.</summary>
    private void Expand(AStarPoint current, int x, int y)
    {
        var down = Free(x, y - 1);
        var up = Free(x, y + 1);
        var left = Free(x - 1, y);
        var right = Free(x + 1, y);
        if (down)
        {
            Visit(current, x, y - 1, 1f);
        }

        if (up)
        {
            Visit(current, x, y + 1, 1f);
        }

        if (left)
        {
            Visit(current, x - 1, y, 1f);
        }

        if (right)
        {
            Visit(current, x + 1, y, 1f);
        }

        VisitDiagonal(current, left && up, x - 1, y + 1);
        VisitDiagonal(current, left && down, x - 1, y - 1);
        VisitDiagonal(current, right && up, x + 1, y + 1);
        VisitDiagonal(current, right && down, x + 1, y - 1);
    }

    private void VisitDiagonal(AStarPoint current, bool sidesFree, int x, int y)
    {
        if (sidesFree && Free(x, y))
        {
            Visit(current, x, y, AStarPoint.DiagonalCost);
        }
    }

    private void Visit(AStarPoint current, int x, int y, float stepCost)
    {
        var cell = (x * Height) + y;
        var seen = state[cell];
        if (seen == Closed)
        {
            return;
        }

        var next = mPointGrid[x, y];
        var g = current.mG + stepCost;
        if (seen == Opened)
        {
            if (g < next.mG)
            {
                next.mParentPoint = current;
                next.mG = g;
                next.mF = g + next.mH;
                open.Lowered(cell, next.mF);
            }

            return;
        }

        next.mParentPoint = current;
        next.mH = Math.Abs(targetX - x) + Math.Abs(targetY - y);
        next.mG = g;
        next.mF = g + next.mH;
        open.Add(cell, next.mF);
        state[cell] = Opened;
    }

    // Outside the grid, a missing cell and an obstacle are all closed to walkers.
    private bool Free(int x, int y) => x is >= 0 and < Width && y is >= 0 and < Height && mPointGrid[x, y] is { mIsObstacle: false };

    private static int Number(AStarPoint point) => (point.mPositionX * Height) + point.mPositionY;
}
