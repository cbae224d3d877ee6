/*
 * Writes a small game source tree into a fixture and loads prefabs straight from it through the
 * editor loader, to check that shape meshes and the cat are found without a build having run. The
 * device profile and the editor settings are static, so they are set before the loader is created
 * and initialised. Errors are collected while the loader works and examined afterwards, because
 * one broken shape must be reported without stopping the others.
 */
using com.pelk.plugin.res;
using com.pelk.plugin.res.loader.editor;
using PetHost.ContentBuild.Cat;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Timing;

namespace PetHost.ContentBuild.Tests;

/// <summary>A run from the source folder shows the assets a build generates: shape meshes and the cat.</summary>
public sealed class SourceGeneratedBundlesTests : IDisposable
{
    private readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Source_prefabs_find_their_shape_meshes_and_the_cat_and_a_broken_shape_is_named_while_the_rest_serves()
    {
        fixture.Write("Assets/_Resource/Room/Meshes/Box.mesh.json", """{"parts": [{"shape": "box", "size": [1, 1, 1]}]}""");
        fixture.Write("Assets/_Resource/Room/Meshes/Broken.mesh.json", """{"parts": []}""");
        // The prefab asks for Box.mesh while the folder holds Box.mesh.json, so the mesh can be
        // found only if the generated content answers for it.
        fixture.Write("Assets/_Resource/Room/Room.prefab", """
            {"name": "Room", "children": [{"name": "Box", "components": [
              {"type": "MeshFilter", "fields": {"mesh": {"asset": "Assets/_Resource/Room/Meshes/Box.mesh"}}}]}]}
            """);
        fixture.Write(CatBundle.DescriptionFile, File.ReadAllBytes(Repository.PathOf("game", CatBundle.DescriptionFile)));

        using var world = new World(new ManualClock(0.02)) { HoldsOwnSlots = true };
        using var current = world.MakeCurrent();
        // Listening only while the loader runs: a handler left on the process-wide console outlives the test.
        var errors = ConsoleCapture.Collect((channel, _) => channel == LogChannel.Error, () =>
        {
            DeviceProfile.Current = new DeviceProfile(new DeviceOptions { Profile = DeviceProfileKind.Desktop, PackagePath = fixture.Out("none.apk") });
            EditorResourceSettings.SourceFolder = fixture.Game;
            EditorResourceSettings.GeneratedContent = new SourceGeneratedBundles();
            var loader = new EditorResourceLoader();
            loader.Init();

            var room = loader.InstantiateGameObject(new EditorResConfig { AssetPath = "Assets/_Resource/Room/Room.prefab" }, isActive: true)!;
            // A box with separate corners for each face has 6 x 4 = 24 vertices; corners shared
            // between faces would give 8.
            Assert.Equal(24, room.Transform.Find("Box")!.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
            var cat = loader.InstantiateGameObject(new EditorResConfig { AssetPath = CatBundle.Folder + "Cat.prefab" }, isActive: true);
            Assert.NotNull(cat?.Transform.Find("Root/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Neck/Bip001 Head"));
        });

        // The room prefab does not refer to the broken shape, yet its error must still appear and
        // name the source file.
        Assert.Contains(errors, e => e.Contains("Broken.mesh.json", StringComparison.Ordinal));
    }
}
