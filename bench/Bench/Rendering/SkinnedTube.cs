using System.Numerics;
using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Bench.Rendering;

/// <summary>
/// The benchmark scene: a camera and a tube of 5,000 triangles (50 rings of 50 quads) hung on a chain of
/// 40 bones, each vertex weighted to its two nearest bones; the clip bends every bone back and forth.
/// </summary>
internal static class SkinnedTube
{
    private const int Bones = 40;
    private const int Rings = 50;
    private const int Around = 50;
    private const float Height = 4f;
    private const float Radius = 0.5f;

    // A run always has a device; without one every camera query would take the no-device fallback path.
    private static readonly DeviceProfile Device = MakeDevice();

    /// <summary>
    /// Puts the camera and a tube (<see cref="AddStatic"/> or <see cref="AddAnimated"/>) into the world and
    /// steps it twice, so the starts and buffers have settled and timed frames are steady ones.
    /// </summary>
    public static World Settle(World world, Action addTube)
    {
        using (world.MakeCurrent())
        {
            AddCamera();
            addTube();
        }

        world.Step();
        world.Step();
        return world;
    }

    /// <summary>The tube drawn as it is, by a mesh renderer.</summary>
    public static void AddStatic()
    {
        var tube = new SceneObject("Static tube");
        tube.AddComponent<MeshFilter>().Mesh = MakeMesh(SkinnedTubeRig.MakeChain(tube.Transform, Bones, Height));
        tube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.StandardName) { Color = new Color(0.9f, 0.6f, 0.2f) };
    }

    /// <summary>The tube skinned to its chain and animated by an animator.</summary>
    public static void AddAnimated()
    {
        var pet = new SceneObject("Animated tube");
        var chain = SkinnedTubeRig.MakeChain(pet.Transform, Bones, Height);
        var renderer = pet.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = MakeMesh(chain);
        renderer.Bones = chain;
        renderer.SharedMaterial = new Material(Shader.StandardName) { Color = new Color(0.9f, 0.6f, 0.2f) };
        var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.04f);
        var tracks = SkinnedTubeRig.RotationTracks(chain, [new(0f, Quaternion.Inverse(bend)), new(1f, bend), new(2f, Quaternion.Inverse(bend))]);
        var controller = new AnimatorController("Tube");
        controller.AddState("Bend", new AnimationClip("Bend", tracks));
        pet.AddComponent<Animator>().RuntimeAnimatorController = controller;
    }

    /// <summary>A camera in front of the tube, in the current world.</summary>
    private static void AddCamera()
    {
        var camera = new SceneObject("Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.Device = Device;
        camera.Transform.Position = new Vector3(0, Height / 2, -8);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.15f, 0.2f);
    }

    private static Mesh MakeMesh(Transform[] chain) => SkinnedTubeRig.MakeMesh(chain, Height, Rings, Around, Radius);

    private static DeviceProfile MakeDevice()
    {
        var device = new DeviceProfile(new DeviceOptions { PackagePath = "bench.apk", DataDirectory = Path.Combine(Path.GetTempPath(), "pethost-bench") });
        device.SetScreenSize(1280, 720);
        return device;
    }
}
