using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Assets;

/// <summary>
/// Vertex data with the attributes skinning and combining need, split into sub-meshes of indices, with
/// blend shapes. Attribute arrays other than the positions are either empty or one per vertex.
/// </summary>
public sealed partial class Mesh : Asset
{
    private const int MaxUvSets = 4;
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Vector2[][] uvs = [[], [], [], []];
    private Color[] colors = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];
    private List<SubMesh> subMeshes = [new SubMesh(MeshTopology.Triangles, [])];
    private List<BlendShape> blendShapes = [];
    private IndexFormat indexFormat = IndexFormat.UInt16;

    /// <summary>An empty mesh with one empty triangle list.</summary>
    public Mesh()
    {
    }

    /// <summary>An empty mesh under a name.</summary>
    public Mesh(string name) => Name = name;

    /// <summary>The number of vertex positions.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>
    /// The vertex positions. Setting a different count clears the other per-vertex attributes, the indices
    /// and the blend shapes, which no longer fit.
    /// </summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckAddressable(value.Length, indexFormat);
            if (value.Length != vertices.Length)
            {
                ClearAttributes();
            }

            vertices = (Vector3[])value.Clone();
        }
    }

    /// <summary>One normal per vertex, or none.</summary>
    public Vector3[] Normals { get => (Vector3[])normals.Clone(); set => normals = PerVertex(value, nameof(Normals)); }

    /// <summary>Tangents, with the binormal sign in w.</summary>
    public Vector4[] Tangents { get => (Vector4[])tangents.Clone(); set => tangents = PerVertex(value, nameof(Tangents)); }

    /// <summary>One colour per vertex, or none.</summary>
    public Color[] Colors { get => (Color[])colors.Clone(); set => colors = PerVertex(value, nameof(Colors)); }

    /// <summary>The bones and weights that skin each vertex, one entry per vertex, or none.</summary>
    public BoneWeight[] BoneWeights { get => (BoneWeight[])boneWeights.Clone(); set => boneWeights = PerVertex(value, nameof(BoneWeights)); }

    /// <summary>The inverse bind matrix of each bone (any count).</summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])bindPoses.Clone();
        set => bindPoses = (Matrix4x4[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>The first texture-coordinate set.</summary>
    public Vector2[] Uv { get => GetUvs(0); set => SetUvs(0, value); }

    /// <summary>The second texture-coordinate set.</summary>
    public Vector2[] Uv2 { get => GetUvs(1); set => SetUvs(1, value); }

    /// <summary>The third texture-coordinate set.</summary>
    public Vector2[] Uv3 { get => GetUvs(2); set => SetUvs(2, value); }

    /// <summary>The fourth texture-coordinate set.</summary>
    public Vector2[] Uv4 { get => GetUvs(3); set => SetUvs(3, value); }

    /// <summary>The index width; setting it checks that the vertices fit (16-bit indices address fewer).</summary>
    public IndexFormat IndexFormat
    {
        get => indexFormat;
        set
        {
            CheckAddressable(vertices.Length, value);
            indexFormat = value;
        }
    }

    /// <summary>The number of sub-meshes; raising it adds empty triangle lists, lowering it drops the last ones.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (subMeshes.Count < value)
            {
                subMeshes.Add(new SubMesh(MeshTopology.Triangles, []));
            }

            subMeshes.RemoveRange(value, subMeshes.Count - value);
        }
    }

    /// <summary>Every index of every sub-mesh that is a triangle list, in sub-mesh order.</summary>
    public int[] Triangles
    {
        get => [.. subMeshes.Where(s => s.Topology == MeshTopology.Triangles).SelectMany(s => s.Indices)];
        set
        {
            SubMeshCount = 1;
            SetIndices(value, MeshTopology.Triangles, 0);
        }
    }

    /// <summary>The number of blend shapes.</summary>
    public int BlendShapeCount => blendShapes.Count;

    /// <summary>A copy of texture-coordinate set <paramref name="channel"/> (0 to 3).</summary>
    public Vector2[] GetUvs(int channel)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(channel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(channel, MaxUvSets);
        return (Vector2[])uvs[channel].Clone();
    }

    /// <summary>Sets texture-coordinate set <paramref name="channel"/> (0 to 3): one per vertex, or none.</summary>
    public void SetUvs(int channel, Vector2[] value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(channel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(channel, MaxUvSets);
        uvs[channel] = PerVertex(value, "uv" + channel);
    }

    /// <summary>How the sub-mesh's indices make primitives.</summary>
    public MeshTopology GetTopology(int subMesh) => SubMeshAt(subMesh).Topology;

    /// <summary>A copy of the sub-mesh's indices, whatever its topology.</summary>
    public int[] GetIndices(int subMesh) => (int[])SubMeshAt(subMesh).Indices.Clone();

    /// <summary>The indices of a triangle-list sub-mesh.</summary>
    public int[] GetTriangles(int subMesh) =>
        SubMeshAt(subMesh).Topology == MeshTopology.Triangles ? GetIndices(subMesh) : [];

    /// <summary>Makes the sub-mesh a triangle list of these indices.</summary>
    public void SetTriangles(int[] triangles, int subMesh) => SetIndices(triangles, MeshTopology.Triangles, subMesh);

    /// <summary>Sets a sub-mesh's indices; each must address a vertex and their count must suit the topology.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        SubMeshAt(subMesh);
        var multiple = topology switch
        {
            MeshTopology.Triangles => 3,
            MeshTopology.Quads => 4,
            MeshTopology.Lines => 2,
            _ => 1,
        };
        if (indices.Length % multiple != 0)
        {
            throw new ArgumentException($"A {topology} list needs a multiple of {multiple} indices, not {indices.Length}.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {index} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }

        subMeshes[subMesh] = new SubMesh(topology, (int[])indices.Clone());
    }

    /// <summary>Adds a frame to the named blend shape (made if it is new); frame weights must rise.</summary>
    public void AddBlendShapeFrame(string shapeName, float weight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        ArgumentNullException.ThrowIfNull(shapeName);
        CheckDelta(deltaVertices, nameof(deltaVertices));
        var shape = blendShapes.Find(s => s.Name == shapeName);
        if (shape is null)
        {
            shape = new BlendShape(shapeName);
            blendShapes.Add(shape);
        }

        if (shape.Frames.Count > 0 && !(weight > shape.Frames[^1].Weight))
        {
            throw new ArgumentException($"Blend shape '{shapeName}' frame weights must rise: {weight} after {shape.Frames[^1].Weight}.", nameof(weight));
        }

        shape.Frames.Add(new BlendShapeFrame(
            weight,
            (Vector3[])deltaVertices.Clone(),
            deltaNormals is null ? null : (Vector3[])CheckDelta(deltaNormals, nameof(deltaNormals)).Clone(),
            deltaTangents is null ? null : (Vector3[])CheckDelta(deltaTangents, nameof(deltaTangents)).Clone()));
    }

    /// <summary>The name of the blend shape at that index.</summary>
    public string GetBlendShapeName(int shapeIndex) => ShapeAt(shapeIndex).Name;

    /// <summary>The index of the named blend shape, -1 when there is none.</summary>
    public int GetBlendShapeIndex(string shapeName) => blendShapes.FindIndex(s => s.Name == shapeName);

    /// <summary>How many frames the blend shape has.</summary>
    public int GetBlendShapeFrameCount(int shapeIndex) => ShapeAt(shapeIndex).Frames.Count;

    /// <summary>The weight at which the frame is fully applied.</summary>
    public float GetBlendShapeFrameWeight(int shapeIndex, int frameIndex) => FrameAt(shapeIndex, frameIndex).Weight;

    /// <summary>The frame's offsets; normals and tangents are zero when the frame has none.</summary>
    public BlendShapeFrame GetBlendShapeFrame(int shapeIndex, int frameIndex)
    {
        var frame = FrameAt(shapeIndex, frameIndex);
        return frame with
        {
            DeltaVertices = (Vector3[])frame.DeltaVertices.Clone(),
            DeltaNormals = (Vector3[]?)frame.DeltaNormals?.Clone() ?? new Vector3[vertices.Length],
            DeltaTangents = (Vector3[]?)frame.DeltaTangents?.Clone() ?? new Vector3[vertices.Length],
        };
    }

    /// <summary>Removes every blend shape; vertices and indices stay.</summary>
    public void ClearBlendShapes() => blendShapes.Clear();

    /// <summary>Removes every vertex, index and blend shape.</summary>
    public void Clear()
    {
        vertices = [];
        ClearAttributes();
    }

    /// <inheritdoc/>
    protected override EngineObject CreateCopy()
    {
        var copy = (Mesh)base.CreateCopy();
        copy.uvs = [.. uvs.Select(u => (Vector2[])u.Clone())];
        copy.subMeshes = [.. subMeshes.Select(s => s with { Indices = (int[])s.Indices.Clone() })];
        copy.blendShapes = [.. blendShapes.Select(b => b.Copy())];
        return copy;
    }

    /// <inheritdoc/>
    protected override void OnReleased() => Clear();

    private void ClearAttributes()
    {
        normals = [];
        tangents = [];
        colors = [];
        boneWeights = [];
        uvs = [[], [], [], []];
        subMeshes = [new SubMesh(MeshTopology.Triangles, [])];
        blendShapes = [];
    }

    private T[] PerVertex<T>(T[] value, string attribute)
    {
        ArgumentNullException.ThrowIfNull(value, attribute);
        if (value.Length != 0 && value.Length != vertices.Length)
        {
            throw new ArgumentException($"{attribute} needs {vertices.Length} values (one per vertex) or none, not {value.Length}.", attribute);
        }

        return (T[])value.Clone();
    }

    private Vector3[] CheckDelta(Vector3[] delta, string parameter)
    {
        ArgumentNullException.ThrowIfNull(delta, parameter);
        if (delta.Length != vertices.Length)
        {
            throw new ArgumentException($"A blend-shape frame needs {vertices.Length} offsets, not {delta.Length}.", parameter);
        }

        return delta;
    }

    private static void CheckAddressable(int vertexCount, IndexFormat format)
    {
        if (format == IndexFormat.UInt16 && vertexCount > ushort.MaxValue + 1)
        {
            throw new ArgumentException($"{vertexCount} vertices need 32-bit indices.");
        }
    }

    private SubMesh SubMeshAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, subMeshes.Count);
        return subMeshes[index];
    }

    private BlendShape ShapeAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, blendShapes.Count);
        return blendShapes[index];
    }

    private BlendShapeFrame FrameAt(int shapeIndex, int frameIndex)
    {
        var frames = ShapeAt(shapeIndex).Frames;
        ArgumentOutOfRangeException.ThrowIfNegative(frameIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(frameIndex, frames.Count);
        return frames[frameIndex];
    }
}
