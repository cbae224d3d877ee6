using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.ContentBuild.Shapes;

/// <summary>
/// Vertices and triangles being gathered for one mesh: each shape adds its own vertices (placed by its
/// matrix, its normals turned with it) in one colour.
/// </summary>
internal sealed class ShapeMesh
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<int> triangles = [];

    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public Color Color { get; set; } = Color.White;

    public int VertexCount => vertices.Count;

    /// <summary>Adds a vertex in the shape's own space; returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal)
    {
        vertices.Add(Vector3.Transform(position, Placement));
        // Inverse transpose, so a squashed shape keeps its normals perpendicular to its faces.
        var normalMatrix = Matrix4x4.Invert(Placement, out var inverse) ? Matrix4x4.Transpose(inverse) : Placement;
        var turned = Vector3.TransformNormal(normal, normalMatrix);
        normals.Add(turned == Vector3.Zero ? turned : Vector3.Normalize(turned));
        colors.Add(Color);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle, wound counter-clockwise as seen from its outside.</summary>
    public void Triangle(int a, int b, int c) => triangles.AddRange([a, b, c]);

    public PetHost.Engine.Assets.Mesh ToMesh(string name)
    {
        var mesh = new PetHost.Engine.Assets.Mesh(name);
        if (vertices.Count > ushort.MaxValue)
        {
            mesh.IndexFormat = PetHost.Engine.Assets.IndexFormat.UInt32;
        }

        mesh.Vertices = [.. vertices];
        mesh.Normals = [.. normals];
        mesh.Colors = [.. colors];
        mesh.Triangles = [.. triangles];
        return mesh;
    }
}
