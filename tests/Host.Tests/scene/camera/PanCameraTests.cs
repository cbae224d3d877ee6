/*
 * Feeds pointer frames to PanCamera and checks that the camera slides over the ground plane y = 0
 * as if the grabbed point were stuck to the pointer. Each Pointer call sets the input and steps
 * one frame, so the order of calls is the gesture. Ground casts the same screen points onto the
 * plane to compare where the pointer was and is.
 */
using System.Numerics;
using LuaFramework;

namespace PetHost.Host.Tests.Scene.Camera;

public sealed class PanCameraTests : IDisposable
{
    private static readonly Vector3 Start = new(0, 10, -10);
    private readonly CameraWorld scene = new();
    private readonly PanCamera pan;

    public PanCameraTests()
    {
        scene.Camera.Transform.Position = Start;
        scene.Camera.Transform.LookAt(Vector3.Zero);
        pan = scene.Camera.SceneObject.AddComponent<PanCamera>();
        pan.canMove = true;
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_drag_keeps_the_grabbed_ground_point_under_the_pointer()
    {
        // Taken before the first frame, while the camera still stands at Start; after the drag the
        // same screen point would hit other ground.
        var grabbed = Ground(new Vector2(640, 360));
        scene.Pointer(new Vector2(640, 360), held: true);
        scene.Pointer(new Vector2(700, 330), held: true);
        scene.Pointer(new Vector2(760, 300), held: true);

        Assert.True(pan.dragged);
        Assert.NotEqual(Start, scene.Camera.Transform.Position);
        // The camera only slides: its height stays and the grabbed point is under the pointer again.
        Assert.Equal(Start.Y, scene.Camera.Transform.Position.Y, 4);
        var under = Ground(new Vector2(760, 300));
        Assert.True(Vector3.Distance(grabbed, under) < 1e-3f, $"grabbed {grabbed}, now under the pointer {under}");
    }

    [Fact]
    public void A_press_that_moves_under_the_threshold_does_not_pan()
    {
        // The pointer stays within about 0.09 of the press point, so the press must end without
        // ever counting as a drag.
        scene.Pointer(new Vector2(640, 360), held: true);
        scene.Pointer(new Vector2(640.05f, 360.05f), held: true);
        scene.Pointer(new Vector2(640.07f, 359.95f), held: true);
        scene.Pointer(new Vector2(640.07f, 359.95f), held: false);

        Assert.False(pan.dragged);
        Assert.Equal(Start, scene.Camera.Transform.Position);
    }

    [Fact]
    public void A_second_finger_freezes_the_pan_until_it_lifts()
    {
        scene.Pointer(new Vector2(640, 360), held: true);
        scene.Pointer(new Vector2(700, 360), held: true);
        var beforeSecondFinger = scene.Camera.Transform.Position;

        // Two touches are added while the mouse button stays held, so only the finger count tells
        // these frames from an ordinary drag.
        scene.Pointer(new Vector2(800, 360), held: true, fingers: 2);
        scene.Pointer(new Vector2(900, 360), held: true, fingers: 2);
        Assert.Equal(beforeSecondFinger, scene.Camera.Transform.Position);
        Assert.True(pan.inTouch);

        // Back to one finger: the press goes on from where it began, not from where the fingers went.
        var grabbed = Ground(new Vector2(640, 360), Start);
        scene.Pointer(new Vector2(720, 360), held: true, fingers: 1);
        Assert.True(Vector3.Distance(grabbed, Ground(new Vector2(720, 360))) < 1e-3f);
    }

    [Fact]
    public void Nothing_moves_while_panning_is_off_and_a_release_ends_the_press()
    {
        pan.canMove = false;
        scene.Pointer(new Vector2(640, 360), held: true);
        scene.Pointer(new Vector2(800, 360), held: true);
        Assert.Equal(Start, scene.Camera.Transform.Position);
        Assert.False(pan.inTouch);

        pan.canMove = true;
        // The button has not been released since the frames with panning off, so a press can begin
        // from a button already down. It starts at this point, not at the earlier 800, and the
        // camera therefore stays put.
        scene.Pointer(new Vector2(640, 360), held: true);
        Assert.True(pan.inTouch);
        scene.Pointer(new Vector2(640, 360), held: false);
        Assert.False(pan.inTouch);
        Assert.Equal(Start, scene.Camera.Transform.Position);
    }

    /// <summary>The ground point (y = 0) under a screen point, seen from the camera (at a position, or where it is).</summary>
    private Vector3 Ground(Vector2 screen, Vector3? from = null)
    {
        var saved = scene.Camera.Transform.Position;
        scene.Camera.Transform.Position = from ?? saved;
        var ray = scene.Camera.ScreenPointToRay(new Vector3(screen, 0));
        scene.Camera.Transform.Position = saved;
        // Solves origin.Y + t × direction.Y = 0 for t. From height 10 with direction.Y = -0.707, t
        // is about 14.14. The ray must not be level, or this divides by zero.
        return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
    }
}
