using System.Globalization;

namespace PetHost.Bench.Compare;

/// <summary>What a row must reach: ours within a time ratio of the peer, at least a speed ratio, or under a figure.</summary>
internal abstract record ComparisonGoal
{
    /// <summary>The ratio as the goal reads it (time or speed), and whether it is met.</summary>
    public abstract (string Ratio, bool Met) Judge(double peer, double ours);

    public abstract string Describe();

    protected static string Format(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>Ours takes at most <see cref="Limit"/> times the peer's time.</summary>
internal sealed record TimeAtMost(double Limit) : ComparisonGoal
{
    public override (string Ratio, bool Met) Judge(double peer, double ours) => ($"{Format(ours / peer)}x time", ours / peer <= Limit);

    public override string Describe() => $"time <= {Format(Limit)}x";
}

/// <summary>Ours runs at least <see cref="Limit"/> times the peer's speed.</summary>
internal sealed record SpeedAtLeast(double Limit) : ComparisonGoal
{
    public override (string Ratio, bool Met) Judge(double peer, double ours) => ($"{Format(peer / ours)}x speed", peer / ours >= Limit);

    public override string Describe() => $"speed >= {Format(Limit)}x";
}

/// <summary>A figure of ours alone (a longest tick, frames per file) no more than <see cref="Limit"/>.</summary>
internal sealed record FigureAtMost(double Limit, string Unit) : ComparisonGoal
{
    public override (string Ratio, bool Met) Judge(double peer, double ours) => ("-", ours <= Limit);

    public override string Describe() => $"<= {Format(Limit)} {Unit}";
}

/// <summary>A row shown for reference, with no goal to meet.</summary>
internal sealed record NoGoal : ComparisonGoal
{
    public override (string Ratio, bool Met) Judge(double peer, double ours) => ($"{Format(ours / peer)}x time", true);

    public override string Describe() => "-";
}
