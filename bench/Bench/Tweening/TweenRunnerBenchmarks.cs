using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;
using PetHost.Engine.Tweening;

namespace PetHost.Bench.Tweening;

/// <summary>
/// One frame of 1,000 endless linear yoyo moves of local x (decorations bobbing), played by the tween
/// runner, beside a world whose tween phase runs the same back-and-forth by hand on as many transforms:
/// the runner's own cost per tween per frame, and what it allocates in steady play.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenRunnerBenchmarks
{
    private const int Count = 1000;
    private const float Duration = 1.5f;
    private const float Offset = 25f;

    private World world = null!;
    private Transform[] handMoved = [];
    private double handTime;

    // One world per benchmark, current on the running thread: switching the current world between two
    // would bill both for the ambient switch.
    [GlobalSetup(Target = nameof(Frame_moves_by_hand))]
    public void SetupByHand()
    {
        world = new World(new ManualClock(0.02));
        handMoved = [.. Enumerable.Range(0, Count).Select(i => world.CreateObject("Bob" + i).Transform)];
        world.AddSystem(FramePhase.Tweens, MoveByHand);
    }

    [GlobalSetup(Target = nameof(Frame_tween_runner))]
    public void SetupTweened()
    {
        world = new World(new ManualClock(0.02));
        for (var i = 0; i < Count; i++)
        {
            world.CreateObject("Bob" + i).Transform.TweenLocalMoveX(Offset, Duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public bool Frame_moves_by_hand() => world.Step();

    [Benchmark]
    public bool Frame_tween_runner() => world.Step();

    private void MoveByHand()
    {
        handTime += world.Clock.DeltaTime;
        var cycles = Math.Floor(handTime / Duration);
        var progress = (float)((handTime - (cycles * Duration)) / Duration);
        if (cycles % 2 == 1)
        {
            progress = 1f - progress;
        }

        foreach (var transform in handMoved)
        {
            transform.LocalPosition = transform.LocalPosition with { X = Offset * progress };
        }
    }
}
