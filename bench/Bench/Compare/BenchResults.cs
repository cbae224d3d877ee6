using System.Globalization;
using BenchmarkDotNet.Reports;

namespace PetHost.Bench.Compare;

/// <summary>The medians of one benchmark class's run, looked up by method and parameters, with the recorded figures.</summary>
internal sealed class BenchResults
{
    private readonly Summary summary;

    public BenchResults(Summary summary, IReadOnlyDictionary<string, List<double>> figures)
    {
        this.summary = summary;
        Figures = figures;
    }

    public IReadOnlyDictionary<string, List<double>> Figures { get; }

    /// <summary>Median nanoseconds per operation of <paramref name="method"/> where every given parameter has its value.</summary>
    public double Median(string method, params (string Name, object Value)[] parameters)
    {
        var report = summary.Reports.FirstOrDefault(r =>
            r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method
            && parameters.All(p => Equals(r.BenchmarkCase.Parameters[p.Name], p.Value)));
        return report?.ResultStatistics?.Median
            ?? throw new InvalidOperationException($"{method} {string.Join(", ", parameters)} has no result (it failed; see its log)");
    }

    /// <summary>The largest value recorded under <paramref name="name"/> (the worst of every run).</summary>
    public double Worst(string name) =>
        Figures.TryGetValue(name, out var values) && values.Count > 0 ? values.Max() : throw new InvalidOperationException($"no figure {name} was recorded");

    /// <summary>The median of the values recorded under <paramref name="name"/>.</summary>
    public double MedianFigure(string name)
    {
        var sorted = Figures.TryGetValue(name, out var values) && values.Count > 0 ? values.Order().ToList() : throw new InvalidOperationException($"no figure {name} was recorded");
        return sorted[sorted.Count / 2];
    }

    public static string Time(double nanoseconds) => nanoseconds switch
    {
        < 1e3 => Invariant($"{nanoseconds:0.0} ns"),
        < 1e6 => Invariant($"{nanoseconds / 1e3:0.00} us"),
        < 1e9 => Invariant($"{nanoseconds / 1e6:0.00} ms"),
        _ => Invariant($"{nanoseconds / 1e9:0.00} s"),
    };

    public static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
