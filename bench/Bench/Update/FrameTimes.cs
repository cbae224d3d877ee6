using System.Globalization;

namespace PetHost.Bench.Update;

/// <summary>The work time of each frame of a run, summarised as median, 99th percentile and longest.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> milliseconds = [];

    public int Count => milliseconds.Count;

    public void Add(TimeSpan work) => milliseconds.Add(work.TotalMilliseconds);

    public string Summary(string what)
    {
        if (milliseconds.Count == 0)
        {
            return $"{what}: no frames";
        }

        var sorted = milliseconds.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return string.Create(CultureInfo.InvariantCulture, $"{what}: {sorted.Length} frames, median {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, longest {sorted[^1]:0.000} ms");
    }
}
