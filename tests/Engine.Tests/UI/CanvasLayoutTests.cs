/*
 * Checks where canvas nodes end up in screen pixels. Each case builds a scene of a given screen
 * size, places nodes by anchors, pivots and offsets, and runs UI.Layout, or a whole World.Step,
 * before reading rectangles through UIGeometry. That order matters, since scale factors and
 * rectangles are only compared once the layout has run. Screen coordinates grow upwards from the
 * lower left corner, and AssertRect is shared with the drawing tests.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The reference is 1920 by 1080. At 960 by 1080, match 0 follows the width, giving 0.5, and
    /// match 1 the height, giving 1. Halfway, ratios 2 and 1 blend to the square root of 2, not to
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1280, 720, 0f, 2f / 3f)]
    [InlineData(960, 1080, 0f, 0.5f)]
    [InlineData(960, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.41421356f)]
    public void Scale_factor_follows_the_screen_from_the_reference_resolution(int width, int height, float match, float expected)
    {
        using var scene = new UITestScene(width, height);
        scene.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        scene.UI.Layout();

        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        var canvasRect = UIGeometry.ScreenRect(scene.Canvas.RectTransform);
        // Whatever the scale, the canvas itself must cover the screen exactly.
        AssertRect(new Rect(0, 0, width, height), canvasRect);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void Anchored_rectangles_land_on_the_screen_scaled_with_it(int width, int height)
    {
        using var scene = new UITestScene(width, height);
        // The width alone gives the scale because the screens listed all keep the 16:9 shape of
        // the reference.
        var s = width / 1920f;
        var corner = UINodes.Node(scene.Canvas, "corner", 10, 20, 100, 50);

        // Anchored to both sides, so SizeDelta is added to the parent's width: 1920 - 100 = 1820,
        // leaving 50 at either end.
        var bar = new SceneObject("bar", typeof(RectTransform)).RectTransform!;
        bar.SetParent(scene.Canvas.Transform, false);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-100, 40);
        bar.AnchoredPosition = new Vector2(0, 30);

        var topRight = new SceneObject("topRight", typeof(RectTransform)).RectTransform!;
        topRight.SetParent(scene.Canvas.Transform, false);
        // With anchors and pivot in the top right corner, the offset places the node's own top
        // right corner: its left edge is 20 + 200 = 220 units from the right of the screen.
        topRight.AnchorMin = topRight.AnchorMax = topRight.Pivot = Vector2.One;
        topRight.SizeDelta = new Vector2(200, 100);
        topRight.AnchoredPosition = new Vector2(-20, -10);

        // Five units in from the parent's lower left corner, so 220 - 5 = 215 from the right and
        // 110 - 5 = 105 from the top.
        var inner = UINodes.Node(topRight, "inner", 5, 5, 10, 10);
        scene.UI.Layout();

        AssertRect(new Rect(10 * s, 20 * s, 100 * s, 50 * s), UIGeometry.ScreenRect(corner.RectTransform!));
        AssertRect(new Rect(50 * s, 30 * s, 1820 * s, 40 * s), UIGeometry.ScreenRect(bar));
        AssertRect(new Rect(width - (220 * s), height - (110 * s), 200 * s, 100 * s), UIGeometry.ScreenRect(topRight));
        AssertRect(new Rect(width - (215 * s), height - (105 * s), 10 * s, 10 * s), UIGeometry.ScreenRect(inner.RectTransform!));
    }

    [Fact]
    public void A_resized_screen_moves_the_layout_on_the_next_frame()
    {
        using var scene = new UITestScene();
        var node = UINodes.Node(scene.Canvas, "n", 960, 540, 10, 10);
        scene.World.Step();
        AssertRect(new Rect(960, 540, 10, 10), UIGeometry.ScreenRect(node.RectTransform!));

        // Halving the screen halves the scale, so position and size both shrink: 960 becomes 480
        // and 10 becomes 5.
        scene.UI.ScreenSize = new Vector2(960, 540);
        scene.World.Step();

        AssertRect(new Rect(480, 270, 5, 5), UIGeometry.ScreenRect(node.RectTransform!));
    }

    [Fact]
    public void Constant_pixel_size_keeps_canvas_units_as_pixels()
    {
        using var scene = new UITestScene(800, 600);
        // A screen of 800 by 600 would shrink the node in the scaling mode; here units must stay
        // pixels.
        scene.Canvas.GetComponent<CanvasScaler>()!.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var node = UINodes.Node(scene.Canvas, "n", 100, 100, 50, 50);
        scene.UI.Layout();

        Assert.Equal(1f, scene.Canvas.ScaleFactor);
        AssertRect(new Rect(100, 100, 50, 50), UIGeometry.ScreenRect(node.RectTransform!));
    }

    /// <summary>
    /// Unturned, the node covers x 100 to 200 and y 100 to 140, and its corner counts as inside.
    /// Turned by 90 degrees it covers x 130 to 170 and y 70 to 170, so (150, 165) is now inside and
    /// (190, 120) is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 150f, 120f, true)]
    [InlineData(0f, 100f, 100f, true)]
    [InlineData(0f, 99f, 120f, false)]
    [InlineData(0f, 210f, 120f, false)]
    [InlineData(90f, 150f, 150f, true)]
    [InlineData(90f, 150f, 165f, true)]
    [InlineData(90f, 190f, 120f, false)]
    [InlineData(90f, 105f, 150f, false)]
    public void Screen_points_are_tested_against_a_nodes_rectangle_in_its_own_plane(float degrees, float x, float y, bool inside)
    {
        using var scene = new UITestScene();
        var node = UINodes.Node(scene.Canvas, "n", 100, 100, 100, 40).RectTransform!;
        // A centred pivot makes the node turn about its middle. The position moves to (150, 120)
        // with it, so the unturned rectangle still starts at (100, 100).
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.AnchoredPosition = new Vector2(150, 120);
        node.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        scene.UI.Layout();

        Assert.Equal(inside, UIGeometry.RectangleContainsScreenPoint(node, new Vector2(x, y)));
    }

    /// <summary>
    /// Compares within a hundredth of a pixel, since scale factors such as 2/3 have no exact float
    /// value.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
