using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Rendering.Meshes;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshFilter : Component
{
    [PersistentField]
    private Mesh? mesh;

    /// <summary>The mesh held, or none.</summary>
    public Mesh? Mesh { get => mesh; set => mesh = value; }
}
