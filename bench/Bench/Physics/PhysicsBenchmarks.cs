using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Physics;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Physics;

/// <summary>
/// The per-fixed-step cost of the all-pairs contact pass for a scene of boxes and spheres (a quarter of
/// them bodies, a few in touch), against one ray query over the same colliders.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class PhysicsBenchmarks
{
    private World world = null!;
    private PhysicsScene scene = null!;
    private Ray ray;

    [Params(50, 200)]
    public int ColliderCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new ManualClock(0.02));
        for (var i = 0; i < ColliderCount; i++)
        {
            var obj = world.CreateObject($"Collider{i}");
            obj.Transform.Position = new Vector3(i % 20 * 0.9f, i / 20 * 0.9f, 0f);
            Collider collider = i % 2 == 0 ? obj.AddComponent<BoxCollider>() : obj.AddComponent<SphereCollider>();
            collider.IsTrigger = i % 3 == 0;
            if (i % 4 == 0)
            {
                obj.AddComponent<Rigidbody>();
            }
        }

        scene = PhysicsScene.For(world);
        ray = new Ray(new Vector3(5f, 5f, -10f), Vector3.UnitZ);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public bool Raycast() => scene.Raycast(ray, out _);

    [Benchmark]
    public void ContactStep() => scene.Step();
}
