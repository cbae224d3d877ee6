using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Rendering;

/// <summary>
/// CPU time of one headless frame (the whole world step, the pass building included) drawing the 5,000-triangle
/// tube: animated by an animator and skinned to 40 bones, against the same mesh drawn static.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkinnedDrawBenchmarks
{
    // One world a benchmark: a second world built after it would stay current, and every timed step would
    // then pay for switching the current world, which a real run never does.
    private World world = null!;

    [GlobalSetup(Target = nameof(StaticMeshFrame))]
    public void SetupStatic() => world = Make(SkinnedTube.AddStatic);

    [GlobalSetup(Target = nameof(AnimatedSkinnedMeshFrame))]
    public void SetupAnimated() => world = Make(SkinnedTube.AddAnimated);

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public bool StaticMeshFrame() => world.Step();

    [Benchmark]
    public bool AnimatedSkinnedMeshFrame() => world.Step();

    private static World Make(Action addTube) => SkinnedTube.Settle(new World(new ManualClock(0.02), new PassOnlyRenderer()), addTube);
}
