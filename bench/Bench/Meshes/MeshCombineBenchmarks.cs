/*
 * Times combining character parts into one mesh and baking the skinned result. Setup makes the
 * parts, combines them once into the shared target mesh and hangs that on a renderer with bones
 * and a blend shape weight. The combine benchmark refills the same target, while the bake
 * benchmark reads it through the renderer and writes into a separate mesh.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Meshes;

/// <summary>
/// A character's assembly: six parts of 3,000 vertices, each with two sub-meshes, 20 bones and two blend
/// shapes, combined into one mesh; and one CPU skinning of the combined mesh (36,000 vertices, 240 bones).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MeshCombineBenchmarks
{
    private const int Parts = 6;
    private const int VerticesPerPart = 3000;
    private const int BonesPerPart = 20;

    private CombineInstance[] entries = [];
    private SkinnedMeshRenderer avatar = null!;
    private Mesh target = null!;
    private Mesh baked = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new ManualClock(0.02));
        var parts = Enumerable.Range(0, Parts).Select(MakePart).ToArray();
        // One entry per sub-mesh, with a part's two entries side by side: 6 parts give 12 entries.
        entries = [.. parts.SelectMany(p => new[] { new CombineInstance(p, 0), new CombineInstance(p, 1) })];
        target = new Mesh();
        // Combined here too, because the bake needs a filled mesh even when the combine benchmark
        // has not run in this process.
        target.CombineMeshes(entries, false, false);

        var skeleton = Enumerable.Range(0, BonesPerPart).Select(i => world.CreateObject("Bone" + i).Transform).ToArray();
        avatar = world.CreateObject("SkinnedAvatar").AddComponent<SkinnedMeshRenderer>();
        avatar.SharedMesh = target;
        // The same 20 transforms are repeated for each entry, 12 x 20 = 240, to match the combined
        // mesh's bone count.
        avatar.Bones = [.. Enumerable.Range(0, entries.Length).SelectMany(_ => skeleton)];
        // A weight other than zero gives the bake a blend shape to apply as well as the skinning.
        avatar.SetBlendShapeWeight(0, 50f);
        baked = new Mesh();
    }

    [Benchmark]
    public Mesh Combine_six_parts()
    {
        target.CombineMeshes(entries, false, false);
        return target;
    }

    [Benchmark]
    public Mesh Bake_combined_mesh()
    {
        avatar.BakeMesh(baked);
        return baked;
    }

    private static Mesh MakePart(int part)
    {
        // Seeding with the part number makes parts differ from each other yet stay the same
        // between runs.
        var random = new Random(part);
        Vector3 Next() => new(random.NextSingle(), random.NextSingle(), random.NextSingle());
        var mesh = new Mesh("Part" + part)
        {
            Vertices = [.. Enumerable.Range(0, VerticesPerPart).Select(_ => Next())],
        };
        mesh.Normals = [.. Enumerable.Range(0, VerticesPerPart).Select(_ => Vector3.UnitY)];
        mesh.Uv = new Vector2[VerticesPerPart];
        // Each vertex has two bones with weights adding up to 1, and the modulo wraps the second:
        // vertex 19 uses bones 19 and 0.
        mesh.BoneWeights = [.. Enumerable.Range(0, VerticesPerPart).Select(i =>
            new BoneWeight(i % BonesPerPart, 0.7f, (i + 1) % BonesPerPart, 0.3f, 0, 0f, 0, 0f))];
        mesh.BindPoses = [.. Enumerable.Range(0, BonesPerPart).Select(_ => Matrix4x4.Identity)];
        mesh.SubMeshCount = 2;
        var half = VerticesPerPart / 2;
        // Rounds the index count down to whole triangles. Here half is 1500, already a multiple of
        // three, so each sub-mesh gets 500 triangles, the second using vertices 1500 to 2999.
        mesh.SetTriangles([.. Enumerable.Range(0, half - (half % 3))], 0);
        mesh.SetTriangles([.. Enumerable.Range(half, half - (half % 3))], 1);
        mesh.AddBlendShapeFrame("smile", 100f, [.. Enumerable.Range(0, VerticesPerPart).Select(_ => Next())], null, null);
        mesh.AddBlendShapeFrame("blink", 100f, [.. Enumerable.Range(0, VerticesPerPart).Select(_ => Next())], null, null);
        return mesh;
    }
}
