using System.Numerics;
using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Tests.Support;

/// <summary>
/// A tube skinned to a straight chain of bones, for the skinned-draw benchmarks and the windowed skinning
/// test (which compiles this file in too): rings of quads from the chain's root up to its top, each vertex
/// weighted to its two nearest bones.
/// </summary>
public static class SkinnedTubeRig
{
    /// <summary>Bones named "Bone0", "Bone1", … each a child of the one before, spread evenly up the height.</summary>
    public static Transform[] MakeChain(Transform root, int bones, float height)
    {
        var chain = new Transform[bones];
        var parent = root;
        for (var i = 0; i < bones; i++)
        {
            chain[i] = new SceneObject("Bone" + i).Transform;
            chain[i].SetParent(parent, false);
            chain[i].LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, height / bones, 0);
            parent = chain[i];
        }

        return chain;
    }

    /// <summary>The tube of rings × around quads and the given radius, bound to the chain as it stands now.</summary>
    public static Mesh MakeMesh(Transform[] chain, float height, int rings, int around, float radius)
    {
        var bones = chain.Length;
        var count = (rings + 1) * around;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var weights = new BoneWeight[count];
        for (var ring = 0; ring <= rings; ring++)
        {
            var y = height * ring / rings;
            var along = y / height * (bones - 1);
            var bone = Math.Min((int)along, bones - 2);
            var t = along - bone;
            for (var step = 0; step < around; step++)
            {
                var angle = step * MathF.Tau / around;
                var i = (ring * around) + step;
                normals[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                positions[i] = (normals[i] * radius) + new Vector3(0, y, 0);
                weights[i] = new BoneWeight(bone, 1f - t, bone + 1, t, 0, 0f, 0, 0f);
            }
        }

        var triangles = new int[rings * around * 6];
        var k = 0;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var step = 0; step < around; step++)
            {
                int a = (ring * around) + step, b = (ring * around) + ((step + 1) % around), c = a + around, d = b + around;
                triangles[k++] = a;
                triangles[k++] = c;
                triangles[k++] = b;
                triangles[k++] = b;
                triangles[k++] = c;
                triangles[k++] = d;
            }
        }

        Matrix4x4[] bindPoses = [.. chain.Select(b => b.WorldToLocalMatrix)];
        return new Mesh("Tube") { Vertices = positions, Normals = normals, BoneWeights = weights, BindPoses = bindPoses, Triangles = triangles };
    }

    /// <summary>One track a bone, by its path from the chain's parent, every bone turning through the same keys.</summary>
    public static List<BoneTrack> RotationTracks(Transform[] chain, Keyframe<Quaternion>[] rotations)
    {
        var tracks = new List<BoneTrack>();
        var path = string.Empty;
        for (var i = 0; i < chain.Length; i++)
        {
            path = i == 0 ? chain[i].Name : path + "/" + chain[i].Name;
            tracks.Add(new BoneTrack(path, rotations: rotations));
        }

        return tracks;
    }
}
