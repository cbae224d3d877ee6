/*
 * Builds a scene object that holds a skinned tube, the bone chain that deforms it, and an animator
 * whose single state turns the bones. The mesh, the renderer and the rotation tracks are all made
 * from the same chain, so a change to the bone count or order has to reach all three.
 */
using System.Numerics;
using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Raylib.Tests;

/// <summary>A lit tube on a chain of bones whose clip bends it to one side over a second.</summary>
internal static class SkinnedTubeScene
{
    private const int Bones = 8;
    private const int Rings = 16;
    private const int Around = 24;
    private const float Height = 3f;
    private const float Radius = 0.4f;

    public static SceneObject Add(float bendDegrees)
    {
        var pet = new SceneObject("Tube");
        var chain = SkinnedTubeRig.MakeChain(pet.Transform, Bones, Height);
        var renderer = pet.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = SkinnedTubeRig.MakeMesh(chain, Height, Rings, Around, Radius);
        renderer.Bones = chain;
        renderer.SharedMaterial = new Material(Shader.StandardName) { Color = new Color(0.3f, 0.8f, 0.4f) };

        // Each bone takes an equal share and the turns add up along the chain: 90 degrees over 8
        // bones is 11.25 degrees per bone.
        var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bendDegrees * MathF.PI / 180f / Bones);
        var tracks = SkinnedTubeRig.RotationTracks(chain, [new(0f, Quaternion.Identity), new(1f, bend)]);
        var controller = new AnimatorController("Tube");
        controller.AddState("Bend", new AnimationClip("Bend", tracks, loop: false));
        pet.AddComponent<Animator>().RuntimeAnimatorController = controller;
        return pet;
    }
}
