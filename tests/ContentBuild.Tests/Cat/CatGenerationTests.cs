/*
 * Checks the generated cat without opening a window. One test combines the outfit onto the cat and
 * compares the baked result with each part baked alone, one generates the bundle twice and then
 * looks up bones, states and blend shapes in it, and one loads a bad description. The tests that
 * need scene objects load the bundle through CatFixture into a world of their own.
 */
using System.Numerics;
using LuaFramework;
using PetHost.ContentBuild.Cat;
using PetHost.Engine.Animation;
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
        var fixture = new CatFixture(world);
        var cat = fixture.Cat();

        // At rest, as the parts alone are.
        cat.GetComponent<Animator>()!.Enabled = false;
        var parts = fixture.Parts(CatFixture.Outfit);
        world.Step();

        cat.GetComponent<RoleSkinnedMeshCombine>()!.CombineParts(parts, skinnedHair: true);

        var combined = cat.GetComponent<RoleSkinnedMeshCombine>()!.SkinnedAvatarRenderer!.BakeMesh();
        var (positions, normals, uv) = (combined.Vertices, combined.Normals, combined.Uv);
        // Start of the current block in the combined mesh. A part's whole vertex array is expected
        // once per submesh, in the order of the parts, so a part with 2 submeshes and 100 vertices
        // takes 200 places.
        var start = 0;
        foreach (var part in parts)
        {
            var renderer = part.GetComponentInChildren<SkinnedMeshRenderer>()!;
            var alone = renderer.BakeMesh();
            var (alonePositions, aloneNormals, aloneUv) = (alone.Vertices, alone.Normals, alone.Uv);
            for (var entry = 0; entry < renderer.SharedMesh!.SubMeshCount; entry++)
            {
                for (var v = 0; v < alonePositions.Length; v++)
                {
                    Assert.True(Vector3.Distance(alonePositions[v], positions[start + v]) < 1e-4f, $"{part.Name} entry {entry} vertex {v}: {alonePositions[v]} alone, {positions[start + v]} combined");
                    Assert.True(Vector3.Distance(aloneNormals[v], normals[start + v]) < 1e-4f, $"{part.Name} entry {entry} normal {v}");
                    Assert.Equal(aloneUv[v], uv[start + v]);
                }

                start += alonePositions.Length;
            }
        }

        // The blocks must fill the combined mesh exactly; otherwise it holds vertices that the
        // loop never compared.
        Assert.Equal(positions.Length, start);
    }

    [Fact]
    public void The_cat_is_the_same_bytes_every_build_and_has_what_screens_rely_on()
    {
        var (first, assets) = CatFixture.Generate();
        var (second, _) = CatFixture.Generate();
        // Compares the full bytes, so anything that varies from one call to the next, such as a
        // random id, fails here.
        Assert.Equal(first.ToArray(), second.ToArray());

        using var world = new World(new ManualClock(0.02));
        var fixture = new CatFixture(world);
        var cat = fixture.Cat();
        var controller = cat.GetComponent<Animator>()!.RuntimeAnimatorController!;
        Assert.Equal(["Idle", "Happy", "Eat"], controller.States.Select(s => s.Name));
        Assert.NotNull(cat.Transform.Find("Root/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Neck/Bip001 Head"));
        Assert.NotNull(cat.GetComponent<BoneScaler>());
        var head = fixture.Parts("HeadRound", "Eyes").Select(p => p.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!).ToArray();
        // The head needs two submeshes, and index 0 means that Smile is its first blend shape, as
        // Blink is on the eyes.
        Assert.Equal((2, 0), (head[0].SubMeshCount, head[0].GetBlendShapeIndex("Smile")));
        Assert.Equal(0, head[1].GetBlendShapeIndex("Blink"));
        Assert.Contains(CatBundle.TexturePath(CatAtlas.TextureName), assets);
    }

    [Fact]
    public void A_malformed_description_names_its_file()
    {
        var file = Path.GetTempFileName();
        try
        {
            // This is valid JSON, so the error must come from checking the content, and its
            // message must still begin with the path.
            File.WriteAllText(file, """{"name": "Cat", "fur": [1, 0]}""");
            var error = Assert.Throws<ContentBuildException>(() => CatDescription.Load(file));
            Assert.StartsWith(file, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
