/*
 * Covers what a camera draws to and how its settings behave: the source of its aspect, the limits
 * on values, and what survives Instantiate. The screen size comes from the fixture's device until
 * a target texture takes its place. Refused values must raise an error and leave the earlier
 * setting standing.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Tests.Cameras;

public sealed class CameraTargetTests
{
    [Fact]
    public void Aspect_follows_the_screen_and_then_the_target_texture()
    {
        using var scene = new CameraFixture(1920, 1080);
        var camera = scene.Camera;
        Assert.Equal(16f / 9f, camera.Aspect, 5);

        // The camera isn't told of the change; its next Aspect read has to pick up the new device
        // size.
        scene.Device.SetScreenSize(720, 1280);
        Assert.Equal(720f / 1280f, camera.Aspect, 5);

        camera.TargetTexture = new RenderTexture(512, 256, 0);
        Assert.Equal(2f, camera.Aspect, 5);
        // With a target set, pixels are counted on the texture: half of 512 × 256 is (256, 128).
        Assert.Equal(new Vector3(256f, 128f, 1f), camera.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 1f)));

        camera.TargetTexture = null;
        Assert.Equal(720f / 1280f, camera.Aspect, 5);
    }

    [Fact]
    public void The_aspect_widens_the_view_and_not_the_height()
    {
        using var scene = new CameraFixture(2000, 1000);
        var camera = scene.Camera;
        camera.FieldOfView = 90f;

        // At distance 1 a 90° view is 2 high; a 2:1 screen makes it 4 wide.
        CameraFixture.AssertNear(new Vector3(2f, 1f, 1f), camera.ViewportToWorldPoint(new Vector3(1f, 1f, 1f)), 1e-5f);
    }

    /// <summary>
    /// One bad argument per row: a zero width, a negative height, and a depth of 32, where 0, 16
    /// and 24 appear elsewhere as usable or unremarkable values.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 24)]
    [InlineData(10, -1, 24)]
    [InlineData(10, 10, 32)]
    public void A_render_texture_refuses_bad_sizes_and_depths(int width, int height, int depth) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height, depth));

    [Fact]
    public void Camera_settings_refuse_values_that_break_the_projection()
    {
        using var scene = new CameraFixture();
        var camera = scene.Camera;

        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0f);
        // Both ends of the range are excluded: at 0° the view has no extent, and at 180° the
        // tangent of the half angle has no finite value.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClipPlane = float.NaN);
        // The refused assignments above must not have touched the stored values, so the defaults
        // of 60 and 5 are still there.
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Fact]
    public void An_instantiated_camera_keeps_its_settings_and_screen()
    {
        using var scene = new CameraFixture(1000, 500);
        var original = scene.Camera;
        var target = new RenderTexture(64, 32, 16);
        original.Orthographic = true;
        original.OrthographicSize = 2.5f;
        original.FieldOfView = 35f;
        original.NearClipPlane = 1f;
        original.FarClipPlane = 50f;
        original.Rect = new Rect(0.25f, 0f, 0.5f, 1f);
        original.BackgroundColor = new Color(1f, 0f, 0f, 1f);
        original.Depth = 3f;
        original.CullingMask = 1 << 5;
        original.DepthTextureMode = DepthTextureMode.Depth;

        var copy = EngineObject.Instantiate(original.SceneObject).RequireComponent<Camera>();

        Assert.Equal(
            (true, 2.5f, 35f, 1f, 50f, new Rect(0.25f, 0f, 0.5f, 1f), new Color(1f, 0f, 0f, 1f), 3f, 1 << 5, DepthTextureMode.Depth),
            (copy.Orthographic, copy.OrthographicSize, copy.FieldOfView, copy.NearClipPlane, copy.FarClipPlane, copy.Rect,
                copy.BackgroundColor, copy.Depth, copy.CullingMask, copy.DepthTextureMode));
        // PixelRect depends on the device as well as on Rect: 0.25 to 0.75 of a 1000-pixel width
        // gives 500 pixels from 250. Equality therefore shows that the copy has the same screen.
        Assert.Equal(original.PixelRect, copy.PixelRect);

        // Set after the screen comparison because a target replaces the screen as the source of
        // sizes. The texture lies outside the copied tree, so the copy shares it.
        original.TargetTexture = target;
        Assert.Same(target, EngineObject.Instantiate(original.SceneObject).RequireComponent<Camera>().TargetTexture);
    }
}
