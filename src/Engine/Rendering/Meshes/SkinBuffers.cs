using System.Numerics;
using PetHost.Engine.Assets;

namespace PetHost.Engine.Rendering.Meshes;

/// <summary>
/// The working arrays of skinning one mesh: posed vertex data and one matrix per bind pose. They grow to
/// the mesh's sizes and are then reused, so skinning every frame allocates nothing.
/// </summary>
internal sealed class SkinBuffers
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Matrix4x4[] matrices = [];
    private bool[] live = [];

    public Memory<Vector3> Positions { get; private set; }

    public Memory<Vector3> Normals { get; private set; }

    public Memory<Vector4> Tangents { get; private set; }

    public Span<Matrix4x4> Matrices => matrices.AsSpan(0, BoneCount);

    public Span<bool> Live => live.AsSpan(0, BoneCount);

    public int BoneCount { get; private set; }

    /// <summary>Sizes the buffers for the mesh (keeping larger arrays) and marks every bone missing.</summary>
    public void Prepare(Mesh mesh)
    {
        var count = mesh.VertexCount;
        Positions = Fit(ref positions, count);
        Normals = Fit(ref normals, mesh.NormalData.Length);
        Tangents = Fit(ref tangents, mesh.TangentData.Length);
        BoneCount = mesh.BindPoseData.Length;
        if (matrices.Length < BoneCount)
        {
            matrices = new Matrix4x4[BoneCount];
            live = new bool[BoneCount];
        }

        Live.Clear();
    }

    private static Memory<T> Fit<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[length];
        }

        return array.AsMemory(0, length);
    }
}
