using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>
/// When it starts, bakes the vertex positions of the plain mesh on its node into the spare texture-coordinate
/// sets (x, y into the second, z into the third); <see cref="Start1"/> does the same for a skinned mesh.
/// </summary>
public sealed class SkinVert : Behaviour
{
    /// <summary>Bakes the skinned mesh on this node, if there is one.</summary>
    public void Start1()
    {
        if (GetComponent<SkinnedMeshRenderer>()?.SharedMesh is { IsAlive: true } mesh)
        {
            VertexBake.PositionsToUvs(mesh);
        }
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (GetComponent<MeshFilter>()?.Mesh is { IsAlive: true } mesh)
        {
            VertexBake.PositionsToUvs(mesh);
        }
    }
}
