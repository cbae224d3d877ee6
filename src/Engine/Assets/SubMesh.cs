namespace PetHost.Engine.Assets;

/// <summary>One part of a mesh drawn with its own material: a topology and its vertex indices.</summary>
internal sealed record SubMesh(MeshTopology Topology, int[] Indices);
