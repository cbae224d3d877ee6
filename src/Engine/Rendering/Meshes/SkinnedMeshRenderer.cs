using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Rendering.Meshes;

/// <summary>
/// Draws a mesh bent by a skeleton: each vertex follows its bones (entries of <see cref="Bones"/> picked by
/// the mesh's bone weights, through the mesh's bind poses), after the mesh's blend shapes are added at
/// their weights.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [PersistentField]
    private Mesh? sharedMesh;

    [PersistentField]
    private Transform?[] bones = [];

    [PersistentField]
    private Transform? rootBone;

    [PersistentField]
    private float[] blendShapeWeights = [];

    /// <summary>The mesh drawn. Giving a different mesh sets every blend-shape weight back to zero.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (!ReferenceEquals(value, sharedMesh))
            {
                blendShapeWeights = [];
            }

            sharedMesh = value;
        }
    }

    /// <summary>The bones the mesh's bone indices pick, in order; setting none empties the list.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = (Transform?[])(value ?? []).Clone();
    }

    /// <summary>The node the skeleton hangs from, or none.</summary>
    public Transform? RootBone { get => rootBone; set => rootBone = value; }

    /// <summary>The weight of a blend shape of the shared mesh (its frames' weights are full strength).</summary>
    public float GetBlendShapeWeight(int index)
    {
        CheckShapeIndex(index);
        return index < blendShapeWeights.Length ? blendShapeWeights[index] : 0f;
    }

    /// <summary>Sets the weight of a blend shape of the shared mesh.</summary>
    public void SetBlendShapeWeight(int index, float value)
    {
        CheckShapeIndex(index);
        if (index >= blendShapeWeights.Length)
        {
            Array.Resize(ref blendShapeWeights, sharedMesh!.BlendShapeCount);
        }

        blendShapeWeights[index] = value;
    }

    /// <summary>A new mesh of the vertices as they are drawn now; see <see cref="BakeMesh(Mesh)"/>.</summary>
    public Mesh BakeMesh()
    {
        var mesh = new Mesh((sharedMesh?.Name ?? "Skinned") + " (Baked)");
        BakeMesh(mesh);
        return mesh;
    }

    /// <summary>
    /// Writes the vertices as they are drawn now into <paramref name="mesh"/>, in this renderer's local
    /// space: blend shapes added at their weights, then each vertex moved by its bones. Texture
    /// coordinates, colours and sub-meshes are copied; bone data and blend shapes are not, as they are
    /// already applied. A vertex with no bone weight stays where the mesh puts it.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var source = LiveMesh ?? throw new InvalidOperationException($"The skinned-mesh renderer on '{Name}' has no mesh to bake.");
        var buffers = new SkinBuffers();
        SkinInto(source, buffers);

        mesh.Clear();
        mesh.IndexFormat = source.IndexFormat;
        mesh.Vertices = buffers.Positions.ToArray();
        mesh.Normals = buffers.Normals.ToArray();
        mesh.Tangents = buffers.Tangents.ToArray();
        mesh.Colors = source.Colors;
        for (var channel = 0; channel < 4; channel++)
        {
            mesh.SetUvs(channel, source.GetUvs(channel));
        }

        mesh.SubMeshCount = source.SubMeshCount;
        for (var i = 0; i < source.SubMeshCount; i++)
        {
            mesh.SetIndices(source.GetIndices(i), source.GetTopology(i), i);
        }
    }

    /// <summary>The shared mesh when it is set and not destroyed.</summary>
    internal Mesh? LiveMesh => sharedMesh is not null && !sharedMesh.IsDestroyed ? sharedMesh : null;

    /// <summary>Poses and skins the mesh into the buffers, in this renderer's local space.</summary>
    /// <exception cref="InvalidOperationException">A vertex is weighted to a bind pose without a live bone.</exception>
    internal void SkinInto(Mesh source, SkinBuffers buffers)
    {
        buffers.Prepare(source);
        MeshSkinning.Pose(source, blendShapeWeights, buffers.Positions.Span, buffers.Normals.Span, buffers.Tangents.Span);
        var bindPoses = source.BindPoseData;
        var toLocal = Transform.WorldToLocalMatrix;
        var matrices = buffers.Matrices;
        var live = buffers.Live;
        for (var i = 0; i < bindPoses.Length; i++)
        {
            // A bind pose without a live bone stays missing; the skinning reports a vertex weighted to it.
            if (i < bones.Length && EngineObject.Alive(bones[i]))
            {
                matrices[i] = bindPoses[i] * bones[i]!.LocalToWorldMatrix * toLocal;
                live[i] = true;
            }
        }

        MeshSkinning.Skin(source, matrices, live, buffers.Positions.Span, buffers.Normals.Span, buffers.Tangents.Span, Name);
    }

    private void CheckShapeIndex(int index)
    {
        var count = sharedMesh?.BlendShapeCount ?? 0;
        if (index < 0 || index >= count)
        {
            throw new ArgumentOutOfRangeException(
                nameof(index), index, $"Blend shape {index} does not exist: the renderer's mesh has {count}.");
        }
    }
}
