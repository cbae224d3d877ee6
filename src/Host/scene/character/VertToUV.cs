using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>
/// When it starts, bakes the vertex positions of the skinned mesh on its node into the spare texture-coordinate
/// sets (x, y into the second, z into the third), for shaders that need the rest pose.
/// </summary>
public sealed class VertToUV : Behaviour
{
    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (GetComponent<SkinnedMeshRenderer>()?.SharedMesh is { IsAlive: true } mesh)
        {
            VertexBake.PositionsToUvs(mesh);
        }
    }
}
