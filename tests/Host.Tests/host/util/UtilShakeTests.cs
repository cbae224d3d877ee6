/*
 * Follows a camera shake from start to rest. ShakeSccreen starts two tweens, and the world's steps
 * drive them. The manual clock adds 0.02 seconds a step, so the test does not depend on real time.
 */
using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;
using PetHost.Engine.Tweening;

namespace PetHost.Host.Tests.Host.Util;

public sealed class UtilShakeTests
{
    [Fact]
    public void ShakeSccreen_shakes_position_and_rotation_for_a_second_then_rests_where_it_started()
    {
        using var world = new World(new ManualClock(0.02));
        using var scope = world.MakeCurrent();
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 1, -10);
        var rotation = MathX.Euler(10, 0, 0);
        camera.Transform.LocalRotation = rotation;

        LuaFramework.Util.ShakeSccreen(camera);
        Assert.Equal(2, Tweens.For(world).ActiveCount);

        var moved = false;
        var turned = false;
        // 25 steps make 0.5 seconds, the middle of the shake. The flags gather over the frames
        // because a single frame may lie near the rest pose.
        for (var frame = 0; frame < 25; frame++)
        {
            world.Step();
            moved |= Vector3.Distance(camera.Transform.LocalPosition, new Vector3(0, 1, -10)) > 0.01f;
            turned |= MathX.Angle(camera.Transform.LocalRotation, rotation) > 0.01f;
            // An offset of up to 0.5 on each axis gives at most 0.5 × √3, about 0.866.
            Assert.InRange(Vector3.Distance(camera.Transform.LocalPosition, new Vector3(0, 1, -10)), 0f, 0.5f * MathF.Sqrt(3) + 1e-4f);
        }

        // Now 55 steps, or 1.1 seconds, have passed, so the one-second shake is over.
        world.Step(30);

        Assert.True(moved && turned);
        Assert.Equal(new Vector3(0, 1, -10), camera.Transform.LocalPosition);
        Assert.True(MathX.Angle(camera.Transform.LocalRotation, rotation) < 1e-3f);
        Assert.Equal(0, Tweens.For(world).ActiveCount);
    }
}
