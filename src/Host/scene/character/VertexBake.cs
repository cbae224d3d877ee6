/*
 * Snapshots a mesh's current vertex positions for SkinVert and VertToUV.
 */
using System.Numerics;
using PetHost.Engine.Assets;

namespace LuaFramework;

/// <summary>Writes vertex positions into a mesh's second and third texture-coordinate sets.</summary>
internal static class VertexBake
{
    public static void PositionsToUvs(Mesh mesh)
    {
        var positions = mesh.Vertices;
        var xy = new Vector2[positions.Length];
        var z = new Vector2[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            // Position (1, 2, 3) becomes (1, 2) here and (3, 0) below.
            xy[i] = new Vector2(positions[i].X, positions[i].Y);
            z[i] = new Vector2(positions[i].Z, 0f);
        }

        // Replaces both sets on the mesh itself, so repeating the bake changes nothing.
        mesh.Uv2 = xy;
        mesh.Uv3 = z;
    }
}
