using System.Numerics;
using LuaFramework;
using PetHost.ContentBuild.Cat;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Timing;

namespace PetHost.ContentBuild.Tests.Cat;

public sealed class CatGenerationTests
{
    [Fact]
    public void Combined_cat_puts_every_part_vertex_where_the_part_alone_draws_it()
    {
        using var world = new World(new ManualClock(0.02));
        var (writer, _) = CatBundle.Build(Description(), "Cat.json");
        var bundle = BundleCatalog.For(world).LoadFromStream(new MemoryStream(writer.ToArray()))!;
        var cat = bundle.LoadAsset<ObjectTemplate>(CatBundle.Folder + "Cat.prefab")!.Instantiate();

        // At rest, as the parts alone are.
        cat.GetComponent<PetHost.Engine.Animation.Animator>()!.Enabled = false;
        string[] names = ["HeadRound", "BodySweater", "Ears", "Eyes", "Tail", "HatTop"];
        var parts = names.Select(n => bundle.LoadAsset<ObjectTemplate>(CatBundle.Folder + "Parts/" + n + ".prefab")!.Instantiate()).ToArray();
        world.Step();

        cat.GetComponent<RoleSkinnedMeshCombine>()!.CombineParts(parts, skinnedHair: true);
        world.Step();

        var combinedMesh = cat.GetComponent<RoleSkinnedMeshCombine>()!.SkinnedAvatarRenderer!.BakeMesh();
        var combined = combinedMesh.Vertices;
        var combinedNormals = combinedMesh.Normals;
        var combinedUv = combinedMesh.Uv;
        var start = 0;
        foreach (var part in parts)
        {
            var renderer = part.GetComponentInChildren<SkinnedMeshRenderer>()!;
            var aloneMesh = renderer.BakeMesh();
            var alone = aloneMesh.Vertices;
            for (var entry = 0; entry < renderer.SharedMesh!.SubMeshCount; entry++)
            {
                for (var v = 0; v < alone.Length; v++)
                {
                    Assert.True(Vector3.Distance(alone[v], combined[start + v]) < 1e-4f, $"{part.Name} entry {entry} vertex {v}: {alone[v]} alone, {combined[start + v]} combined");
                    Assert.True(Vector3.Distance(aloneMesh.Normals[v], combinedNormals[start + v]) < 1e-4f, $"{part.Name} entry {entry} normal {v}: {aloneMesh.Normals[v]} alone, {combinedNormals[start + v]} combined");
                    Assert.Equal(aloneMesh.Uv[v], combinedUv[start + v]);
                }

                start += alone.Length;
            }
        }

        Assert.Equal(combined.Length, start);
    }

    private static CatDescription Description() => CatDescription.Load(Path.Combine(GameFolder(), CatBundle.DescriptionFile));

    private static string GameFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "PetHost.sln")))
            {
                return Path.Combine(dir.FullName, "game");
            }
        }

        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }
}
