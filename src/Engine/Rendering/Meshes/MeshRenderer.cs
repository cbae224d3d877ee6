namespace PetHost.Engine.Rendering.Meshes;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same node with this renderer's materials.</summary>
public sealed class MeshRenderer : Renderer
{
}
