using System.Globalization;

namespace PetHost.Bench.Compare;

/// <summary>
/// Figures a benchmark measures besides its time (a longest tick, frames per file), handed to the comparison:
/// appended as "name TAB value" lines to the file named by PETHOST_BENCH_FIGURES, which the benchmark
/// processes inherit. Without that variable nothing is written.
/// </summary>
public static class BenchFigures
{
    public const string FileVariable = "PETHOST_BENCH_FIGURES";

    public static void Record(string name, double value)
    {
        var file = Environment.GetEnvironmentVariable(FileVariable);
        if (!string.IsNullOrEmpty(file))
        {
            File.AppendAllText(file, string.Create(CultureInfo.InvariantCulture, $"{name}\t{value:R}\n"));
        }
    }

    /// <summary>Every value recorded under each name, in the order they were written.</summary>
    public static Dictionary<string, List<double>> Read(string file)
    {
        var figures = new Dictionary<string, List<double>>();
        if (!File.Exists(file))
        {
            return figures;
        }

        foreach (var line in File.ReadLines(file))
        {
            var parts = line.Split('\t');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                (figures.TryGetValue(parts[0], out var values) ? values : figures[parts[0]] = []).Add(value);
            }
        }

        return figures;
    }
}
