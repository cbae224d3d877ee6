using BenchmarkDotNet.Attributes;
using LuaFramework;

namespace PetHost.Bench.Pathfinding;

/// <summary>
/// A* searches on the 31 x 31 grid in its hard cases against a breadth-first search of the same grid in the
/// same run: "Enclosed" (the target walled in, so every reachable cell is expanded) and "Serpentine" (walls
/// that force the longest winding route from one corner to the other). Allocation should be the returned
/// route only. More iterations than the short job: one search takes tens of microseconds and the ratio is
/// what counts.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 6, iterationCount: 15)]
public class AStarBenchmarks
{
    private AStarAlgorithm finder = null!;
    private GridBreadthFirst breadthFirst = null!;
    private AStarPoint start = null!;
    private AStarPoint target = null!;

    [Params("Enclosed", "Serpentine")]
    public string Grid { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        finder = new AStarAlgorithm();
        if (Grid == "Enclosed")
        {
            for (var i = 27; i <= 30; i++)
            {
                finder.GetAStarPoint(i, 27).mIsObstacle = true;
                finder.GetAStarPoint(27, i).mIsObstacle = true;
            }
        }
        else
        {
            // Every other column is a wall with a gap at alternating ends.
            for (var x = 1; x < AStarAlgorithm.Width; x += 2)
            {
                var gap = x % 4 == 1 ? AStarAlgorithm.Height - 1 : 0;
                for (var y = 0; y < AStarAlgorithm.Height; y++)
                {
                    finder.GetAStarPoint(x, y).mIsObstacle = y != gap;
                }
            }
        }

        breadthFirst = new GridBreadthFirst(finder);
        start = finder.GetAStarPoint(0, 0);
        target = finder.GetAStarPoint(30, 30);
        finder.FindPath(start, target);
    }

    [Benchmark(Baseline = true)]
    public int BreadthFirst() => breadthFirst.FindPath(start, target).Count;

    [Benchmark]
    public int AStar() => finder.FindPath(start, target)!.Count;
}
