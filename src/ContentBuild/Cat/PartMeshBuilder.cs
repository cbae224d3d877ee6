using System.Numerics;
using PetHost.Engine.Assets;

namespace PetHost.ContentBuild.Cat;

/// <summary>
/// Accumulates low-poly shapes (ellipsoids, tubes, cones) into one skinned mesh with sub-meshes. Every vertex
/// gets its bone weights from the caller, in the space of the character's root.
/// </summary>
internal sealed class PartMeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<BoneWeight> weights = [];
    private readonly List<List<int>> subMeshes = [];
    private readonly Dictionary<string, Vector3[]> shapes = new(StringComparer.Ordinal);

    public int VertexCount => positions.Count;

    public Vector3 Position(int vertex) => positions[vertex];

    /// <summary>
    /// An ellipsoid of rings along axis (0: x, 1: y, 2: z) and segments around it. uv maps a point of the unit
    /// sphere (in the ellipsoid's own axes) and its spherical coordinates (u around, v from pole to pole).
    /// </summary>
    public (int First, int Count) Ellipsoid(
        int subMesh, Vector3 center, Vector3 radii, int segments, int rings, Func<Vector3, BoneWeight> weigh,
        int axis = 1, Func<Vector3, float, float, Vector2>? uv = null)
    {
        var first = positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var v = (float)r / rings;
            var polar = MathF.PI * v;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var around = 2f * MathF.PI * u;
                var unit = Orient(new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Sin(polar) * MathF.Sin(around), MathF.Cos(polar)), axis);
                var point = center + (unit * radii);
                Add(point, Vector3.Normalize(unit / radii), uv?.Invoke(unit, u, v) ?? new Vector2(u, 1f - v), weigh(point));
            }
        }

        Grid(subMesh, first, rings, segments);
        return (first, positions.Count - first);
    }

    /// <summary>A tube through the points with a radius at each, closed at both ends; weigh gets the point and how far along (0..1).</summary>
    public (int First, int Count) Tube(int subMesh, Vector3[] path, float[] radius, int segments, Func<Vector3, float, BoneWeight> weigh, float vStart = 0f, float vEnd = 1f)
    {
        var first = positions.Count;
        var side = Vector3.Zero;
        for (var i = 0; i < path.Length; i++)
        {
            var along = (float)i / (path.Length - 1);
            var direction = Vector3.Normalize(path[Math.Min(i + 1, path.Length - 1)] - path[Math.Max(i - 1, 0)]);

            // The ring's frame is carried along the path (each side vector the last one made square to the new
            // direction), so a bending tube never twists.
            side = i == 0
                ? Vector3.Cross(direction, MathF.Abs(direction.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY)
                : side - (Vector3.Dot(side, direction) * direction);
            side = Vector3.Normalize(side);
            var up = Vector3.Cross(side, direction);
            for (var s = 0; s <= segments; s++)
            {
                var angle = 2f * MathF.PI * s / segments;
                var normal = (side * MathF.Cos(angle)) + (up * MathF.Sin(angle));
                var point = path[i] + (normal * radius[i]);
                Add(point, normal, new Vector2((float)s / segments, vStart + ((vEnd - vStart) * along)), weigh(point, along));
            }
        }

        Grid(subMesh, first, path.Length - 1, segments);
        Cap(subMesh, path[0], Vector3.Normalize(path[0] - path[1]), first, segments, weigh(path[0], 0f), vStart);
        Cap(subMesh, path[^1], Vector3.Normalize(path[^1] - path[^2]), first + ((path.Length - 1) * (segments + 1)), segments, weigh(path[^1], 1f), vEnd);
        return (first, positions.Count - first);
    }

    /// <summary>A cone from a base ring to an apex, with its base closed; squash flattens it across, v runs from base to apex.</summary>
    public (int First, int Count) Cone(int subMesh, Vector3 baseCenter, Vector3 apex, float radius, int segments, BoneWeight weight, float squash, float vBase, float vApex)
    {
        var first = positions.Count;
        var axis = Vector3.Normalize(apex - baseCenter);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Z) > 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var up = Vector3.Cross(side, axis);
        for (var s = 0; s <= segments; s++)
        {
            var angle = 2f * MathF.PI * s / segments;
            var outward = (side * MathF.Cos(angle)) + (up * MathF.Sin(angle) * squash);
            var u = (float)s / segments;
            Add(baseCenter + (outward * radius), Vector3.Normalize(outward + (axis * 0.4f)), new Vector2(u, vBase), weight);
            Add(apex, Vector3.Normalize(outward + (axis * 0.4f)), new Vector2(u, vApex), weight);
        }

        var indices = SubMesh(subMesh);
        for (var s = 0; s < segments; s++)
        {
            var a = first + (s * 2);
            indices.AddRange([a, a + 2, a + 1, a + 2, a + 3, a + 1]);
        }

        var center = positions.Count;
        Add(baseCenter, -axis, new Vector2(0.5f, vBase), weight);
        for (var s = 0; s < segments; s++)
        {
            indices.AddRange([center, first + ((s + 1) * 2), first + (s * 2)]);
        }

        return (first, positions.Count - first);
    }

    /// <summary>Adds offsets for some vertices to the named blend shape (zero for the rest).</summary>
    public void AddShape(string name, int first, int count, Func<Vector3, Vector3> offset)
    {
        if (!shapes.TryGetValue(name, out var deltas))
        {
            deltas = [];
        }

        Array.Resize(ref deltas, positions.Count);
        for (var i = first; i < first + count; i++)
        {
            deltas[i] += offset(positions[i]);
        }

        shapes[name] = deltas;
    }

    public Mesh Build(string name, Matrix4x4[] bindPoses)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. positions],
        };
        mesh.Normals = [.. normals];
        mesh.Uv = [.. uvs];
        mesh.BoneWeights = [.. weights];
        mesh.BindPoses = bindPoses;
        mesh.SubMeshCount = subMeshes.Count;
        for (var i = 0; i < subMeshes.Count; i++)
        {
            mesh.SetTriangles([.. subMeshes[i]], i);
        }

        foreach (var (shape, deltas) in shapes.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            var full = deltas;
            Array.Resize(ref full, positions.Count);
            mesh.AddBlendShapeFrame(shape, 100f, full, null, null);
        }

        return mesh;
    }

    private static Vector3 Orient(Vector3 p, int axis) => axis switch
    {
        0 => new Vector3(p.Z, p.X, p.Y),
        1 => new Vector3(p.X, p.Z, p.Y),
        _ => p,
    };

    private void Add(Vector3 position, Vector3 normal, Vector2 uv, BoneWeight weight)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        weights.Add(weight);
    }

    private List<int> SubMesh(int index)
    {
        while (subMeshes.Count <= index)
        {
            subMeshes.Add([]);
        }

        return subMeshes[index];
    }

    private void Grid(int subMesh, int first, int rows, int segments)
    {
        var indices = SubMesh(subMesh);
        var stride = segments + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = first + (r * stride) + s;
                var b = a + stride;
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
    }

    private void Cap(int subMesh, Vector3 center, Vector3 normal, int ring, int segments, BoneWeight weight, float v)
    {
        var indices = SubMesh(subMesh);
        var middle = positions.Count;
        Add(center, normal, new Vector2(0.5f, v), weight);
        for (var s = 0; s < segments; s++)
        {
            indices.AddRange([middle, ring + s, ring + s + 1]);
        }
    }
}
