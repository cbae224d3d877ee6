/*
 * Declares which benchmark classes enter the comparison and how their results become table rows.
 * The command first calls a group's need check, where null means it can run, and calls its row
 * function only after the benchmarks have finished. Row functions look up medians by method name
 * and parameter value, or figures recorded during the run, and pass them to ComparisonRow with a
 * goal. The loader group has its own row method because its rows repeat over priorities and queue
 * sizes.
 */
using PetHost.Bench.Boot;
using PetHost.Bench.Formats;
using PetHost.Bench.Lua;
using PetHost.Bench.Resources;
using PetHost.Bench.Update;
using PetHost.Bench.Window;
using static PetHost.Bench.Compare.BenchResults;

namespace PetHost.Bench.Compare;

/// <summary>One benchmark class of the comparison, what it needs to run, and the rows it gives.</summary>
internal sealed record ComparisonGroup(string Name, Type Benchmark, Func<string?> MissingNeed, Func<BenchResults, IEnumerable<ComparisonRow>> Rows);

/// <summary>The rows of the side-by-side table, grouped by the benchmark class that measures them.</summary>
internal static class ComparisonGroups
{
    /// <summary>
    /// The first size is the base for the cost per request and the last is the one judged against
    /// it, so keep them in ascending order.
    /// </summary>
    private static readonly int[] LoaderSizes = [2000, 8000, 32000];

    /// <summary>
    /// List order is table order, and the first string is the name --only accepts. Method names
    /// given to Median are plain strings that must equal the benchmark methods' names, and
    /// parameter values are compared with Equals, so an int must stay an int. In Timed the peer's
    /// time comes before ours; swapping them inverts the ratio. For SpeedAtLeast(0.98), a peer at
    /// 100 ns against ours at 102 ns gives 0.9804 and is met, while 103 ns gives 0.971 and is not.
    /// Checks joined by ?? report just the first missing need.
    /// </summary>
    public static IReadOnlyList<ComparisonGroup> All { get; } =
    [
        new("xxhash", typeof(XXHash32Benchmarks), () => null, r =>
        [
            ComparisonRow.Timed("xxHash32, 64 B", "System.IO.Hashing", r.Median("SystemIOHashing", ("Size", 64)), r.Median("Library", ("Size", 64)), new SpeedAtLeast(0.98)),
            ComparisonRow.Timed("xxHash32, 1 MiB", "System.IO.Hashing", r.Median("SystemIOHashing", ("Size", 1 << 20)), r.Median("Library", ("Size", 1 << 20)), new SpeedAtLeast(0.98)),
        ]),
        new("xxhash-streaming", typeof(XXHash32StreamingBenchmarks), () => null, r =>
        [
            ComparisonRow.Timed("xxHash32 fed in 4 KiB pieces, 64 B", "System.IO.Hashing", r.Median("SystemIOHashing", ("Size", 64)), r.Median("Library", ("Size", 64)), new SpeedAtLeast(0.98)),
            ComparisonRow.Timed("xxHash32 fed in 4 KiB pieces, 1 MiB", "System.IO.Hashing", r.Median("SystemIOHashing", ("Size", 1 << 20)), r.Median("Library", ("Size", 1 << 20)), new SpeedAtLeast(0.98)),
        ]),
        new("file-hash", typeof(FileHashBenchmarks), () => NeedsTools("md5sum", "xxhsum"), r =>
        [
            ComparisonRow.Timed("MD5 of a 64 MiB staged file, as the update checks it", "md5sum (with its process start)", r.Median("Md5sum"), r.Median("OursMd5"), new NoGoal()),
            ComparisonRow.Timed("xxHash32 of a 64 MiB file", "xxhsum -H32 (with its process start)", r.Median("Xxhsum"), r.Median("OursXXHash32"), new NoGoal()),
        ]),
        new("lua", typeof(LuaCallBenchmarks), () => null, r =>
        [
            ComparisonRow.Timed("Lua -> host method call", "raw KeraLua", r.Median("Raw_Lua_calls_host"), r.Median("Ours_Lua_calls_host"), new TimeAtMost(1.3)),
            ComparisonRow.Timed("the same on a type with a property (function __index)", "raw KeraLua", r.Median("Raw_Lua_calls_host"), r.Median("Ours_Lua_calls_host_type_with_property"), new NoGoal()),
            ComparisonRow.Timed("Lua -> host method call through NLua", "raw KeraLua", r.Median("Raw_Lua_calls_host"), r.Median("NLua_Lua_calls_host"), new NoGoal()),
            ComparisonRow.Timed("host -> Lua function call", "raw KeraLua", r.Median("Raw_host_calls_Lua"), r.Median("Ours_host_calls_Lua"), new TimeAtMost(1.2)),
            ComparisonRow.Timed("host -> Lua function call through NLua", "raw KeraLua", r.Median("Raw_host_calls_Lua"), r.Median("NLua_host_calls_Lua"), new NoGoal()),
        ]),
        new("boot", typeof(BootBenchmarks), () => NeedsTools("unzip") ?? NeedsPublishedHost(), r =>
        [
            ComparisonRow.Timed("first start to Game.OnInitOK (2,000 extra scripts)", ".NET hello world", r.Median("HelloWorld"), r.Median("FirstStart"), new TimeAtMost(6)),
            ComparisonRow.Timed("second start to Game.OnInitOK (2,000 extra scripts)", ".NET hello world", r.Median("HelloWorld"), r.Median("SecondStart"), new TimeAtMost(4)),
            ComparisonRow.Timed("script archive extraction (2,000 scripts)", "unzip -P", r.Median("Unzip"), r.Median("Extract"), new NoGoal()),
        ]),
        new("update", typeof(SmallFileUpdateBenchmarks), () => NginxServer.Executable == null ? "nginx is not installed" : NeedsTools("curl"), r =>
        [
            ComparisonRow.Timed("update of 1,000 files of 64 KiB, back to back", "curl -Z --parallel-max 1", r.Median("CurlOneAtATime"), r.Median("DownloadBackToBack"), new SpeedAtLeast(0.8)),
            ComparisonRow.Timed("the same update (ours also hashes and stages each file)", "curl, saving the files", r.Median("CurlOneAtATimeToFiles"), r.Median("DownloadBackToBack"), new NoGoal()),
            ComparisonRow.Figure("frames per file of that update at 50 fps", r.MedianFigure(SmallFileUpdateBenchmarks.FramesPerFileFigure),
                Invariant($"{r.MedianFigure(SmallFileUpdateBenchmarks.FramesPerFileFigure):0.00}"), new FigureAtMost(3, "frames")),
        ]),
        new("loader", typeof(LoaderQueueBenchmarks), () => null, LoaderRows),
        new("lua-workload", typeof(LuaWorkloadBenchmarks), () => NeedsTools("lua5.4"), r =>
        [
            ComparisonRow.Timed("pure Lua workload (table inserts, field updates, calls)", "raw KeraLua", r.Median("Raw_KeraLua"), r.Median("Ours"), new NoGoal()),
            ComparisonRow.Timed("the same workload (lua5.4 includes its process start)", "lua5.4", r.Median("Debian_lua54"), r.Median("Ours"), new NoGoal()),
        ]),
        new("window", typeof(WindowDrawBenchmarks), () => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? null : "no display (run under xvfb-run)", r =>
        [
            ComparisonRow.Timed("a drawn frame of the draw-list scene", "raw Raylib", r.Median("RawRaylibFrame"), r.Median("DrawListFrame"), new NoGoal()),
        ]),
    ];

