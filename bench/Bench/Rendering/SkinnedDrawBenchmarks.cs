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
    private World staticWorld = null!;
    private World animatedWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        staticWorld = Make(SkinnedTube.AddStatic);
        animatedWorld = Make(SkinnedTube.AddAnimated);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        staticWorld.Dispose();
        animatedWorld.Dispose();
    }

    [Benchmark(Baseline = true)]
    public bool StaticMeshFrame() => staticWorld.Step();

    [Benchmark]
    public bool AnimatedSkinnedMeshFrame() => animatedWorld.Step();

    private static World Make(Action addTube) => SkinnedTube.Settle(new World(new ManualClock(0.02), new PassOnlyRenderer()), addTube);
}
