using System.Numerics;
using PetHost.Engine.Cameras;

namespace PetHost.Engine.Tests.Cameras;

public sealed class CameraTargetTests
{
    [Fact]
    public void Aspect_follows_the_screen_and_then_the_target_texture()
    {
        using var scene = new CameraFixture(1920, 1080);
        var camera = scene.Camera;
        Assert.Equal(16f / 9f, camera.Aspect, 5);

        scene.Device.SetScreenSize(720, 1280);
        Assert.Equal(720f / 1280f, camera.Aspect, 5);

        camera.TargetTexture = new RenderTexture(512, 256, 0);
        Assert.Equal(2f, camera.Aspect, 5);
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
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 180f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClipPlane = float.NaN);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(5f, camera.OrthographicSize);
    }
}
