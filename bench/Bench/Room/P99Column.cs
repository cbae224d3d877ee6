/*
 * Adds a tail-latency column to the benchmark summary table; the short GetValue overload forwards
 * to the styled one, which reads the percentile from the case's statistics.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace PetHost.Bench.Room;

/// <summary>The 99th percentile of the measured iterations, in microseconds (one frame per iteration in frame benchmarks).</summary>
internal sealed class P99Column : IColumn
{
    public string Id => nameof(P99Column);

    public string ColumnName => "P99";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => "99th percentile of the iteration times";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    /// <summary>
    /// Statistics are in nanoseconds, hence the division: 16,700,000 becomes 16,700.0 us where the
    /// culture groups with commas. A case with no report or no statistics, such as a failed run,
    /// shows "-". The style argument is ignored, so the unit stays fixed.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        summary[benchmarkCase]?.ResultStatistics is { } statistics
            ? $"{statistics.Percentiles.Percentile(99) / 1000.0:N1} us"
            : "-";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
