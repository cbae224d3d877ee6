using System.Numerics;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Rendering;

/// <summary>
/// One renderer's mesh as a camera pass draws it: vertices in the renderer's local space (a skinned mesh's
/// after its blend shapes and bones), the matrix that places them in the world, and its sub-meshes.
/// </summary>
/// <remarks>The arrays of a pass being drawn may be the mesh's own or reused buffers: read them during the draw only.</remarks>
public sealed class MeshDraw
{
    private readonly List<SubMeshDraw> subMeshes = [];

    /// <summary>The renderer that asked for the draw.</summary>
    public Renderer Renderer { get; internal set; } = null!;

    /// <summary>The renderer's local space to world space.</summary>
    public Matrix4x4 LocalToWorld { get; internal set; }

    /// <summary>Vertex positions, in the renderer's local space.</summary>
    public ReadOnlyMemory<Vector3> Positions { get; internal set; }

    /// <summary>Vertex normals, in the renderer's local space; empty when the mesh has none.</summary>
    public ReadOnlyMemory<Vector3> Normals { get; internal set; }

    /// <summary>The first texture-coordinate set; empty when the mesh has none.</summary>
    public ReadOnlyMemory<Vector2> Uv { get; internal set; }

    /// <summary>Vertex colours; empty when the mesh has none (white).</summary>
    public ReadOnlyMemory<Color> Colors { get; internal set; }

    /// <summary>The sub-meshes with their materials, in the mesh's order.</summary>
    public IReadOnlyList<SubMeshDraw> SubMeshes => subMeshes;

    /// <summary>A copy whose arrays are its own, for keeping after the frame.</summary>
    public MeshDraw Snapshot()
    {
        var copy = new MeshDraw
        {
            Renderer = Renderer,
            LocalToWorld = LocalToWorld,
            Positions = Positions.ToArray(),
            Normals = Normals.ToArray(),
            Uv = Uv.ToArray(),
            Colors = Colors.ToArray(),
        };
        foreach (var subMesh in subMeshes)
        {
            copy.subMeshes.Add(subMesh with { Indices = subMesh.Indices.ToArray() });
        }

        return copy;
    }

    internal void ClearSubMeshes() => subMeshes.Clear();

    internal void AddSubMesh(SubMeshDraw subMesh) => subMeshes.Add(subMesh);
}
