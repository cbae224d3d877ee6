/*
 * Checks how CameraZone keeps a camera inside a box that can be moved, turned and scaled. Each
 * test gets a fresh world with a 20 × 4 × 10 zone bound to the main camera. Limits are applied by
 * a world step or directly by MoveCamera, so tests place the camera first and read it afterwards.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Scene.Camera;

public sealed class CameraZoneTests : IDisposable
{
    private readonly CameraWorld scene = new();
    private readonly CameraZone zone;

    public CameraZoneTests()
    {
        zone = scene.World.CreateObject("Zone").AddComponent<CameraZone>();
        zone.Zone = new Vector3(20, 4, 10);
        zone.camera = scene.Camera;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The expected values are the width beyond sixteen by nine times 0.015: 2340 - 1920 = 420
    /// gives 6.3, and 1440 - 1920 = -480 gives -7.2, which widens the box. With whole-number
    /// division the last case is 23 × 0.015 = 0.345.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 6.3f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1440, 1080, -7.2f)]
    // 1000 × 1920 / 1080 is 1777.7…, which whole-number division makes 1777.
    [InlineData(1800, 1000, 0.345f)]
    public void The_box_narrows_on_screens_wider_than_sixteen_by_nine(int width, int height, float expected) =>
        Assert.Equal(expected, CameraZone.Narrowing(width, height), 4);

    /// <summary>
    /// Half the narrowed width is the sideways range: (20 - 6.3) / 2 = 6.85 and (20 + 7.2) / 2 =
    /// 13.6. Height and depth keep their plain halves, 2 and 5.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 6.85f)]
    [InlineData(1920, 1080, 10f)]
    [InlineData(1440, 1080, 13.6f)]
    public void The_camera_is_held_inside_the_box_with_the_screens_sideways_range(int width, int height, float halfRange)
    {
        scene.Camera.TargetTexture = new RenderTexture(width, height);
        scene.Camera.Transform.Position = new Vector3(100, -50, 1);

        scene.Step();

        AssertClose(new Vector3(halfRange, -2, 1), scene.Camera.Transform.Position);
        scene.Camera.Transform.Position = new Vector3(-100, 0, 9);
        scene.Step();
        AssertClose(new Vector3(-halfRange, 0, 5), scene.Camera.Transform.Position);
    }

    [Fact]
    public void A_turned_and_scaled_box_limits_along_its_own_axes_and_moves_go_along_them()
    {
        // Turned a quarter about y, the box's x runs along the world's -z; scaled twice, it is twice as big.
        zone.Transform.Position = new Vector3(5, 0, 5);
        zone.Transform.Rotation = MathX.Euler(0, 90, 0);
        zone.Transform.LocalScale = new Vector3(2, 2, 2);
        scene.Camera.Transform.Position = new Vector3(5, 0, 5);

        // No step is needed, as MoveCamera limits the result itself. Moves count in the box's own
        // units: 30 stops at 10, which scale 2 makes 20 in the world, and -5 then goes back 10.
        zone.MoveCamera(30, 0, 0);

        AssertClose(new Vector3(5, 0, 5 - 20), scene.Camera.Transform.Position);
        zone.MoveCamera(-5, 0, 0);
        AssertClose(new Vector3(5, 0, 5 - 10), scene.Camera.Transform.Position);
    }

    [Fact]
    public void Reset_puts_the_box_on_the_camera_once_and_a_disabled_zone_lets_it_roam()
    {
        scene.Camera.Transform.Position = new Vector3(40, 1, 2);
        zone.Transform.LocalScale = new Vector3(3, 3, 3);
        zone.Reset = true;

        scene.Step();

        Assert.False(zone.Reset);
        Assert.Equal(new Vector3(40, 1, 2), zone.Transform.Position);
        Assert.Equal(Vector3.One, zone.Transform.LocalScale);

        zone.Enabled = false;
        scene.Camera.Transform.Position = new Vector3(400, 1, 2);
        scene.Step();
        Assert.Equal(new Vector3(400, 1, 2), scene.Camera.Transform.Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
