using System.Numerics;
using PetHost.Engine.Assets;

namespace LuaFramework;

/// <summary>
/// Builds the part meshes a combination takes: the source's shape with chosen blend shapes added at full
/// strength (first frame only), because the combined mesh carries no blend shapes of its own.
/// </summary>
internal static class PartMeshBaker
{
    /// <summary>Per-vertex offsets of positions, normals and tangents, all zero to begin with.</summary>
    public sealed class Deltas(int vertexCount)
    {
        public Vector3[] Positions { get; } = new Vector3[vertexCount];

        public Vector3[] Normals { get; } = new Vector3[vertexCount];

        public Vector3[] Tangents { get; } = new Vector3[vertexCount];

        /// <summary>Adds the first frame of a blend shape, unscaled.</summary>
        public void AddFirstFrame(Mesh source, int shapeIndex)
        {
            if (source.GetBlendShapeFrameCount(shapeIndex) == 0)
            {
                return;
            }

            var frame = source.GetBlendShapeFrame(shapeIndex, 0);
            Add(Positions, frame.DeltaVertices);
            Add(Normals, frame.DeltaNormals!);
            Add(Tangents, frame.DeltaTangents!);
        }

        private static void Add(Vector3[] sum, Vector3[] delta)
        {
            for (var i = 0; i < sum.Length; i++)
            {
                sum[i] += delta[i];
            }
        }
    }

    /// <summary>
    /// A new mesh of the source's positions, normals and tangents moved by the offsets (a tangent's w stays),
    /// its first texture-coordinate set, index format and bone weights. The caller copies the rest it needs.
    /// </summary>
    public static Mesh Shape(Mesh source, Deltas deltas)
    {
        // The index format goes first: a source past 65,536 vertices needs 32-bit indices before it gets them.
        var mesh = new Mesh(source.Name) { IndexFormat = source.IndexFormat };
        var positions = source.Vertices;
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] += deltas.Positions[i];
        }

        mesh.Vertices = positions;
        var normals = source.Normals;
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] += deltas.Normals[i];
        }

        mesh.Normals = normals;
        var tangents = source.Tangents;
        for (var i = 0; i < tangents.Length; i++)
        {
            tangents[i] += new Vector4(deltas.Tangents[i], 0f);
        }

        mesh.Tangents = tangents;
        mesh.Uv = source.Uv;
        mesh.BoneWeights = source.BoneWeights;
        return mesh;
    }

    /// <summary>Copies every sub-mesh's indices and topology, in order.</summary>
    public static void CopySubMeshes(Mesh source, Mesh target)
    {
        target.SubMeshCount = source.SubMeshCount;
        for (var i = 0; i < source.SubMeshCount; i++)
        {
            target.SetIndices(source.GetIndices(i), source.GetTopology(i), i);
        }
    }
}
