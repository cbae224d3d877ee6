using System.Numerics;

namespace PetHost.Engine.Rendering.Meshes;

/// <summary>Working vertex data of one skinning pass (normals and tangents empty when the mesh has none).</summary>
internal sealed record MeshPose(Vector3[] Positions, Vector3[] Normals, Vector4[] Tangents);
