/*
 * Builds one bare skeleton under a character and six generated skinned parts, then times two ways
 * of merging them. Setup runs once and fills the fields. The raw benchmark combines a flat list of
 * the parts' sub-meshes into one reused mesh, while the other hands the part objects to the
 * character's combine component and reads the mesh back from its renderer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Character;

/// <summary>
/// A character's six parts of 3,000 vertices (two sub-meshes, 20 bones and two blend shapes each, one of them
/// switched on) put together by <see cref="RoleSkinnedMeshCombine.CombineParts"/>, against the engine's raw
/// mesh combine of the same twelve entries. The goal is CombineParts at most 1.5 times the raw combine.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CombinePartsBenchmarks
{
    private const int Parts = 6;
    private const int VerticesPerPart = 3000;
    private const int Bones = 20;

    private CombineInstance[] entries = [];
    private SceneObject[] parts = [];
    private RoleSkinnedMeshCombine combine = null!;
    private Mesh target = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The scene objects below take no world argument, so the world is created before any of
        // them.
        _ = new World(new ManualClock(0.02));
        var character = new SceneObject("Character");
        Chain(character.Transform);
        combine = character.AddComponent<RoleSkinnedMeshCombine>();
        parts = [.. Enumerable.Range(0, Parts).Select(MakePart)];
        // Two entries per part, in part order: 6 x 2 = 12. Indexes 0 and 1 rely on MakePart giving
        // each mesh two sub-meshes.
        entries = [.. parts.SelectMany(p =>
        {
            var mesh = p.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!;
            return new[] { new CombineInstance(mesh, 0), new CombineInstance(mesh, 1) };
        })];
        target = new Mesh();
    }

    [Benchmark(Baseline = true)]
    public Mesh Raw_mesh_combine()
    {
        target.CombineMeshes(entries, false, false);
        return target;
    }

    [Benchmark]
    public Mesh CombineParts()
    {
        combine.CombineParts(parts, skinnedHair: true);
        return combine.SkinnedAvatarRenderer!.SharedMesh!;
    }

    /// <summary>The skeleton "Root" / "Bone0" / ... / "Bip001 Head" under parent; its bones, Root not counted.</summary>
    private static List<Transform> Chain(Transform parent)
    {
        var root = new SceneObject("Root").Transform;
        root.SetParent(parent, false);
        var bones = new List<Transform>();
        var at = root;
        for (var i = 0; i < Bones; i++)
        {
            // With 20 bones, indexes 0 to 18 become Bone0 to Bone18, and index 19, the end of the
            // chain, takes the head name.
            var bone = new SceneObject(i == Bones - 1 ? RoleSkinnedMeshCombine.HeadBoneName : "Bone" + i).Transform;
            bone.SetParent(at, false);
            bone.LocalPosition = Vector3.UnitY;
            bones.Add(bone);
            at = bone;
        }

        return bones;
    }

    private static SceneObject MakePart(int part)
    {
        // Seeding with the part number gives a part the same positions in each run, as long as the
        // Next calls keep their order.
        var random = new Random(part);
        Vector3 Next() => new(random.NextSingle(), random.NextSingle(), random.NextSingle());
        var node = new SceneObject("Part" + part);
        var meshNode = new SceneObject("Mesh");
        meshNode.Transform.SetParent(node.Transform, false);
        var bones = Chain(meshNode.Transform);
        var mesh = new Mesh("Part" + part)
        {
            Vertices = [.. Enumerable.Range(0, VerticesPerPart).Select(_ => Next())],
        };
        mesh.Normals = [.. Enumerable.Range(0, VerticesPerPart).Select(_ => Vector3.UnitY)];
        mesh.Uv = new Vector2[VerticesPerPart];
        // Vertex i is weighted 0.7 to bone i % 20 and 0.3 to the one after, wrapping round: vertex
        // 19 uses bones 19 and 0. The bone list and bind poses below need the same 20 entries in
        // the same order.
        mesh.BoneWeights = [.. Enumerable.Range(0, VerticesPerPart).Select(i => new BoneWeight(i % Bones, 0.7f, (i + 1) % Bones, 0.3f, 0, 0f, 0, 0f))];
        mesh.BindPoses = [.. Enumerable.Range(0, Bones).Select(_ => Matrix4x4.Identity)];
        mesh.SubMeshCount = 2;
        var half = VerticesPerPart / 2;
        // Index counts are cut to whole triangles: half is 1500, which gives 500 per sub-mesh,
        // while 3,100 vertices would give 1550, cut to 1548.
        mesh.SetTriangles([.. Enumerable.Range(0, half - (half % 3))], 0);
        mesh.SetTriangles([.. Enumerable.Range(half, half - (half % 3))], 1);
        mesh.AddBlendShapeFrame("smile", 100f, [.. Enumerable.Range(0, VerticesPerPart).Select(_ => Next())], null, null);
        mesh.AddBlendShapeFrame("blink", 100f, [.. Enumerable.Range(0, VerticesPerPart).Select(_ => Next())], null, null);
        var renderer = meshNode.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [.. bones];
        renderer.SetBlendShapeWeight(0, 50f);
        return node;
    }
}
