/*
 * Sets up small scenes and checks what the helpers do to their components. Objects live in the
 * test's own UtilWorld, and PointerUI supplies the event system and graphics for the pointer
 * tests. Input set on world.Input.Next becomes visible to the helpers after a world step, so the
 * step must come between setting and reading.
 */
using System.Numerics;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Physics;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.UI;

namespace PetHost.Host.Tests.Host.Util;

/// <summary>The utility calls that reach the UI, physics, input and skinned meshes.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class UtilSceneServiceTests : IDisposable
{
    private readonly UtilWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void IsOverUI_hits_any_graphic_and_nothing_without_an_event_system()
    {
        // Asked before PointerUI exists, so there is no event system and the answer is false, not
        // an error. The same point hits once the box covering 100 to 200 is there.
        Assert.False(LuaFramework.Util.IsOverUI(new Vector2(150, 150)));
        var ui = new PointerUI(world);
        ui.Box("Icon", 100, 100, 100, 100);

        Assert.True(LuaFramework.Util.IsOverUI(new Vector2(150, 150)));
        Assert.False(LuaFramework.Util.IsOverUI(new Vector2(500, 500)));
    }

    /// <summary>
    /// The child lies under the button, but its click does not travel up to the parent, so the
    /// count stays at one.
    /// </summary>
    [Fact]
    public void ExecutePointerClick_clicks_the_object_itself_only()
    {
        var ui = new PointerUI(world);
        var parent = ui.Box("Parent", 0, 0, 500, 500);
        var button = parent.AddComponent<Button>();
        var child = ui.Box("Child", 10, 10, 10, 10, parent.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        LuaFramework.Util.ExecutePointerClick(parent);
        LuaFramework.Util.ExecutePointerClick(child);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Image_alpha_and_upright_bodies()
    {
        var image = world.World.CreateObject("Img", rectTransform: true).AddComponent<Image>();
        image.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        var body = world.World.CreateObject("Pet").AddComponent<Rigidbody>();

        LuaFramework.Util.SetImageAlpha(image, 0.25f);
        LuaFramework.Util.SetCollRigidBody(body);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), image.Color);
        // The constraints are compared as one number, so a flag added or dropped would fail the
        // test.
        Assert.Equal(116, (int)body.Constraints);
    }

    [Fact]
    public void Touch_pressure_is_one_without_a_finger()
    {
        // A step without touches comes first, to show that the default is full pressure and not
        // zero.
        world.World.Step();
        Assert.Equal(1f, LuaFramework.Util.GetTouchPressure());

        world.Input.Next.Touches.Add((0, new Vector2(10, 10), 0.4f));
        world.World.Step();

        Assert.Equal(0.4f, LuaFramework.Util.GetTouchPressure());
    }

    /// <summary>
    /// Bones are replaced by the skeleton's transforms of the same name. Head is found, Ear has no
    /// match and becomes null, and null stays null. The array must keep its length and order,
    /// because skin weights refer to bones by index.
    /// </summary>
    [Fact]
    public void ChangeBone2Root_rebinds_bones_and_root_by_name_in_order()
    {
        var skeleton = world.Tree("Skeleton", "Hips/Spine/Head", "Hips/Tail");
        // Tail is inactive to show that the name search in the skeleton includes hidden bones.
        LuaFramework.Util.Child(skeleton, "Hips/Tail")!.SetActive(false);
        var part = world.Tree("Hat", "Hips/Spine/Head", "Hips/Ear", "Mesh");
        var renderer = LuaFramework.Util.Child(part, "Mesh")!.AddComponent<SkinnedMeshRenderer>();
        renderer.Bones = [LuaFramework.Util.Child(part, "Hips/Spine/Head")!.Transform, LuaFramework.Util.Child(part, "Hips/Ear")!.Transform, null];
        renderer.RootBone = LuaFramework.Util.Child(part, "Hips")!.Transform;
        // This bone lies outside the part's tree, so only its name can lead to the skeleton's
        // Tail.
        var tail = world.World.CreateObject("Tail");
        var second = LuaFramework.Util.Child(part, "Hips/Ear")!.AddComponent<SkinnedMeshRenderer>();
        second.Bones = [tail.Transform];

        LuaFramework.Util.ChangeBone2Root(part.Transform, skeleton.Transform);

        Assert.Equal([LuaFramework.Util.Child(skeleton, "Hips/Spine/Head")!.Transform, null, null], renderer.Bones);
        Assert.Same(LuaFramework.Util.Child(skeleton, "Hips")!.Transform, renderer.RootBone);
        Assert.Equal([LuaFramework.Util.Child(skeleton, "Hips/Tail")!.Transform], second.Bones);
        // A renderer without a root bone is not given one.
        Assert.Null(second.RootBone);
    }
}
