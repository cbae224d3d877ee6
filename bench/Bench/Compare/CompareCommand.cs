/*
 * Run turns the arguments into a set of groups, sets aside those whose needs are missing and
 * benchmarks the rest together. Times come back in the summaries, other figures through a
 * temporary file that the benchmark processes append to. Each group then turns both into rows, and
 * a group without results becomes a failed row instead of ending the comparison.
 */
using System.Text;
using BenchmarkDotNet.Running;

namespace PetHost.Bench.Compare;

/// <summary>
/// `--compare [--only name,...]`: runs every benchmark that has a goal against a peer in one go and prints one
/// table (the work, the peer's figure, ours, the ratio, the goal, met or not), with the groups it skipped and why.
/// The table is also written to BenchmarkDotNet.Artifacts/compare.md.
/// </summary>
internal static class CompareCommand
{
    /// <summary>
    /// Returns 2 for bad arguments, 1 when a row failed to give a result, and 0 otherwise; a goal
    /// that is "NOT met" still returns 0.
    /// </summary>
    public static int Run(string[] args)
    {
        HashSet<string>? only;
        try
        {
            only = OnlyGroups(args);
        }
        catch (ArgumentException wrong)
        {
            Console.Error.WriteLine("compare: " + wrong.Message);
            return 2;
        }

        var figuresFile = Path.Combine(Path.GetTempPath(), $"pethost-bench-figures-{Environment.ProcessId}.tsv");
        // Figures are appended, so a leftover file under the same process id would mix old values
        // in. The variable must be set before the run for the benchmark processes to inherit it.
        File.Delete(figuresFile);
        Environment.SetEnvironmentVariable(BenchFigures.FileVariable, figuresFile);

        var skipped = new List<string>();
        var runs = new List<ComparisonGroup>();
        foreach (var group in ComparisonGroups.All.Where(g => only == null || only.Contains(g.Name)))
        {
            if (group.MissingNeed() is { } missing)
            {
                skipped.Add($"{group.Name}: {missing}");
            }
            else
            {
                runs.Add(group);
            }
        }

        // One run for every class, so BenchmarkDotNet builds its benchmark program once.
        var summaries = runs.Count == 0 ? [] : BenchmarkRunner.Run(runs.Select(g => g.Benchmark).ToArray());
        var figures = BenchFigures.Read(figuresFile);
        var rows = new List<ComparisonRow>();
        foreach (var group in runs)
        {
            var summary = summaries.FirstOrDefault(s => s.BenchmarksCases.Any(c => c.Descriptor.Type == group.Benchmark));
            try
            {
                // ToList runs a lazy row sequence to its end before anything is added, so a
                // missing result part-way leaves one failed row and no partial group.
                rows.AddRange(summary == null
                    ? throw new InvalidOperationException("it gave no summary")
                    : group.Rows(new BenchResults(summary, figures)).ToList());
            }
            catch (InvalidOperationException failure)
            {
                rows.Add(ComparisonRow.Failed(group.Name, "-", failure.Message));
            }
        }

        File.Delete(figuresFile);
        var table = Table(rows, skipped);
        Console.WriteLine();
        Console.WriteLine(table);
        Directory.CreateDirectory("BenchmarkDotNet.Artifacts");
        File.WriteAllText(Path.Combine("BenchmarkDotNet.Artifacts", "compare.md"), table);
        return rows.Any(r => r.Verdict.StartsWith("failed", StringComparison.Ordinal)) ? 1 : 0;
    }

    /// <summary>
    /// Null means no filter. Names must match exactly: "lua,boot" gives two groups, while
    /// "lua,foo", an empty list or a trailing --only throws, which Run turns into exit code 2.
    /// </summary>
    private static HashSet<string>? OnlyGroups(string[] args)
    {
        var at = Array.IndexOf(args, "--only");
        if (at < 0)
        {
            return null;
        }

        var names = at + 1 < args.Length ? args[at + 1].Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet() : [];
        var unknown = names.Except(ComparisonGroups.All.Select(g => g.Name)).ToList();
        return unknown.Count == 0 && names.Count > 0
            ? names
            : throw new ArgumentException($"--only takes some of: {string.Join(",", ComparisonGroups.All.Select(g => g.Name))}");
    }

    private static string Table(List<ComparisonRow> rows, List<string> skipped)
    {
        var text = new StringBuilder();
        text.AppendLine("| Work | Peer | Peer's figure | Ours | Ratio | Goal | Verdict |");
        text.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var row in rows)
        {
            text.AppendLine($"| {row.Work} | {row.Peer} | {row.PeerFigure} | {row.OursFigure} | {row.Ratio} | {row.Goal} | {row.Verdict} |");
        }

        foreach (var skip in skipped)
        {
            // The leading line break leaves a blank line, which ends the Markdown table before the
            // note.
            text.AppendLine($"\nSkipped {skip}");
        }

        return text.ToString();
    }
}
