using System.Collections;
using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Routines;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Engine;

/// <summary>
/// Per-frame cost of the frame loop: with nothing in it, with 10,000 enabled behaviours whose update is
/// empty, and with 10,000 routines waiting on a long seconds wait or on a condition that stays false.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineLoopBenchmarks
{
    private const int Count = 10_000;

    private World emptyWorld = null!;
    private World updateWorld = null!;
    private World secondsWorld = null!;
    private World conditionWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        emptyWorld = new World(new ManualClock());

        updateWorld = new World(new ManualClock());
        for (var i = 0; i < Count; i++)
        {
            new SceneObject("b" + i).AddComponent<EmptyUpdate>();
        }

        secondsWorld = new World(new ManualClock());
        StartRoutines(() => new WaitSeconds(1e9));

        conditionWorld = new World(new ManualClock());
        StartRoutines(() => new WaitUntil(static () => false));

        foreach (var world in new[] { emptyWorld, updateWorld, secondsWorld, conditionWorld })
        {
            // Past the deferred starts, so the measured frames are steady-state frames.
            world.Step();
            world.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        emptyWorld.Dispose();
        updateWorld.Dispose();
        secondsWorld.Dispose();
        conditionWorld.Dispose();
    }

    [Benchmark(Baseline = true)]
    public bool EmptyFrame() => emptyWorld.Step();

    [Benchmark]
    public bool Frame_10000_empty_updates() => updateWorld.Step();

    [Benchmark]
    public bool Frame_10000_routines_waiting_seconds() => secondsWorld.Step();

    [Benchmark]
    public bool Frame_10000_routines_waiting_on_a_condition() => conditionWorld.Step();

    private static void StartRoutines(Func<object> wait)
    {
        // 100 behaviours with 100 routines each.
        for (var owner = 0; owner < 100; owner++)
        {
            var host = new SceneObject("host" + owner).AddComponent<RoutineHost>();
            for (var i = 0; i < Count / 100; i++)
            {
                host.StartRoutine(WaitForever(wait()));
            }
        }
    }

    private static IEnumerator WaitForever(object wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    private sealed class EmptyUpdate : Behaviour
    {
        protected internal override void OnUpdate()
        {
        }
    }

    private sealed class RoutineHost : Behaviour
    {
    }
}
