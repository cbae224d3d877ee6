/*
 * Checks the geometry and the bookkeeping of transforms: conversion between local and world space,
 * re-parenting, Euler angles, looking and rotating, and the rectangle layout of RectTransform.
 * Expected values are worked out by hand or by a second route through the API, then compared with
 * AssertClose because float arithmetic is inexact. Chain and Under build the hierarchies. The axis
 * convention that the numbers rest on is Z forward, Y up, X right, with positive yaw turning
 * forward towards X.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// Allowed error for vectors up to length 1; AssertClose scales it up for longer ones.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void World_and_local_values_round_trip_through_a_rotated_scaled_chain()
    {
        var (_, middle, leaf) = Chain();

        var local = new Vector3(0.5f, -2f, 4f);
        var world = leaf.TransformPoint(local);
        AssertClose(local, leaf.InverseTransformPoint(world));

        leaf.Position = new Vector3(7, 8, 9);
        AssertClose(new Vector3(7, 8, 9), leaf.Position);
        // Setting a world position has to be stored as a local one. Pushing that local value
        // through the parent must give the world position back.
        AssertClose(leaf.Position, middle.TransformPoint(leaf.LocalPosition));

        var rotation = MathX.Euler(10, 20, 30);
        leaf.Rotation = rotation;
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped; a magnitude near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, leaf.Rotation)) > 0.99999f);

        var direction = new Vector3(0, 0, 3);
        AssertClose(direction, leaf.InverseTransformDirection(leaf.TransformDirection(direction)));
        // The chain scales by 2 and by 0.5, yet a direction is only rotated, so the length of 3
        // stays.
        Assert.Equal(3f, leaf.TransformDirection(direction).Length(), 4);
        AssertClose(new Vector3(1, 2, 3), leaf.InverseTransformVector(leaf.TransformVector(new Vector3(1, 2, 3))));
        // Row vectors apply the left matrix first: local to world and then back, which should
        // cancel out.
        AssertClose(Vector3.Transform(local, leaf.LocalToWorldMatrix * leaf.WorldToLocalMatrix), local);
    }

    [Fact]
    public void Scale_shows_in_vectors_and_lossy_scale_but_not_in_directions()
    {
        var parent = new SceneObject("P").Transform;
        parent.LocalScale = new Vector3(2, 3, 4);
        var child = new SceneObject("C").Transform;
        child.SetParent(parent, false);
        child.LocalScale = new Vector3(0.5f, 1, 1);

        // Scales multiply along the chain: 2 * 0.5 = 1 on X, while 3 and 4 pass through unchanged.
        // A vector of ones shows the same factors; a direction ignores them.
        AssertClose(new Vector3(1, 3, 4), child.LossyScale);
        AssertClose(new Vector3(1, 3, 4), child.TransformVector(Vector3.One));
        AssertClose(Vector3.UnitX, child.TransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void Re_parenting_keeps_world_placement_or_local_values_as_asked()
    {
        var board = new SceneObject("Plane").Transform;
        board.Position = new Vector3(10, 0, 0);
        board.Rotation = MathX.Euler(0, 90, 0);
        board.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("Cube").Transform;
        kept.Position = new Vector3(1, 2, 3);
        kept.SetParent(board, worldPositionStays: true);
        AssertClose(new Vector3(1, 2, 3), kept.Position);
        // The board is scaled by 2, so keeping the world size of 1 means that the cube's local
        // scale becomes 0.5.
        AssertClose(Vector3.One, kept.LossyScale);
        AssertClose(new Vector3(0, 0, 1), kept.Forward);

        var local = new SceneObject("Panel").Transform;
        local.LocalPosition = new Vector3(1, 0, 0);
        local.SetParent(board, worldPositionStays: false);
        AssertClose(new Vector3(1, 0, 0), local.LocalPosition);
        // The offset (1, 0, 0) is doubled to (2, 0, 0), the yaw of 90 turns X onto -Z giving (0,
        // 0, -2), and the board's position adds 10 on X.
        AssertClose(new Vector3(10, 0, -2), local.Position);

        local.SetParent(null, worldPositionStays: false);
        Assert.Contains(local.SceneObject, test.World.RootObjects);
        // Leaving the board with false keeps the local values, so the old local position is now
        // the world position and the node jumps.
        AssertClose(new Vector3(1, 0, 0), local.Position);
    }

    [Fact]
    public void Hierarchy_bookkeeping_children_siblings_and_cycles()
    {
        var parent = new SceneObject("parent").Transform;
        var a = Under(parent, "a");
        var b = Under(parent, "b");
        var c = Under(parent, "c");

        Assert.Equal(3, parent.ChildCount);
        Assert.Same(b, parent.GetChild(1));
        Assert.Same(c, parent.FindDirectChild("c"));
        c.SetAsFirstSibling();
        Assert.Equal([c, a, b], parent.Children);
        Assert.Equal(0, c.GetSiblingIndex());
        Assert.Same(parent, c.Root);
        Assert.True(c.IsChildOf(parent));
        // The node c is a child of parent, so this would close a loop, and walks up to the root
        // would never end.
        Assert.Throws<ArgumentException>(() => parent.SetParent(c));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(3));

        var inactiveParent = new SceneObject("off");
        inactiveParent.SetActive(false);
        a.SetParent(inactiveParent.Transform);
        Assert.False(a.SceneObject.ActiveInHierarchy);
        // Moving under an inactive parent changes the effective state only. The node's own flag is
        // kept, so it can show again once it has an active parent.
        Assert.True(a.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row gives pitch, yaw and roll in degrees, then the forward axis they lead to. Positive
    /// pitch tips forward down, so 90 gives (0, -1, 0), and a yaw of 90 gives (1, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    public void Euler_angles_turn_the_forward_axis_the_engines_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var node = new SceneObject("n").Transform;
        node.EulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(fx, fy, fz), node.Forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var combined = MathX.Euler(30, 40, 50);
        // A quaternion product applies its right factor first: roll 50, then pitch 30, then yaw
        // 40. Swapping the factors gives a different rotation.
        var stepwise = MathX.Euler(0, 40, 0) * MathX.Euler(30, 0, 0) * MathX.Euler(0, 0, 50);
        Assert.True(MathF.Abs(Quaternion.Dot(combined, stepwise)) > 0.99999f);
        // Rolling +90 turns the right axis onto up.
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathX.Euler(0, 0, 90)));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upright()
    {
        var camera = new SceneObject("Cam").Transform;
        camera.Position = new Vector3(0, 5, -10);
        var target = new SceneObject("Pet").Transform;
        target.Position = new Vector3(3, 0, 2);
        camera.LookAt(target);

        // The offset to the target is (3, -5, 12), about 13.34 long, so it has to be normalized
        // before it can match the unit forward axis.
        AssertClose(Vector3.Normalize(target.Position - camera.Position), camera.Forward);
        Assert.True(camera.Up.Y > 0);
        // A level right axis means that the camera has no roll; matching the forward axis alone
        // would not rule that out.
        Assert.Equal(0f, camera.Right.Y, 4);

        camera.Forward = new Vector3(0, 0, -1);
        AssertClose(new Vector3(0, 0, -1), camera.Forward);
        AssertClose(Vector3.UnitY, camera.Up);
    }

    [Fact]
    public void Rotate_turns_about_the_nodes_own_axes()
    {
        var node = new SceneObject("n").Transform;
        node.EulerAngles = new Vector3(90, 0, 0);
        // After the pitch of 90 the node's own up is world Z, while its right axis is still world
        // X. Turning 90 about its own up brings forward onto that right axis.
        node.Rotate(0, 90, 0);
        // The own up axis now points along world forward, so turning about it swings forward sideways.
        AssertClose(new Vector3(1, 0, 0), node.Forward);

        var world = new SceneObject("w").Transform;
        world.EulerAngles = new Vector3(90, 0, 0);
        // The same angles about the world's Y axis instead: up points along Z after the pitch, and
        // the yaw carries it onto X.
        world.Rotate(new Vector3(0, 90, 0), Space.World);
        AssertClose(new Vector3(1, 0, 0), world.Up);
    }

    [Fact]
    public void Rect_transform_places_its_rect_by_anchors_pivot_and_size()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform)).RectTransform!;
        canvas.SizeDelta = new Vector2(1920, 1080);
        var bar = new SceneObject("Slider", typeof(RectTransform)).RectTransform!;
        bar.SetParent(canvas, false);

        // Both anchors lie on the bottom edge and span the full width, so the width follows the
        // parent while the height comes from SizeDelta alone.
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-100, 40);
        bar.AnchoredPosition = new Vector2(0, 20);

        // Width is 1920 - 100 = 1820 and height 40. The rect is measured from the pivot, which is
        // centred on X and at the bottom on Y, so it starts at -910 and 0.
        Assert.Equal(new Rect(-910, 0, 1820, 40), bar.Rect);
        // The canvas is centred on its pivot, so its bottom edge is at -540, and the anchored
        // position lifts the bar by 20.
        AssertClose(new Vector3(0, -520, 0), bar.LocalPosition);
        // Offsets run from the anchors to the corners of the bar: 50 in from the left and 20 up,
        // then 50 in from the right and 20 + 40 = 60 up.
        Assert.Equal(new Vector2(50, 20), bar.OffsetMin);
        Assert.Equal(new Vector2(-50, 60), bar.OffsetMax);
        var corners = bar.GetWorldCorners();
        // Corner 0 is the bottom left and corner 2 the top right, whose Y is -520 + 40 = -480.
        AssertClose(new Vector3(-910, -520, 0), corners[0]);
        AssertClose(new Vector3(910, -480, 0), corners[2]);

        // The parent growing moves and stretches the child.
        canvas.SizeDelta = new Vector2(1280, 720);
        // 1280 - 100 = 1180, and the bottom edge is now at -360, so the bar sits at -340. Neither
        // value was set again on the bar.
        Assert.Equal(1180f, bar.Rect.Width);
        AssertClose(new Vector3(0, -340, 0), bar.LocalPosition);

        bar.OffsetMax = new Vector2(-10, 60);
        // The right inset shrinks from 50 to 10: 1280 - 50 - 10 = 1220. Moving one corner must
        // leave the opposite one in place.
        Assert.Equal(1220f, bar.Rect.Width);
        Assert.Equal(new Vector2(50, 20), bar.OffsetMin);
        // Axis 1 is the vertical one, and the size given is final, whatever the anchors
        // contribute.
        bar.SetSizeWithCurrentAnchors(1, 80);
        Assert.Equal(80f, bar.Rect.Height);

        bar.Position = new Vector3(5, 5, 0);
        AssertClose(new Vector3(5, 5, 0), bar.Position);
    }

    [Fact]
    public void A_UI_component_turns_a_plain_node_into_a_rect_transform_in_the_same_place()
    {
        var parent = new SceneObject("parent").Transform;
        var before = Under(parent, "before");
        var node = Under(parent, "node");
        var after = Under(parent, "after");
        var child = Under(node, "child");
        node.LocalPosition = new Vector3(1, 2, 3);
        // The component added below replaces the node's transform, so references taken earlier go
        // dead. This one is kept to prove it.
        var old = node;

        var graphic = node.SceneObject.AddComponent<UiGraphic>();

        var rect = graphic.SceneObject.RectTransform!;
        Assert.NotNull(rect);
        Assert.False(old.IsAlive);
        Assert.Same(rect, graphic.Transform);
        // The replacement takes the first place among the components, as well as the old sibling
        // index, children, parent and local position.
        Assert.Same(rect, graphic.SceneObject.Components[0]);
        Assert.Equal([before, rect, after], parent.Children);
        Assert.Same(rect, child.Parent);
        Assert.Same(parent, rect.Parent);
        AssertClose(new Vector3(1, 2, 3), rect.LocalPosition);

        Assert.IsType<RectTransform>(new SceneObject("Draw Line", typeof(UiGraphic)).Transform);
        var plain = new SceneObject("plain");
        Assert.IsType<RectTransform>(plain.AddComponent(typeof(RectTransform)));
        // The first call swapped the plain transform for a rect transform. Now there is nothing
        // left to convert, so a second request is an error.
        Assert.Throws<ArgumentException>(() => plain.AddComponent(typeof(RectTransform)));
    }

    /// <summary>
    /// Mixes rotation, uniform scale and uneven scale over three levels, so a conversion that
    /// applies them in the wrong order will not round-trip.
    /// </summary>
    private (Transform Root, Transform Middle, Transform Leaf) Chain()
    {
        var root = new SceneObject("root").Transform;
        root.Position = new Vector3(1, 2, 3);
        root.Rotation = MathX.Euler(10, 45, 0);
        root.LocalScale = new Vector3(2, 2, 2);
        var middle = Under(root, "middle");
        middle.LocalPosition = new Vector3(0, 1, 0);
        middle.LocalEulerAngles = new Vector3(0, 0, 30);
        middle.LocalScale = new Vector3(1, 0.5f, 1);
        var leaf = Under(middle, "leaf");
        leaf.LocalPosition = new Vector3(3, 0, 1);
        return (root, middle, leaf);
    }

    /// <summary>
    /// Attaches with local values kept, so the new node starts at the parent's origin and takes on
    /// its rotation and scale.
    /// </summary>
    private static Transform Under(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, false);
        return child;
    }

    /// <summary>
    /// The attribute is what makes adding this component convert a plain transform; the class
    /// itself adds no behaviour.
    /// </summary>
    [RequiresRectTransform]
    private sealed class UiGraphic : Behaviour
    {
    }

    /// <summary>
    /// The limit grows with the expected length: 1e-4 up to length 1, about 0.1 for the corner at
    /// (-910, -520, 0). A NaN result fails, since no comparison with NaN is true.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}
