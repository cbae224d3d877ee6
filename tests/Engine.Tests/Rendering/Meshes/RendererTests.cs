/*
 * Checks the difference between a renderer's shared materials and its own material. Reading
 * Material swaps the first slot for a private copy, while SharedMaterial and SharedMaterials show
 * what the slots hold without copying. The tests follow that swap through two renderers, an
 * emptied renderer and a duplicated one.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Tests.Rendering.Meshes;

public sealed class RendererTests : IDisposable
{
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void The_own_material_is_a_copy_made_once_so_its_colour_leaves_the_shared_one_alone()
    {
        var shared = new Material(Shader.StandardName) { Name = "Skin" };
        var first = new SceneObject("A").AddComponent<MeshRenderer>();
        var second = new SceneObject("B").AddComponent<MeshRenderer>();
        first.SharedMaterials = [shared, null];
        second.SharedMaterial = shared;

        // This first read makes the copy and stores it in slot 0, so later reads of Material and
        // SharedMaterial both return that same copy; the empty second slot stays null.
        first.Material!.Color = Color.Blue;

        Assert.NotSame(shared, first.Material);
        Assert.Same(first.Material, first.SharedMaterial);
        Assert.Equal(Color.Blue, first.Material.Color);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal([first.Material, null], first.Materials);
    }

    [Fact]
    public void Materials_can_be_emptied_and_a_renderer_without_any_has_no_own_material()
    {
        var renderer = new SceneObject("A").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterials = [new Material(Shader.StandardName)];

        // Assigning null is taken as an empty array, so reading the materials back never yields
        // null here.
        renderer.SharedMaterials = null!;

        Assert.Empty(renderer.SharedMaterials);
        Assert.Null(renderer.Material);
        Assert.Null(renderer.SharedMaterial);
    }

    [Fact]
    public void A_copied_renderer_keeps_its_settings_and_makes_its_own_material_apart()
    {
        var renderer = new SceneObject("A").AddComponent<MeshRenderer>();
        var material = new Material(Shader.StandardName);
        renderer.SharedMaterial = material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        renderer.Enabled = false;

        // Read before duplicating, so the slot already holds the private material. The duplicate
        // starts out sharing it and makes another copy at its own first read of Material, which
        // keeps the red off this one.
        var own = renderer.Material!;

        var copy = EngineObject.Instantiate(renderer);

        Assert.Same(own, copy.SharedMaterial);
        copy.Material!.Color = Color.Red;
        Assert.Equal(Color.White, own.Color);
        Assert.Equal(ShadowCastingMode.Off, copy.ShadowCastingMode);
        Assert.False(copy.ReceiveShadows);
        Assert.False(copy.Enabled);
    }
}
