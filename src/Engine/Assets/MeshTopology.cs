namespace PetHost.Engine.Assets;

/// <summary>How a sub-mesh's indices make primitives.</summary>
public enum MeshTopology
{
    Triangles = 0,
    Quads = 2,
    Lines = 3,
    LineStrip = 4,
    Points = 5,
}
