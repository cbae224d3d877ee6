using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Raylib;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Rendering;

/// <summary>
/// One windowed frame (step, draw through rlgl, present) of the 5,000-triangle tube animated and skinned to
/// 40 bones, against the same mesh static, in one hidden window. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkinnedWindowBenchmarks
{
    private RaylibWindow window = null!;
    private World staticWorld = null!;
    private World animatedWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        window = new RaylibWindow(new RaylibWindowOptions { Hidden = true });
        staticWorld = Make(SkinnedTube.AddStatic);
        animatedWorld = Make(SkinnedTube.AddAnimated);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        staticWorld.Dispose();
        animatedWorld.Dispose();
        window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public bool StaticMeshFrame() => staticWorld.Step();

    [Benchmark]
    public bool AnimatedSkinnedMeshFrame() => animatedWorld.Step();

    private World Make(Action addTube)
    {
        var world = new World(new ManualClock(0.02), window, window);
        world.Clock.TargetFrameRate = -1;
        return SkinnedTube.Settle(world, addTube);
    }
}
