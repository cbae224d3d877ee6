/*
 * Times cloning and destroying one prebuilt object tree. Setup builds the template in a World
 * once, through Child and AddComponents, and each benchmark call copies it, reads the copy's child
 * count and destroys the copy, so copies do not pile up from call to call. The three component
 * types at the end exist to give the copy plain values, references within the tree and a list to
 * work on.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Engine;

/// <summary>
/// Deep copy of an object tree of 1,000 objects with 3 components each (besides the transform), with
/// references inside the tree to remap and lists to copy. The copy is destroyed again at once in the
/// same call, so the figure includes the teardown.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class InstantiateBenchmarks
{
    private World world = null!;
    private SceneObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new ManualClock());
        template = new SceneObject("root");
        // Starts at 1 for the root; the loops then add 9, 90 and 900 objects, which makes 1 + 9 +
        // 90 + 900 = 1000. Changing a loop bound trips the check below.
        var count = 1;
        AddComponents(template);
        for (var a = 0; a < 9; a++)
        {
            var first = Child(template, "a" + a);
            count++;
            for (var b = 0; b < 10; b++)
            {
                var second = Child(first, "b" + b);
                count++;
                for (var c = 0; c < 10; c++)
                {
                    Child(second, "c" + c);
                    count++;
                }
            }
        }

        if (count != 1000)
        {
            throw new InvalidOperationException($"The tree has {count} objects.");
        }

        template.SetActive(false);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int Instantiate_1000_objects_3_components_each()
    {
        var copy = EngineObject.Instantiate(template);
        // Read before the copy is destroyed, and returned so that the benchmark has a result to
        // consume. The root has 9 direct children.
        var children = copy.Transform.ChildCount;
        EngineObject.DestroyImmediate(copy);
        return children;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // The parent is set before AddComponents runs, because that method stores Transform.Parent
        // in Links.Targets.
        child.Transform.SetParent(parent.Transform, false);
        AddComponents(child);
        return child;
    }

    private static void AddComponents(SceneObject obj)
    {
        var stats = obj.AddComponent<Stats>();
        stats.Speed = 1.5f;
        stats.Count = 3;
        stats.Label = obj.Name;
        stats.Offset = new Vector3(1, 2, 3);
        stats.Self = obj.Transform;
        var links = obj.AddComponent<Links>();
        // Points at a sibling component, while Targets below points at this object's transform and
        // its parent's, so the references cross both components and objects.
        links.Owner = stats;
        links.Targets = [obj.Transform, obj.Transform.Parent];
        obj.AddComponent<Flag>().On = true;
    }

    private sealed class Stats : Behaviour
    {
        public float Speed;
        public int Count;
        public string Label = string.Empty;
        public Vector3 Offset;
        public Transform? Self;
    }

    private sealed class Links : Behaviour
    {
        public Stats? Owner;
        public List<Transform?> Targets = [];
    }

    private sealed class Flag : Behaviour
    {
        public bool On;
    }
}
