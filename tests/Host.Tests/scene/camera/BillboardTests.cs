using System.Numerics;
using LuaFramework;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Scene.Camera;

public sealed class BillboardTests : IDisposable
{
    private readonly CameraWorld scene = new();
    private readonly SceneObject cat;

    public BillboardTests()
    {
        cat = scene.World.CreateObject("Cat");
        cat.Transform.Position = new Vector3(1, 0, 2);
        scene.Camera.Transform.Position = new Vector3(0, 3, -8);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_tween_from_one_to_two_rises_in_half_a_second_and_then_stays()
    {
        var label = Label<Billboard3DUI>(cat);
        label.Tween(0, 1, 0, 2, 0.5f);

        var heights = new List<float>();
        for (var frame = 0; frame < 40; frame++)
        {
            scene.Step();
            heights.Add(label.Transform.Position.Y);
        }

        // 0.02 s frames: 0.1 s in, a fifth of the way; from the 25th frame on, at the top.
        Assert.Equal(1.04f, heights[0], 4);
        Assert.Equal(1.2f, heights[4], 4);
        Assert.All(heights.Skip(24), h => Assert.Equal(2f, h, 4));
        Assert.Equal(heights.Order(), heights);
        Assert.Equal(0.5f, label.tweenElapse);
    }

    [Fact]
    public void A_tween_of_no_time_lands_at_its_end_and_TweenY_changes_nothing()
    {
        var label = Label<Billboard3DUI>(cat);
        label.Tween(0.5f, 1, 0, 3, 0);
        label.TweenY(0, 9, 1);
        scene.Step();

        Assert.Equal((0f, 3f), (label.X, label.Y));
        Assert.Equal(new Vector3(1, 3, 2), label.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 3f, -8f)]
    [InlineData(-6f, 5f, 2f)]
    [InlineData(7f, 1.5f, 9f)]
    public void The_label_faces_the_camera_from_every_side(float x, float y, float z)
    {
        var label = Label<Billboard3DUI>(cat);
        label.Y = 1.2f;
        label.X = 0.3f;
        scene.Camera.Transform.Position = new Vector3(x, y, z);
        scene.Camera.Transform.LookAt(cat.Transform.Position);

        scene.Step();

        var camera = scene.Camera.Transform;
        // Its face turns back towards the camera, upright as the camera sees it, and the sideways offset
        // runs along its own right axis (the camera's left).
        Assert.Equal(-1f, Vector3.Dot(label.Transform.Forward, camera.Forward), 3);
        Assert.Equal(1f, Vector3.Dot(label.Transform.Up, camera.Up), 3);
        var expected = cat.Transform.Position + new Vector3(0, 1.2f, 0) + (label.Transform.Right * 0.3f);
        Assert.True(Vector3.Distance(expected, label.Transform.Position) < 1e-4f);
        Assert.Equal(-1f, Vector3.Dot(label.Transform.Right, camera.Right), 3);
    }

    [Fact]
    public void Without_a_main_camera_the_label_stays_put()
    {
        var label = Label<Billboard3DUI>(cat);
        label.Y = 1;
        scene.Camera.SceneObject.Tag = "Untagged";
        label.Transform.Position = new Vector3(9, 9, 9);

        scene.Step();

        Assert.Equal(new Vector3(9, 9, 9), label.Transform.Position);
    }

    [Fact]
    public void A_following_label_keeps_to_the_root_and_trails_the_heads_bobbing()
    {
        var head = scene.World.CreateObject("Head");
        head.Transform.SetParent(cat.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        var label = Label<Billboard3DUIFollow>(head);
        label.Y = 0.5f;

        scene.Step();
        // No root yet: the label is left where its node puts it, on the head.
        Assert.Equal(new Vector3(1, 1, 2), label.Transform.Position);

        label.SetRoot(cat.Transform);
        Assert.Equal(new Vector3(1, 1.5f, 2), label.Transform.Position);

        // The whole cat walks: the label follows at once.
        cat.Transform.Position += new Vector3(2, 0, 0);
        scene.Step();
        Assert.Equal(new Vector3(3, 1.5f, 2), label.Transform.Position);

        // The head bobs up by 1 against the root: the label covers a fifth of what is left each frame.
        head.Transform.LocalPosition = new Vector3(0, 2, 0);
        scene.Step();
        Assert.Equal(1.7f, label.Transform.Position.Y, 4);
        scene.Step();
        Assert.Equal(1.86f, label.Transform.Position.Y, 4);
    }

    private T Label<T>(SceneObject parent)
        where T : Billboard3DUI
    {
        var node = scene.World.CreateObject("Label");
        node.Transform.SetParent(parent.Transform, false);
        return node.AddComponent<T>();
    }
}
