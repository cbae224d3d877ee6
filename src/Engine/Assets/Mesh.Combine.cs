using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Assets;

public sealed partial class Mesh
{
    /// <summary>
    /// Replaces this mesh with the given entries put together: each entry brings all its mesh's vertices
    /// and the indices of its chosen sub-mesh. Attributes that only some entries have are filled with
    /// defaults (white for colours, zero elsewhere) so every array stays one per vertex; each entry's bone
    /// indices are moved past the bind poses of the entries before it, and bind poses are appended in
    /// entry order; blend shapes are matched by name and get zero offsets outside their own entries.
    /// </summary>
    /// <param name="combine">The entries, in order.</param>
    /// <param name="mergeSubMeshes">True for one sub-mesh of everything (all entries need the same topology); false for one sub-mesh per entry.</param>
    /// <param name="useMatrices">Whether each entry's <see cref="CombineInstance.Transform"/> places its vertices.</param>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        var parts = new MeshCombinePart[combine.Length];
        var vertexStart = 0L;
        var boneCount = 0;
        for (var i = 0; i < combine.Length; i++)
        {
            parts[i] = MeshCombinePart.Read(combine[i], i, (int)Math.Min(vertexStart, int.MaxValue), useMatrices);
            parts[i].OffsetBones(boneCount);
            vertexStart += parts[i].Positions.Length;
            boneCount += parts[i].BindPoses.Length;
        }

        if (mergeSubMeshes && parts.Select(p => p.Topology).Distinct().Count() > 1)
        {
            throw new ArgumentException("Sub-meshes of different topologies cannot be merged into one; combine them with mergeSubMeshes false.", nameof(combine));
        }

        var vertexCount = parts.Sum(p => (long)p.Positions.Length);
        if (vertexCount > int.MaxValue)
        {
            throw new ArgumentException($"The combined mesh would have {vertexCount} vertices, more than a mesh can hold.", nameof(combine));
        }

        var shapePlan = PlanBlendShapes(parts);

        // Assign only after every entry has been read and checked, so an entry may be this mesh itself and
        // a refused combine leaves the mesh as it was.
        Clear();
        BindPoses = [];
        IndexFormat = vertexCount > ushort.MaxValue + 1 || parts.Any(p => p.IndexFormat == IndexFormat.UInt32)
            ? IndexFormat.UInt32
            : IndexFormat.UInt16;
        Vertices = Concat(parts, p => p.Positions, default);
        Normals = ConcatPresent(parts, p => p.Normals, default);
        Tangents = ConcatPresent(parts, p => p.Tangents, default);
        Colors = ConcatPresent(parts, p => p.Colors, Color.White);
        for (var channel = 0; channel < MaxUvSets; channel++)
        {
            SetUvs(channel, ConcatPresent(parts, p => p.Uvs[channel], default));
        }

