/*
 * Steps a small world so that camera components run, then checks the state they leave on the
 * camera. CamTool is given a target, a distance and angles before each step, and position and
 * forward are read only afterwards. CameraDepth needs just one step to take effect.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Scene.Camera;

public sealed class CamToolTests
{
    [Fact]
    public void The_camera_orbits_at_its_distance_turned_with_the_target_and_looks_at_it()
    {
        using var scene = new CameraWorld();
        var cat = scene.World.CreateObject("Cat");
        cat.Transform.Position = new Vector3(2, 0, 3);
        var orbit = scene.Camera.SceneObject.AddComponent<CamTool>();
        orbit.target = cat.Transform;
        orbit.dis = 4;
        orbit.rota = new Vector3(0, 90, 0);

        scene.Step();
        // Forward turned a quarter: the camera stands on the cat's +x side.
        AssertClose(new Vector3(6, 0, 3), scene.Camera.Transform.Position);
        AssertClose(new Vector3(-1, 0, 0), scene.Camera.Transform.Forward);

        // The cat turns a quarter more and the orbit raises the camera 30 degrees: it follows round.
        cat.Transform.Rotation = MathX.Euler(0, 90, 0);
        orbit.rota = new Vector3(-30, 90, 0);
        scene.Step();
        var offset = scene.Camera.Transform.Position - cat.Transform.Position;
        // Target yaw 90 and orbit yaw 90 add up to half a turn, so the camera stands on the cat's
        // -z side. At distance 4 the 30 degree pitch gives a height of 4 × sin 30° = 2 and a
        // sideways reach of 4 × cos 30° ≈ 3.46, hence the -3.4 bound.
        Assert.Equal(4f, offset.Length(), 4);
        Assert.Equal(2f, offset.Y, 4);
        Assert.True(offset.Z < -3.4f, $"offset {offset}");
        AssertClose(-Vector3.Normalize(offset), scene.Camera.Transform.Forward);
    }

    [Fact]
    public void Depth_is_switched_on_for_the_camera_when_it_starts()
    {
        using var scene = new CameraWorld();
        scene.Camera.SceneObject.AddComponent<CameraDepth>();
        Assert.Equal(DepthTextureMode.None, scene.Camera.DepthTextureMode);
        scene.Step();
        Assert.Equal(DepthTextureMode.Depth, scene.Camera.DepthTextureMode);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
