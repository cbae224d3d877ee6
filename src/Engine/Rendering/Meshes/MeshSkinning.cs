using System.Numerics;
using PetHost.Engine.Assets;

namespace PetHost.Engine.Rendering.Meshes;

/// <summary>
/// CPU skinning: blend shapes at their weights, then linear blending of the bone matrices. It writes into
/// buffers the caller keeps, so drawing an animated mesh every frame allocates nothing.
/// </summary>
internal static class MeshSkinning
{
    /// <summary>
    /// Writes the mesh's vertex data with every blend shape added at its weight (missing weights are zero).
    /// The buffers hold one entry per vertex; normals and tangents are empty when the mesh has none.
    /// </summary>
    public static void Pose(Mesh mesh, ReadOnlySpan<float> weights, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents)
    {
        mesh.VertexData.Span.CopyTo(positions);
        mesh.NormalData.Span.CopyTo(normals);
        mesh.TangentData.Span.CopyTo(tangents);
        var count = Math.Min(weights.Length, mesh.BlendShapeCount);
        for (var shape = 0; shape < count; shape++)
        {
            if (weights[shape] != 0f && mesh.GetBlendShapeFrameCount(shape) > 0)
            {
                AddShape(mesh, shape, weights[shape], positions, normals, tangents);
            }
        }
    }

    /// <summary>
    /// Moves the posed vertices by the bones. <paramref name="matrices"/> holds, per bind pose, the matrix
    /// from mesh space to the output space; <paramref name="live"/> says which of them have a bone.
    /// </summary>
    /// <exception cref="InvalidOperationException">A vertex is weighted to a bind pose without a live bone.</exception>
    public static void Skin(
        Mesh mesh, ReadOnlySpan<Matrix4x4> matrices, ReadOnlySpan<bool> live, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents, string rendererName)
    {
        var weights = mesh.BoneWeightData;
        var hasNormals = normals.Length != 0;
        var hasTangents = tangents.Length != 0;
        for (var v = 0; v < weights.Length; v++)
        {
            ref readonly var w = ref weights[v];
            var total = w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3;
            if (!(total > 0f))
            {
                continue;
            }

            var blended = default(Matrix4x4);
            Accumulate(ref blended, w.BoneIndex0, w.Weight0, matrices, live, v, mesh, rendererName);
            Accumulate(ref blended, w.BoneIndex1, w.Weight1, matrices, live, v, mesh, rendererName);
            Accumulate(ref blended, w.BoneIndex2, w.Weight2, matrices, live, v, mesh, rendererName);
            Accumulate(ref blended, w.BoneIndex3, w.Weight3, matrices, live, v, mesh, rendererName);

            // Weights that do not add up to one are normalised rather than shrinking the vertex towards the origin.
            if (total != 1f)
            {
                blended *= 1f / total;
            }

            positions[v] = Vector3.Transform(positions[v], blended);
            if (hasNormals)
            {
                normals[v] = SafeNormalize(Vector3.TransformNormal(normals[v], blended));
            }

            if (hasTangents)
            {
                var t = tangents[v];
                tangents[v] = new Vector4(SafeNormalize(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), blended)), t.W);
            }
        }
    }

    private static void Accumulate(
        ref Matrix4x4 blended, int bone, float weight, ReadOnlySpan<Matrix4x4> matrices, ReadOnlySpan<bool> live, int vertex, Mesh mesh, string rendererName)
    {
        if (weight == 0f)
        {
            return;
        }

        if ((uint)bone >= (uint)matrices.Length || !live[bone])
        {
            throw new InvalidOperationException(
                $"Vertex {vertex} of mesh '{mesh.Name}' is weighted to bone {bone}, but the skinned-mesh renderer on '{rendererName}' " +
                $"has no live bone there ({matrices.Length} bind poses).");
        }

        blended += matrices[bone] * weight;
    }

    private static void AddShape(Mesh mesh, int shape, float weight, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents)
    {
        var frameCount = mesh.GetBlendShapeFrameCount(shape);
        var first = mesh.StoredFrame(shape, 0);
        if (frameCount == 1 || weight <= first.Weight)
        {
            // Below the first frame the shape grows from nothing; a frame at weight zero (or below) is taken whole.
            var scale = first.Weight > 0f ? weight / first.Weight : 1f;
            AddFrame(first, scale, positions, normals, tangents);
            return;
        }

        // Between two frames the offsets are interpolated; past the last one they go on along the last step.
        var segment = 0;
        while (segment < frameCount - 2 && mesh.GetBlendShapeFrameWeight(shape, segment + 1) <= weight)
        {
            segment++;
        }

        var from = mesh.StoredFrame(shape, segment);
        var to = mesh.StoredFrame(shape, segment + 1);
        var t = (weight - from.Weight) / (to.Weight - from.Weight);
        AddFrame(from, 1f - t, positions, normals, tangents);
        AddFrame(to, t, positions, normals, tangents);
    }

    private static void AddFrame(BlendShapeFrame frame, float scale, Span<Vector3> positions, Span<Vector3> normals, Span<Vector4> tangents)
    {
        var deltas = frame.DeltaVertices;
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] += deltas[i] * scale;
        }

        if (frame.DeltaNormals is { } deltaNormals)
        {
            for (var i = 0; i < normals.Length; i++)
            {
                normals[i] += deltaNormals[i] * scale;
            }
        }

        if (frame.DeltaTangents is { } deltaTangents)
        {
            for (var i = 0; i < tangents.Length; i++)
            {
                tangents[i] += new Vector4(deltaTangents[i] * scale, 0f);
            }
        }
    }

    private static Vector3 SafeNormalize(Vector3 value) =>
        value.LengthSquared() > 0f ? Vector3.Normalize(value) : value;
}
