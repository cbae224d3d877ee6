using System.Numerics;
using PetHost.Engine.Assets;

namespace PetHost.Engine.Rendering.Meshes;

/// <summary>CPU skinning: blend shapes at their weights, then linear blending of the bone matrices.</summary>
internal static class MeshSkinning
{
    /// <summary>The mesh's vertex data with every blend shape added at its weight (missing weights are zero).</summary>
    public static MeshPose Pose(Mesh mesh, float[] weights)
    {
        var pose = new MeshPose(mesh.Vertices, mesh.Normals, mesh.Tangents);
        var count = Math.Min(weights.Length, mesh.BlendShapeCount);
        for (var shape = 0; shape < count; shape++)
        {
            if (weights[shape] != 0f && mesh.GetBlendShapeFrameCount(shape) > 0)
            {
                AddShape(mesh, shape, weights[shape], pose);
            }
        }

        return pose;
    }

    /// <summary>
    /// Moves the pose by the bones. <paramref name="matrices"/> holds, per bind pose, the matrix from mesh
    /// space to the output space, or none for a bone that is missing.
    /// </summary>
    public static void Skin(Mesh mesh, MeshPose pose, Matrix4x4?[] matrices, string rendererName)
    {
        var weights = mesh.BoneWeights;
        for (var v = 0; v < weights.Length; v++)
        {
            var w = weights[v];
            var total = w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3;
            if (!(total > 0f))
            {
                continue;
            }

            var blended = Weighted(w.BoneIndex0, w.Weight0) + Weighted(w.BoneIndex1, w.Weight1)
                + Weighted(w.BoneIndex2, w.Weight2) + Weighted(w.BoneIndex3, w.Weight3);

            // Weights that do not add up to one are normalised rather than shrinking the vertex towards the origin.
            blended *= 1f / total;
            pose.Positions[v] = Vector3.Transform(pose.Positions[v], blended);
            if (pose.Normals.Length != 0)
            {
                pose.Normals[v] = SafeNormalize(Vector3.TransformNormal(pose.Normals[v], blended));
            }

            if (pose.Tangents.Length != 0)
            {
                var t = pose.Tangents[v];
                pose.Tangents[v] = new Vector4(SafeNormalize(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), blended)), t.W);
            }

            Matrix4x4 Weighted(int bone, float weight)
            {
                if (weight == 0f)
                {
                    return default;
                }

                if ((uint)bone >= (uint)matrices.Length || matrices[bone] is not { } matrix)
                {
                    throw new InvalidOperationException(
                        $"Vertex {v} of mesh '{mesh.Name}' is weighted to bone {bone}, but the skinned-mesh renderer on '{rendererName}' " +
                        $"has no live bone there ({matrices.Length} bind poses).");
                }

                return matrix * weight;
            }
        }
    }

    private static void AddShape(Mesh mesh, int shape, float weight, MeshPose pose)
    {
        var frameCount = mesh.GetBlendShapeFrameCount(shape);
        var first = mesh.GetBlendShapeFrame(shape, 0);
        if (frameCount == 1 || weight <= first.Weight)
        {
            // Below the first frame the shape grows from nothing; a frame at weight zero (or below) is taken whole.
            var scale = first.Weight > 0f ? weight / first.Weight : 1f;
            AddFrame(pose, first, scale);
            return;
        }

        // Between two frames the offsets are interpolated; past the last one they go on along the last step.
        var segment = 0;
        while (segment < frameCount - 2 && mesh.GetBlendShapeFrameWeight(shape, segment + 1) <= weight)
        {
            segment++;
        }

        var from = mesh.GetBlendShapeFrame(shape, segment);
        var to = mesh.GetBlendShapeFrame(shape, segment + 1);
        var t = (weight - from.Weight) / (to.Weight - from.Weight);
        AddFrame(pose, from, 1f - t);
        AddFrame(pose, to, t);
    }

    private static void AddFrame(MeshPose pose, BlendShapeFrame frame, float scale)
    {
        for (var i = 0; i < pose.Positions.Length; i++)
        {
            pose.Positions[i] += frame.DeltaVertices[i] * scale;
        }

        for (var i = 0; i < pose.Normals.Length; i++)
        {
            pose.Normals[i] += frame.DeltaNormals![i] * scale;
        }

        for (var i = 0; i < pose.Tangents.Length; i++)
        {
            pose.Tangents[i] += new Vector4(frame.DeltaTangents![i] * scale, 0f);
        }
    }

    private static Vector3 SafeNormalize(Vector3 value) =>
        value.LengthSquared() > 0f ? Vector3.Normalize(value) : value;
}
