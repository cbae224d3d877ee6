/*
 * Finds a route with the fewest steps by spreading out from the start cell in rings until the
 * target is seen, then walking the parent links back. Cells are handled as single numbers, which
 * Index packs and FindPath unpacks. The buffers are shared by all searches on an instance, so
 * searches must not overlap.
 */
using LuaFramework;

namespace PetHost.Bench.Pathfinding;

/// <summary>
/// The peer of the A* benchmark: a plain breadth-first search over the same grid with the same moves (eight
/// directions, no corner cutting), buffers kept between searches, the route returned target first.
/// </summary>
internal sealed class GridBreadthFirst(AStarAlgorithm grid)
{
    private const int W = AStarAlgorithm.Width;
    private const int H = AStarAlgorithm.Height;

    private static readonly (int Dx, int Dy)[] Straight = [(0, -1), (0, 1), (-1, 0), (1, 0)];
    private static readonly (int Dx, int Dy)[] Diagonal = [(-1, 1), (-1, -1), (1, 1), (1, -1)];

    /// <summary>
    /// Visit queues a cell at most once per search, so one slot per cell is enough and the tail
    /// needs no wrapping.
    /// </summary>
    private readonly int[] queue = new int[W * H];
    /// <summary>
    /// Not cleared between searches: an entry is read only for cells seen in the current one, which
    /// have just been written.
    /// </summary>
    private readonly int[] parent = new int[W * H];
    private readonly bool[] seen = new bool[W * H];

    public List<AStarPoint> FindPath(AStarPoint start, AStarPoint target)
    {
        Array.Clear(seen);
        int head = 0, tail = 0;
        var from = Index(start.mPositionX, start.mPositionY);
        var goal = Index(target.mPositionX, target.mPositionY);
        queue[tail++] = from;
        seen[from] = true;
        // Marks the start, and its negative value ends the walk back.
        parent[from] = -1;
        while (head < tail && !seen[goal])
        {
            var cell = queue[head++];
            // Undoes Index: with a height of 31, cell 64 is x 2, y 2.
            int x = cell / H, y = cell % H;
            foreach (var (dx, dy) in Straight)
            {
                Visit(x + dx, y + dy, cell, ref tail);
            }

            foreach (var (dx, dy) in Diagonal)
            {
                // A diagonal step needs both cells beside it free, or it would cut a corner.
                if (Free(x + dx, y) && Free(x, y + dy))
                {
                    Visit(x + dx, y + dy, cell, ref tail);
                }
            }
        }

        var path = new List<AStarPoint>();
        if (!seen[goal])
        {
            // An unreachable target yields a list holding just the target, not an empty one.
            path.Add(target);
            return path;
        }

        for (var cell = goal; cell >= 0; cell = parent[cell])
        {
            path.Add(grid.mPointGrid[cell / H, cell % H]);
        }

        return path;
    }

    private void Visit(int x, int y, int from, ref int tail)
    {
        if (!Free(x, y))
        {
            return;
        }

        var cell = Index(x, y);
        if (!seen[cell])
        {
            // Marked when queued rather than when expanded, so a later neighbour can neither queue
            // it again nor replace its parent.
            seen[cell] = true;
            parent[cell] = from;
            queue[tail++] = cell;
        }
    }

    /// <summary>
    /// The bounds are tested first, which keeps the array access in range for neighbours off the
    /// edge.
    /// </summary>
    private bool Free(int x, int y) => x is >= 0 and < W && y is >= 0 and < H && !grid.mPointGrid[x, y].mIsObstacle;

    private static int Index(int x, int y) => (x * H) + y;
}
