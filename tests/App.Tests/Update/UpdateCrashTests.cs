using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace PetHost.App.Tests.Update;

/// <summary>
/// `pethost update` killed with SIGKILL before every change to a content file (every file boundary of the
/// download and of the apply), at random bytes written, at random frames, and twice in a row (the recovering
/// run crashed too); the next run with the same server must finish and leave exactly the server's content.
/// The child kills itself at the point its crash switch names, so the points are exact and the test does not
/// race it.
/// </summary>
public sealed partial class UpdateCrashTests : IClassFixture<UpdateCrashTests.Server>
{
    private const int RandomBytePointsPerScenario = 100;
    private const int RandomFramePointsPerScenario = 10;
    private const int RepeatedCrashesPerScenario = 20;
    private const int ApplyPointsPerScenario = 12;
    private readonly Server server;
    private readonly ITestOutputHelper log;

    public UpdateCrashTests(Server server, ITestOutputHelper log)
    {
        this.server = server;
        this.log = log;
    }

    // fresh: a first update (v1 package to v2: only additions); upgrade: v2 applied, then v3 (changes and removals).
    [Theory]
    [InlineData("fresh")]
    [InlineData("upgrade")]
    public void A_run_killed_anywhere_is_finished_by_the_next_run(string scenario)
    {
        var (start, target) = scenario == "fresh" ? (server.Empty, "v2") : (server.AppliedV2, "v3");
        var updateSet = UpdateSets.UpdateSet(target == "v2" ? server.Sets.V2 : server.Sets.V3);
        var (frames, ops, bytes, applyFrames) = Count(start, target, updateSet);

        // Each trial is a series of crashing runs, then one clean run. The repeated ones also crash the run
        // that recovers from the first crash (a resumed apply, a resumed download).
        var random = new Random(scenario.Length);
        var trials = Enumerable.Range(0, (int)ops).Select(i => new[] { $"op:{i}" })
            .Concat(Enumerable.Range(0, RandomBytePointsPerScenario).Select(_ => new[] { $"byte:{random.NextInt64(1, bytes)}" }))
            .Concat(Enumerable.Range(0, RandomFramePointsPerScenario).Select(_ => new[] { $"frame:{random.NextInt64(1, frames)}" }))
            .Concat(Enumerable.Range(0, RepeatedCrashesPerScenario).Select(_ => new[] { $"op:{random.NextInt64(1, ops)}", $"op:{random.NextInt64(0, ops / 2)}" }))
            // Killed while the staged set is checked or applied; then again while the next run, resuming the
            // apply, hashes the staged set it no longer remembers.
            .Concat(Enumerable.Range(0, ApplyPointsPerScenario).Select(i => i % 2 == 0
                ? new[] { $"apply:{random.NextInt64(0, applyFrames + 1)}" }
                : new[] { $"apply:{random.NextInt64(0, applyFrames + 1)}", $"apply:{random.NextInt64(0, 4)}" }))
            .ToList();
        var crashes = trials.Sum(t => t.Length);
        var failures = new ConcurrentBag<string>();
        var killed = 0;
        Parallel.ForEach(trials, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 2, 4) }, trial =>
        {
            var data = Directory.CreateTempSubdirectory("pethost-crash-").FullName;
            var point = string.Join(" then ", trial);
            try
            {
                Folders.Copy(start, data);
                var args = UpdateProcess.Args(server.Url(target), data, server.Sets.Package);
                foreach (var crashAt in trial)
                {
                    var crashed = UpdateProcess.Run(args, crashAt);
                    if (crashed.Code == UpdateProcess.Killed)
                    {
                        Interlocked.Increment(ref killed);
                    }
                    else if (crashed.Code != 0)
                    {
                        failures.Add($"{point}: the run crashing at {crashAt} exited {crashed.Code}: {crashed.Err}");
                        return;
                    }
                }

                var next = UpdateProcess.Run(args);
                if (next.Code != 0)
                {
                    failures.Add($"{point}: the next run exited {next.Code}: {next.Out}{next.Err}");
                    return;
                }

                LocalContent.AssertMatchesServer(data, updateSet, server.Sets.Package);
            }
            catch (Exception e) when (e is Xunit.Sdk.XunitException or IOException)
            {
                failures.Add($"{point}: {e.Message}");
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        });

        log.WriteLine($"{scenario}: a full run has {frames} frames ({applyFrames} applying), {ops} changes, {bytes} bytes; {trials.Count} trials, {crashes} crash points, {killed} runs killed");
        Assert.True(failures.IsEmpty, $"{failures.Count} of {trials.Count} trials failed:\n" + string.Join("\n", failures.Take(20)));
        // Nearly every point lies inside its run; a frame point may fall after a shorter run's end, and a
        // recovering run may have fewer changes than the point it was given.
        Assert.True(killed >= crashes - RandomFramePointsPerScenario - RepeatedCrashesPerScenario - ApplyPointsPerScenario, $"only {killed} of {crashes} runs were killed");
    }

    /// <summary>A clean run from <paramref name="start"/> with the switch counting: how many frames, changes and bytes it has.</summary>
    private (long Frames, long Ops, long Bytes, long ApplyFrames) Count(string start, string target, string updateSet)
    {
        var data = Directory.CreateTempSubdirectory("pethost-crash-count-").FullName;
        try
        {
            Folders.Copy(start, data);
            var (code, output, errors) = UpdateProcess.Run(UpdateProcess.Args(server.Url(target), data, server.Sets.Package), "count");
            Assert.True(code == 0, output + errors);
            LocalContent.AssertMatchesServer(data, updateSet, server.Sets.Package);
            var match = Totals().Match(errors);
            Assert.True(match.Success, errors);
            var totals = (Parse(match, 1), Parse(match, 2), Parse(match, 3), Parse(match, 4));
            Assert.True(totals.Item2 > 10 && totals.Item3 > 300_000 && totals.Item4 > 0, $"an implausibly small run: {match.Value}");
            return totals;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static long Parse(Match match, int group) => long.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"crash points: frames (\d+) ops (\d+) bytes (\d+) apply (\d+)")]
    private static partial Regex Totals();

    /// <summary>The content versions served by one `pethost serve`, and a data folder with v2 applied.</summary>
    public sealed class Server : ServedUpdateSets
    {
        public Server()
        {
            Empty = Directory.CreateDirectory(Path.Combine(Sets.Root, "empty")).FullName;
            AppliedV2 = Path.Combine(Sets.Root, "applied-v2");
            var (code, output, errors) = UpdateProcess.Run(UpdateProcess.Args(Url("v2"), AppliedV2, Sets.Package));
            if (code != 0)
            {
                throw new InvalidOperationException($"applying v2 failed: {output}{errors}");
            }
        }

        public string Empty { get; }

        public string AppliedV2 { get; }
    }
}