        BoneWeights = ConcatPresent(parts, p => p.BoneWeights, default);
        BindPoses = [.. parts.SelectMany(p => p.BindPoses)];
        WriteSubMeshes(parts, mergeSubMeshes);
        WriteBlendShapes(shapePlan);
    }

    private static T[] Concat<T>(MeshCombinePart[] parts, Func<MeshCombinePart, T[]> attribute, T fill)
    {
        var result = new T[parts.Sum(p => p.Positions.Length)];
        var start = 0;
        foreach (var part in parts)
        {
            var values = attribute(part);
            if (values.Length == 0)
            {
                Array.Fill(result, fill, start, part.Positions.Length);
            }
            else
            {
                values.CopyTo(result, start);
            }

            start += part.Positions.Length;
        }

        return result;
    }

    /// <summary>The attribute over all entries, or none when no entry has it.</summary>
    private static T[] ConcatPresent<T>(MeshCombinePart[] parts, Func<MeshCombinePart, T[]> attribute, T fill) =>
        parts.Any(p => attribute(p).Length != 0) ? Concat(parts, attribute, fill) : [];

    private void WriteSubMeshes(MeshCombinePart[] parts, bool merge)
    {
        if (parts.Length == 0)
        {
            return;
        }

        if (merge)
        {
            SetIndices([.. parts.SelectMany(p => p.Indices.Select(index => index + p.VertexStart))], parts[0].Topology, 0);
            return;
        }

        SubMeshCount = parts.Length;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            SetIndices([.. part.Indices.Select(index => index + part.VertexStart)], part.Topology, i);
        }
    }

    /// <summary>Each blend-shape name with the entries that have it and its frame weights, checked to agree.</summary>
    private static (string Name, MeshCombinePart[] Owners, float[] Weights)[] PlanBlendShapes(MeshCombinePart[] parts)
    {
        var names = parts.SelectMany(p => p.Shapes.Select(s => s.Name)).Distinct(StringComparer.Ordinal);
        var plan = new List<(string, MeshCombinePart[], float[])>();
        foreach (var name in names)
        {
            var owners = parts.Where(p => p.Shapes.Any(s => s.Name == name)).ToArray();
            var weights = owners[0].Shape(name).Frames.Select(f => f.Weight).ToArray();
            var mismatch = owners.FirstOrDefault(o => !o.Shape(name).Frames.Select(f => f.Weight).SequenceEqual(weights));
            if (mismatch is not null)
            {
                throw new ArgumentException(
                    $"Blend shape '{name}' has different frame weights in entry {owners[0].EntryIndex} and entry {mismatch.EntryIndex}; they cannot be combined into one shape.");
            }

            plan.Add((name, owners, weights));
        }

        return [.. plan];
    }

    private void WriteBlendShapes((string Name, MeshCombinePart[] Owners, float[] Weights)[] plan)
    {
        foreach (var (name, owners, weights) in plan)
        {
            for (var frame = 0; frame < weights.Length; frame++)
            {
                var deltaVertices = new Vector3[vertices.Length];
                var deltaNormals = new Vector3[vertices.Length];
                var deltaTangents = new Vector3[vertices.Length];
                foreach (var owner in owners)
                {
                    var source = owner.Shape(name).Frames[frame];
                    source.DeltaVertices.CopyTo(deltaVertices, owner.VertexStart);
                    source.DeltaNormals?.CopyTo(deltaNormals, owner.VertexStart);
                    source.DeltaTangents?.CopyTo(deltaTangents, owner.VertexStart);
                }

                AddBlendShapeFrame(name, weights[frame], deltaVertices, deltaNormals, deltaTangents);
            }
        }
    }

    /// <summary>A snapshot of one entry's data, taken before the target mesh is cleared.</summary>
    private sealed record MeshCombinePart(
        int EntryIndex,
        int VertexStart,
        Vector3[] Positions,
        Vector3[] Normals,
        Vector4[] Tangents,
        Color[] Colors,
        Vector2[][] Uvs,
        BoneWeight[] BoneWeights,
        Matrix4x4[] BindPoses,
        MeshTopology Topology,
        int[] Indices,
        IndexFormat IndexFormat,
        List<BlendShape> Shapes)
    {
        public static MeshCombinePart Read(CombineInstance? entry, int entryIndex, int vertexStart, bool useMatrices)
        {
            if (entry is null)
            {
                throw new ArgumentException($"Combine entry {entryIndex} is none.", nameof(entry));
            }

            var mesh = entry.Mesh;
            if (mesh is null || mesh.IsDestroyed)
            {
                throw new ArgumentException($"Combine entry {entryIndex} has no mesh, or its mesh was destroyed.", nameof(entry));
            }

            if (entry.SubMeshIndex < 0 || entry.SubMeshIndex >= mesh.SubMeshCount)
            {
                throw new ArgumentException(
                    $"Combine entry {entryIndex} asks for sub-mesh {entry.SubMeshIndex} of mesh '{mesh.Name}', which has {mesh.SubMeshCount}.", nameof(entry));
            }

            var part = new MeshCombinePart(
                entryIndex,
                vertexStart,
                (Vector3[])mesh.vertices.Clone(),
                (Vector3[])mesh.normals.Clone(),
                (Vector4[])mesh.tangents.Clone(),
                mesh.colors,
                mesh.uvs,
                (BoneWeight[])mesh.boneWeights.Clone(),
                mesh.bindPoses,
                mesh.subMeshes[entry.SubMeshIndex].Topology,
                mesh.subMeshes[entry.SubMeshIndex].Indices,
                mesh.indexFormat,
                [.. mesh.blendShapes.Select(b => b.Copy())]);
            if (useMatrices)
            {
                part.Place(entry.Transform);
            }

            return part;
        }

        public BlendShape Shape(string name) => Shapes.First(s => s.Name == name);

        /// <summary>Moves the bone indices past the bind poses of the entries before this one.</summary>
        public void OffsetBones(int boneOffset)
        {
            for (var i = 0; i < BoneWeights.Length; i++)
            {
                var w = BoneWeights[i];
                BoneWeights[i] = w with
                {
                    BoneIndex0 = w.BoneIndex0 + boneOffset,
                    BoneIndex1 = w.BoneIndex1 + boneOffset,
                    BoneIndex2 = w.BoneIndex2 + boneOffset,
                    BoneIndex3 = w.BoneIndex3 + boneOffset,
                };
            }
        }

        private void Place(Matrix4x4 matrix)
        {
            // Normals follow the inverse transpose so they stay perpendicular under non-uniform scale.
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
            for (var i = 0; i < Positions.Length; i++)
            {
                Positions[i] = Vector3.Transform(Positions[i], matrix);
            }

            for (var i = 0; i < Normals.Length; i++)
            {
                Normals[i] = Vector3.Normalize(Vector3.TransformNormal(Normals[i], normalMatrix));
            }

            for (var i = 0; i < Tangents.Length; i++)
            {
                var t = Tangents[i];
                var direction = Vector3.Normalize(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), matrix));
                Tangents[i] = new Vector4(direction, t.W);
            }

            foreach (var frame in Shapes.SelectMany(s => s.Frames))
            {
                TransformDeltas(frame.DeltaVertices, matrix);
                TransformDeltas(frame.DeltaNormals, normalMatrix);
                TransformDeltas(frame.DeltaTangents, matrix);
            }
        }

        private static void TransformDeltas(Vector3[]? deltas, Matrix4x4 matrix)
        {
            for (var i = 0; deltas is not null && i < deltas.Length; i++)
            {
                deltas[i] = Vector3.TransformNormal(deltas[i], matrix);
            }
        }
    }
}
