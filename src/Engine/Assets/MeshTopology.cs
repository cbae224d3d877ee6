namespace PetHost.Engine.Assets;

/// <summary>How a sub-mesh's indices make primitives.</summary>
public enum MeshTopology
{
    /// <summary>Every three indices make a triangle.</summary>
    Triangles = 0,

    /// <summary>Every four indices make a quad.</summary>
    Quads = 2,

    /// <summary>Every two indices make a line.</summary>
    Lines = 3,

    /// <summary>Each index continues a line from the one before.</summary>
    LineStrip = 4,

    /// <summary>Each index is a point.</summary>
    Points = 5,
}