    /// <summary>
    /// Gives five rows per priority, ten in all: a worst and a typical longest tick for each of two
    /// queue sizes, then one cost per request. It is an iterator, so a missing figure throws while
    /// the rows are being enumerated, not at the call.
    /// </summary>
    private static IEnumerable<ComparisonRow> LoaderRows(BenchResults r)
    {
        foreach (var priority in new[] { 0, 1 })
        {
            // Each queue size is paired with its own limit in milliseconds for the longest tick.
            foreach (var (requests, limit) in new[] { (8000, 5.0), (32000, 20.0) })
            {
                // The goal is judged on the largest value recorded in any run, so a single slow
                // tick is enough to miss it.
                var worst = r.Worst(LoaderQueueBenchmarks.LongestTickFigure(requests, priority));
                yield return ComparisonRow.Figure(Invariant($"loader longest tick, {requests:N0} requests, priority {priority}, every run"), worst, Invariant($"{worst:0.00} ms"), new FigureAtMost(limit, "ms"));
                // The median is shown without a goal, to tell a lone slow run from a generally
                // slow loader. With an even number of values it is the upper of the middle two.
                var typical = r.MedianFigure(LoaderQueueBenchmarks.TypicalLongestTickFigure(requests, priority));
                yield return ComparisonRow.Figure(Invariant($"loader longest tick, {requests:N0} requests, priority {priority}, median of the runs"), Invariant($"{typical:0.00} ms"));
            }

            // Dividing by the queue length makes sizes comparable: 2 ms for 2,000 requests is
            // 1,000 ns each, and 44.8 ms for 32,000 is 1,400 ns each, a ratio of 1.4 that meets
            // the 1.5 limit. If the cost of each request grew in step with the queue, the ratio
            // would be 16.
            double PerRequest(int requests) => r.Median("QueueAndReport", ("Requests", requests), ("Priority", priority)) / requests;
            // The peer here is our own loader at the smallest size, so the row judges scaling
            // rather than speed against another program.
            yield return ComparisonRow.Timed(Invariant($"loader cost per request, {LoaderSizes[^1]:N0} requests, priority {priority}"),
                Invariant($"ours at {LoaderSizes[0]:N0}"), PerRequest(LoaderSizes[0]), PerRequest(LoaderSizes[^1]), new TimeAtMost(1.5));
        }
    }

    /// <summary>
    /// Returns null when each tool is found, otherwise a reason that names all the missing ones,
    /// such as "md5sum, xxhsum not on the PATH".
    /// </summary>
    private static string? NeedsTools(params string[] tools)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator);
        // A tool counts as found when any PATH folder holds a file of exactly that name; no
        // extension is added and the file is not started.
        var missing = tools.Where(tool => !path.Any(folder => File.Exists(Path.Combine(folder, tool)))).ToList();
        return missing.Count == 0 ? null : $"{string.Join(", ", missing)} not on the PATH";
    }

    /// <summary>
    /// Checks just that the file exists, not that it matches the current sources, so publish again
    /// after a change before comparing boot times.
    /// </summary>
    private static string? NeedsPublishedHost()
    {
        return File.Exists(BenchGame.PublishedHost) ? null : "no published pethost (./scripts/pethost --help publishes it)";
    }
}
