using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace PetHost.Bench.Boot;

/// <summary>
/// The shipped walk-through recording replayed with `pethost run --headless --replay` (fixed-step clock, frames back
/// to back) against the same frames run in real time (`--headless --realtime`, paced at the game's 50 a second):
/// the ratio is what a replay costs of the game time it covers (goal: at most 1/20). The ten-minute case runs the
/// same recording on to 30,000 frames (600 s of game time), where the process start no longer dominates.
/// </summary>
/// <remarks>Needs `pethost` as the launcher publishes it (./scripts/pethost --help publishes it when the sources changed).</remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ReplayBenchmarks
{
    private const int TenMinutes = 30_000;
    private const string Walkthrough = "walkthrough.rec";

    private BenchGame? game;
    private string recording = "";
    private string frames = "";

    private BenchGame Game => game ?? throw new InvalidOperationException("the bench game is not built");

    [GlobalSetup]
    public void Setup()
    {
        game = BenchGame.Build(0, 0);
        recording = ShippedRecordings.PathOf(Walkthrough);
        frames = ShippedRecordings.LastFrame(Walkthrough).ToString(CultureInfo.InvariantCulture);
    }

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();

    [Benchmark(Baseline = true, Description = "walk-through in real time")]
    public void RealTime() => Pethost("--realtime", "--frames", frames, "--data", FreshData());

    [Benchmark(Description = "walk-through replayed")]
    public void Replay() => Pethost("--replay", recording);

    [Benchmark(Description = "walk-through replayed on to 10 minutes")]
    public void TenMinuteReplay() => Pethost("--replay", recording, "--frames", TenMinutes.ToString(CultureInfo.InvariantCulture));

    private string FreshData() => Path.Combine(Game.Folder, "data-" + Guid.NewGuid().ToString("N"));

    private void Pethost(params string[] options) =>
        ToolProcess.Run(Game.Exe, Game.Folder, ["run", "--headless", "--package", Game.Package, .. options]);
}
