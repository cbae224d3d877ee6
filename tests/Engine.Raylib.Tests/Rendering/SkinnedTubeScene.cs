/*
 * Builds a tube mesh skinned to a chain of eight bones, with an Animator whose single clip bends
 * it. Add lines up the bones, hands their world-to-local matrices to MakeMesh as bind poses, then
 * attaches the clip. The renderer's bones, the bind poses and the vertex weights share one
 * numbering, from 0 at the base to 7 at the top, so they must change together.
 */
using System.Numerics;
using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Raylib.Tests.Rendering;

/// <summary>A lit tube on a chain of bones whose clip bends it to one side over a second.</summary>
internal static class SkinnedTubeScene
{
    private const int Bones = 8;
    private const int Rings = 16;
    private const int Around = 24;
    private const float Height = 3f;

    public static SceneObject Add(float bendDegrees)
    {
        var pet = new SceneObject("Tube");
        var chain = new Transform[Bones];
        var parent = pet.Transform;
        for (var i = 0; i < Bones; i++)
        {
            chain[i] = new SceneObject("Bone" + i).Transform;
            chain[i].SetParent(parent, false);
            chain[i].LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, Height / Bones, 0);
            parent = chain[i];
        }

        var renderer = pet.AddComponent<SkinnedMeshRenderer>();
        // The bind poses are read while the chain is still straight; read after a bend, they would
        // make the bent shape the rest shape.
        renderer.SharedMesh = MakeMesh([.. chain.Select(b => b.WorldToLocalMatrix)]);
        renderer.Bones = chain;
        renderer.SharedMaterial = new Material(Shader.StandardName) { Color = new Color(0.3f, 0.8f, 0.4f) };

        // Each bone turns by an equal share on top of its parent's turn, so 80 degrees becomes 10
        // per bone and adds up to 80 at the last.
        var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bendDegrees * MathF.PI / 180f / Bones);
        var tracks = new List<BoneTrack>();
        var path = string.Empty;
        for (var i = 0; i < Bones; i++)
        {
            // Track paths start below the Animator's own object: Bone0, then Bone0/Bone1, and so
            // on.
            path = i == 0 ? chain[i].Name : path + "/" + chain[i].Name;
            tracks.Add(new BoneTrack(path, rotations: [new(0f, Quaternion.Identity), new(1f, bend)]));
        }

        var controller = new AnimatorController("Tube");
        controller.AddState("Bend", new AnimationClip("Bend", tracks, loop: false));
        pet.AddComponent<Animator>().RuntimeAnimatorController = controller;
        return pet;
    }

    private static Mesh MakeMesh(Matrix4x4[] bindPoses)
    {
        var count = (Rings + 1) * Around;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var weights = new BoneWeight[count];
        for (var ring = 0; ring <= Rings; ring++)
        {
            var y = Height * ring / Rings;
            // Height becomes a position along the bones, blended between two neighbours: ring 8
            // gives 3.5, half bone 3 and half bone 4. Ring 16 gives 7, where the cap at 6 keeps
            // bone + 1 in range and t = 1 puts the full weight on bone 7.
            var along = y / Height * (Bones - 1);
            var bone = Math.Min((int)along, Bones - 2);
            var t = along - bone;
            for (var step = 0; step < Around; step++)
            {
                var angle = step * MathF.Tau / Around;
                var i = (ring * Around) + step;
                normals[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                positions[i] = (normals[i] * 0.4f) + new Vector3(0, y, 0);
                weights[i] = new BoneWeight(bone, 1f - t, bone + 1, t, 0, 0f, 0, 0f);
            }
        }

        var triangles = new List<int>();
        for (var ring = 0; ring < Rings; ring++)
        {
            for (var step = 0; step < Around; step++)
            {
                // The remainder joins step 23 back to step 0, which closes the tube without
                // duplicate vertices.
                int a = (ring * Around) + step, b = (ring * Around) + ((step + 1) % Around);
                triangles.AddRange([a, a + Around, b, b, a + Around, b + Around]);
            }
        }

        return new Mesh("Tube") { Vertices = positions, Normals = normals, BoneWeights = weights, BindPoses = bindPoses, Triangles = [.. triangles] };
    }
}
