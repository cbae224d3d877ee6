namespace PetHost.Bench.Compare;

/// <summary>One line of the side-by-side table.</summary>
internal sealed record ComparisonRow(string Work, string Peer, string PeerFigure, string OursFigure, string Ratio, string Goal, string Verdict)
{
    /// <summary>Ours against the peer's time on the same work.</summary>
    public static ComparisonRow Timed(string work, string peer, double peerNs, double oursNs, ComparisonGoal goal)
    {
        var (ratio, met) = goal.Judge(peerNs, oursNs);
        return new(work, peer, BenchResults.Time(peerNs), BenchResults.Time(oursNs), ratio, goal.Describe(), goal is NoGoal ? "-" : Judged(met));
    }

    /// <summary>A figure of ours alone against an absolute goal.</summary>
    public static ComparisonRow Figure(string work, double ours, string shown, FigureAtMost goal) =>
        new(work, "-", "-", shown, "-", goal.Describe(), Judged(goal.Judge(0, ours).Met));

    /// <summary>A figure of ours alone, shown beside the goal rows without a goal of its own.</summary>
    public static ComparisonRow Figure(string work, string shown) => new(work, "-", "-", shown, "-", "-", "-");

    /// <summary>A row whose benchmark ran but gave no result.</summary>
    public static ComparisonRow Failed(string work, string peer, string why) => new(work, peer, "-", "-", "-", "-", "failed: " + why);

    private static string Judged(bool met) => met ? "met" : "NOT met";
}
