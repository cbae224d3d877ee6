using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Timing;

namespace PetHost.Host.Tests.Scene.Character;

/// <summary>
/// A tiny character: a root with the skeleton "Root" / "Hips" / "Spine" / "Bip001 Head" (each bone 1 above its
/// parent), and parts that each carry one skinned mesh on their own copy of those bones (below the renderer's
/// node, as built parts do). Every part vertex is weighted fully to one bone.
/// </summary>
internal sealed class CharacterRig : IDisposable
{
    public static readonly string[] BoneNames = ["Root", "Hips", "Spine", "Bip001 Head"];

    private readonly IDisposable current;

    public CharacterRig()
    {
        World = new World(new ManualClock(0.02));
        current = World.MakeCurrent();
        Character = World.CreateObject("Character");
        Skeleton = Chain(Character.Transform, BoneNames);
    }

    public World World { get; }

    public SceneObject Character { get; }

    /// <summary>The character's own bones, by name.</summary>
    public Dictionary<string, Transform> Skeleton { get; }

    /// <summary>
    /// A part: root node named name, child "Mesh" with the renderer and a copy of the bones. Vertex i sits at
    /// (i, 0, 0) relative to bone boneOfVertex[i] at rest. Each sub-mesh is one triangle of vertices 0..2.
    /// </summary>
    public SceneObject Part(string name, string[] boneOfVertex, int subMeshes = 1, string[]? bones = null, params Material[] materials)
    {
        bones ??= BoneNames;
        var part = World.CreateObject(name);
        var meshNode = World.CreateObject("Mesh");
        meshNode.Transform.SetParent(part.Transform, false);
        var partBones = Chain(meshNode.Transform, bones);
        var mesh = new Mesh(name);
        var rest = bones.Select((_, b) => new Vector3(0f, b, 0f)).ToArray();
        mesh.Vertices = [.. boneOfVertex.Select((bone, i) => rest[Array.IndexOf(bones, bone)] + new Vector3(i, 0f, 0f))];
        mesh.Normals = [.. boneOfVertex.Select(_ => Vector3.UnitZ)];
        mesh.Uv = [.. boneOfVertex.Select((_, i) => new Vector2(i * 0.1f, 0.5f))];
        mesh.BoneWeights = [.. boneOfVertex.Select(bone => new BoneWeight(Array.IndexOf(bones, bone), 1f, 0, 0f, 0, 0f, 0, 0f))];
        mesh.BindPoses = [.. rest.Select(r => Matrix4x4.CreateTranslation(-r))];
        mesh.SubMeshCount = subMeshes;
        for (var s = 0; s < subMeshes; s++)
        {
            mesh.SetTriangles([0, 1, 2], s);
        }

        var renderer = meshNode.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [.. bones.Select(b => partBones[b])];
        renderer.SharedMaterials = materials;
        return part;
    }

    public static SkinnedMeshRenderer RendererOf(SceneObject part) => part.Transform.Find("Mesh")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;

    public void Dispose()
    {
        World.Dispose();
        current.Dispose();
    }

    private Dictionary<string, Transform> Chain(Transform parent, string[] names)
    {
        var map = new Dictionary<string, Transform>();
        var at = parent;
        foreach (var name in names)
        {
            var bone = World.CreateObject(name);
            bone.Transform.SetParent(at, false);
            bone.Transform.LocalPosition = at == parent ? Vector3.Zero : Vector3.UnitY;
            map[name] = bone.Transform;
            at = bone.Transform;
        }

        return map;
    }
}
