/*
 * Points the mouse at places on, off and at the edge of a flat pet and checks where TouchHand puts
 * the hand object. The constructor builds the scene shared by the tests: a camera at the origin,
 * the pet on its own layer, and the hand. Tests turn world points into pixels with Screen, then
 * use PointAt to set the mouse and run frames. Expected places are worked out with the camera and
 * raycasts, not written as fixed numbers.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Physics;

namespace PetHost.Host.Tests.Scene.Agents;

public sealed class TouchHandTests : IDisposable
{
    private const int PetLayer = 8;
    private const float Spread = 40f;

    private readonly SceneWorld world = new();
    private readonly Engine.Cameras.Camera camera;
    private readonly TouchHand touch;
    private readonly Transform hand;

    public TouchHandTests()
    {
        camera = world.AddMainCamera();

        // A flat pet, 4 x 4, facing the camera 10 units away.
        var pet = world.World.CreateObject("Pet");
        pet.Layer = PetLayer;
        pet.Transform.Position = new Vector3(0f, 0f, 10f);
        // With a depth of 0.1 the near face lies at Z 9.95, the depth used below to find the pet's
        // edges on screen.
        pet.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.1f);

        hand = world.World.CreateObject("Hand").Transform;
        touch = world.World.CreateObject("Touch").AddComponent<TouchHand>();
        touch.handObject = hand.SceneObject;
        // A bit mask, not a layer number: layer 8 becomes 256.
        touch.murLayer = 1 << PetLayer;
        touch.rayDeltaDistance = Spread;
        touch.defaultDistance = 3f;
        touch.smoothTime = 0.05f;
    }

    [Fact]
    public void Over_the_pet_the_hand_lies_on_the_first_probe_hit_facing_along_the_surface()
    {
        var centre = Screen(new Vector3(0f, 0f, 10f));
        // 60 frames of 0.02 s make 1.2 s, 24 times smoothTime, which lets the hand settle before
        // the exact comparison.
        PointAt(centre, frames: 60);

        // The first probe sits about 23 pixels right of the pointer and 20 below it.
        var expected = camera.ScreenPointToRay(new Vector3(centre + new Vector2(0.577f * Spread, -0.5f * Spread), 0f));
        Physics.Raycast(expected, out var hit, float.PositiveInfinity, 1 << PetLayer);
        Assert.Equal(hit.Point, hand.Position);
        Assert.Equal(hit.Point, touch.handPosition);
        // The pet's face is square to Z, so this puts the hand's forward along the face's normal;
        // either direction passes.
        Assert.True(MathF.Abs(hand.Forward.Z) > 0.99f, $"forward {hand.Forward}");
    }

    [Fact]
    public void Off_the_pet_the_hand_floats_in_front_of_the_camera()
    {
        PointAt(new Vector2(20f, 20f), frames: 2);

        // The depth of 3 is defaultDistance, used when the pet is not under the pointer.
        Assert.Equal(camera.ScreenToWorldPoint(new Vector3(20f, 20f, 3f)), hand.Position);
        Assert.True(MathX.Angle(MathX.Euler(-30f, 90f, 0f), hand.Rotation) < 0.1f);
    }

    public static TheoryData<string> Edges => ["upper probe off the top", "one probe on the left side"];

    [Theory]
    [MemberData(nameof(Edges))]
    public void On_the_edge_where_only_some_probes_hit_the_hand_stays_where_it_was(string edge)
    {
        // Parks the hand off the pet first, to give it a known place that it must then keep.
        PointAt(new Vector2(20f, 20f), frames: 2);
        var before = hand.Position;

        var top = Screen(new Vector3(0f, 2f, 9.95f)).Y;
        var left = Screen(new Vector3(-2f, 0f, 9.95f)).X;
        var centre = Screen(new Vector3(0f, 0f, 10f));
        // The first pointer lies 20 pixels inside the top edge. The second lies 12 pixels outside
        // the left edge, so the first probe, about 23 to the right, lands some 11 pixels inside.
        var pointer = edge.StartsWith("upper", StringComparison.Ordinal)
            ? new Vector2(centre.X, top - (Spread * 0.5f))
            : new Vector2(left - (Spread * 0.3f), centre.Y);
        PointAt(pointer, frames: 5);

        Assert.Equal(before, hand.Position);
        // Confirms that the pointer really made the mixed case, with at least one probe hitting
        // and at least one missing.
        var hits = new[] { touch.ray1, touch.ray2, touch.ray3 }.Count(r => Physics.Raycast(r, out _, float.PositiveInfinity, 1 << PetLayer));
        Assert.InRange(hits, 1, 2);
    }

    [Fact]
    public void Switched_off_the_hand_hides_and_stops_following_and_switched_on_it_shows_again()
    {
        PointAt(new Vector2(20f, 20f), frames: 2);
        var before = hand.Position;

        touch.SetTouchActive(TouchMode.Off);
        // The pointer moves while the hand is off, so an unchanged position shows that following
        // has stopped.
        PointAt(new Vector2(600f, 300f), frames: 3);

        Assert.False(hand.SceneObject.ActiveSelf);
        Assert.Equal(before, hand.Position);

        touch.SetTouchActive(TouchMode.On);
        PointAt(new Vector2(600f, 300f), frames: 1);
        Assert.True(hand.SceneObject.ActiveSelf);
        Assert.NotEqual(before, hand.Position);
    }

    public void Dispose() => world.Dispose();

    private Vector2 Screen(Vector3 point)
    {
        // Z is the depth and is dropped, as a mouse position has only X and Y.
        var screen = camera.WorldToScreenPoint(point);
        return new Vector2(screen.X, screen.Y);
    }

    private void PointAt(Vector2 pointer, int frames)
    {
        world.Input.Next.MousePosition = pointer;
        world.Step(frames);
    }
}
