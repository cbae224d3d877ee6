using PetHost.Engine.Assets;

namespace PetHost.Engine.Rendering;

/// <summary>One sub-mesh of a <see cref="MeshDraw"/>: its indices into the draw's vertices and the material it is drawn with.</summary>
/// <param name="Indices">Indices into the draw's vertex arrays.</param>
/// <param name="Topology">How the indices make primitives.</param>
/// <param name="Material">The renderer's material for this sub-mesh; none draws in white.</param>
public readonly record struct SubMeshDraw(ReadOnlyMemory<int> Indices, MeshTopology Topology, Material? Material)
{
    /// <summary>Whether the sub-mesh is shaded by the scene light: every shader but the unlit and UI ones is lit.</summary>
    public bool Lit => Material?.ShaderName is not { } name
        || !(name.StartsWith("Unlit/", StringComparison.Ordinal) || name.StartsWith("UI/", StringComparison.Ordinal) || name == Shader.UIGrayName);
}
