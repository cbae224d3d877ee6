using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Assets;

/// <summary>Read-only views of the stored arrays, for drawing and skinning every frame without copies.</summary>
public sealed partial class Mesh
{
    internal ReadOnlyMemory<Vector3> VertexData => vertices;

    internal ReadOnlyMemory<Vector3> NormalData => normals;

    internal ReadOnlyMemory<Vector4> TangentData => tangents;

    internal ReadOnlyMemory<Color> ColorData => colors;

    internal ReadOnlySpan<BoneWeight> BoneWeightData => boneWeights;

    internal ReadOnlySpan<Matrix4x4> BindPoseData => bindPoses;

    internal ReadOnlyMemory<Vector2> UvData(int channel) => uvs[channel];

    internal ReadOnlyMemory<int> IndexData(int subMesh) => SubMeshAt(subMesh).Indices;

    /// <summary>A blend-shape frame as stored: its offset arrays are shared, and normals and tangents may be null.</summary>
    internal BlendShapeFrame StoredFrame(int shapeIndex, int frameIndex) => FrameAt(shapeIndex, frameIndex);
}
