using System.Numerics;
using BenchmarkDotNet.Attributes;
using LuaFramework;
using PetHost.ContentBuild.Cat;
using PetHost.Engine.Bundles;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;
using PetHost.Engine.Serialization;
using PetHost.Engine.Timing;

namespace PetHost.Bench.Character;

/// <summary>
/// One wardrobe swap of the shipped cat: its hat changes, the parts are combined again and the next frame runs
/// (animation, skinning of the new mesh and the camera's pass, headless). One swap per iteration, so the Max
/// column is the slowest single swap; the goal is a frame of the game's 50 per second (20 ms) at p99.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
[SimpleJob(invocationCount: 1, iterationCount: 300, warmupCount: 20)]
public class WardrobeSwapBenchmarks
{
    private World world = null!;
    private RoleSkinnedMeshCombine combine = null!;
    private SceneObject[] withParty = [];
    private SceneObject[] withTop = [];
    private bool party;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new ManualClock(0.02), new RecordingRenderer());
        var description = CatDescription.Load(Path.Combine(Repository.Root, "game", CatBundle.DescriptionFile));
        var bundle = BundleCatalog.For(world).LoadFromStream(new MemoryStream(CatBundle.Build(description, CatBundle.DescriptionFile).Writer.ToArray()))!;
        SceneObject Load(string path) => bundle.LoadAsset<ObjectTemplate>(CatBundle.Folder + path)!.Instantiate();
        var cat = Load("Cat.prefab");
        combine = cat.GetComponent<RoleSkinnedMeshCombine>()!;
        string[] commonParts = ["HeadRound", "BodySweater", "Ears", "Eyes", "Tail"];
        var common = commonParts.Select(n => Load("Parts/" + n + ".prefab")).ToArray();
        foreach (var part in common)
        {
            part.GetComponentInChildren<PetHost.Engine.Rendering.Meshes.SkinnedMeshRenderer>()!.Enabled = false;
        }

        withParty = [.. common, Load("Parts/HatParty.prefab")];
        withTop = [.. common, Load("Parts/HatTop.prefab")];
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0.5f, 2f);
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 0f));
        combine.CombineParts(withParty, skinnedHair: true);
        world.Step();
    }

    [Benchmark]
    public int Swap_hat_and_draw_a_frame()
    {
        party = !party;
        combine.CombineParts(party ? withParty : withTop, skinnedHair: true);
        world.Step();
        return combine.SkinnedAvatarRenderer!.SharedMesh!.VertexCount;
    }
}
