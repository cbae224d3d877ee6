using System.Numerics;

namespace PetHost.Engine.Assets;

/// <summary>One input of <see cref="Mesh.CombineMeshes"/>: a mesh, the sub-mesh to take from it and where to place it.</summary>
public sealed class CombineInstance
{
    /// <summary>An empty input; set <see cref="Mesh"/> before combining.</summary>
    public CombineInstance()
    {
    }

    /// <summary>Takes sub-mesh <paramref name="subMeshIndex"/> of <paramref name="mesh"/>, placed as it is.</summary>
    public CombineInstance(Mesh mesh, int subMeshIndex)
    {
        Mesh = mesh;
        SubMeshIndex = subMeshIndex;
    }

    /// <summary>The mesh whose vertices and chosen sub-mesh are taken.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The sub-mesh of <see cref="Mesh"/> whose indices are taken.</summary>
    public int SubMeshIndex { get; set; }

    /// <summary>The placement applied to the vertices when the combine uses matrices.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
}
