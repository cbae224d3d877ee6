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

    /// <summary>A camera in front of the tube, in the current world.</summary>
    private static void AddCamera()
    {
        var camera = new SceneObject("Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.Device = Device;
        camera.Transform.Position = new Vector3(0, Height / 2, -8);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.15f, 0.2f);
    }

    /// <summary>The tube drawn as it is, by a mesh renderer.</summary>
    public static void AddStatic()
    {
        var tube = new SceneObject("Static tube");
        tube.AddComponent<MeshFilter>().Mesh = MakeMesh(BindPoses(MakeChain(tube.Transform)));
        tube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.StandardName) { Color = new Color(0.9f, 0.6f, 0.2f) };
    }

    /// <summary>The tube skinned to its chain and animated by an animator.</summary>
    public static void AddAnimated()
    {
        var pet = new SceneObject("Animated tube");
        var chain = MakeChain(pet.Transform);
        var renderer = pet.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = MakeMesh(BindPoses(chain));
        renderer.Bones = chain;
        renderer.SharedMaterial = new Material(Shader.StandardName) { Color = new Color(0.9f, 0.6f, 0.2f) };
        var controller = new AnimatorController("Tube");
        controller.AddState("Bend", MakeClip(chain));
        pet.AddComponent<Animator>().RuntimeAnimatorController = controller;
    }

    private static DeviceProfile MakeDevice()
    {
        var device = new DeviceProfile(new DeviceOptions { PackagePath = "bench.apk", DataDirectory = Path.Combine(Path.GetTempPath(), "pethost-bench") });
        device.SetScreenSize(1280, 720);
        return device;
    }

    private static Transform[] MakeChain(Transform root)
    {
        var chain = new Transform[Bones];
        var parent = root;
        for (var i = 0; i < Bones; i++)
        {
            chain[i] = new SceneObject("Bone" + i).Transform;
            chain[i].SetParent(parent, false);
            chain[i].LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, Height / Bones, 0);
            parent = chain[i];
        }

        return chain;
    }

    private static Matrix4x4[] BindPoses(Transform[] chain) => [.. chain.Select(b => b.WorldToLocalMatrix)];

    private static Mesh MakeMesh(Matrix4x4[] bindPoses)
    {
        var count = (Rings + 1) * Around;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var weights = new BoneWeight[count];
        for (var ring = 0; ring <= Rings; ring++)
        {
            var y = Height * ring / Rings;
            var along = y / Height * (Bones - 1);
            var bone = Math.Min((int)along, Bones - 2);
            var t = along - bone;
            for (var step = 0; step < Around; step++)
            {
                var angle = step * MathF.Tau / Around;
                var i = (ring * Around) + step;
                normals[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                positions[i] = (normals[i] * 0.5f) + new Vector3(0, y, 0);
                weights[i] = new BoneWeight(bone, 1f - t, bone + 1, t, 0, 0f, 0, 0f);
            }
        }

        var triangles = new int[Rings * Around * 6];
        var k = 0;
        for (var ring = 0; ring < Rings; ring++)
        {
            for (var step = 0; step < Around; step++)
            {
                int a = (ring * Around) + step, b = (ring * Around) + ((step + 1) % Around), c = a + Around, d = b + Around;
                triangles[k++] = a;
                triangles[k++] = c;
                triangles[k++] = b;
                triangles[k++] = b;
                triangles[k++] = c;
                triangles[k++] = d;
            }
        }

        return new Mesh("Tube") { Vertices = positions, Normals = normals, BoneWeights = weights, BindPoses = bindPoses, Triangles = triangles };
    }

    private static AnimationClip MakeClip(Transform[] chain)
    {
        var tracks = new List<BoneTrack>();
        var path = string.Empty;
        for (var i = 0; i < chain.Length; i++)
        {
            path = i == 0 ? chain[i].Name : path + "/" + chain[i].Name;
            var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.04f);
            tracks.Add(new BoneTrack(path, positions: null, rotations:
            [
                new(0f, Quaternion.Inverse(bend)),
                new(1f, bend),
                new(2f, Quaternion.Inverse(bend)),
            ]));
        }

        return new AnimationClip("Bend", tracks);
    }
}
