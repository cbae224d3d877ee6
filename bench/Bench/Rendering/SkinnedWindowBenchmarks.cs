using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Raylib;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Rendering;

/// <summary>
/// One windowed frame (step, draw through rlgl, present) of the 5,000-triangle tube animated and skinned to
/// 40 bones, against the same mesh static, in a hidden window. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkinnedWindowBenchmarks
{
    private RaylibWindow window = null!;

    // One world a benchmark: a second world built after it would stay current, and every timed step would
    // then pay for switching the current world, which a real run never does.
    private World world = null!;

    [GlobalSetup(Target = nameof(StaticMeshFrame))]
    public void SetupStatic() => Open(SkinnedTube.AddStatic);

    [GlobalSetup(Target = nameof(AnimatedSkinnedMeshFrame))]
    public void SetupAnimated() => Open(SkinnedTube.AddAnimated);

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public bool StaticMeshFrame() => world.Step();

    [Benchmark]
    public bool AnimatedSkinnedMeshFrame() => world.Step();

    private void Open(Action addTube)
    {
        window = new RaylibWindow(new RaylibWindowOptions { Hidden = true });
        world = new World(new ManualClock(0.02), window, window);
        world.Clock.TargetFrameRate = -1;
        SkinnedTube.Settle(world, addTube);
    }
}
