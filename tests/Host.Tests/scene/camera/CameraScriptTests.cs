/*
 * Drives PanCamera from Lua to show that scripts can add it, set its switch, move the camera
 * through it and get its pointer ray back as a .NET Ray.
 */
using System.Numerics;
using PetHost.Engine.Mathematics;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Scene.Camera;

[Collection(ConsoleCollection.Name)]
public sealed class CameraScriptTests
{
    [Fact]
    public void Scripts_switch_panning_on_move_the_camera_and_read_the_pointer_ray()
    {
        using var world = new UtilWorld(startLua: true);
        // The script keeps the component in the global Pan because the second Run below is a
        // separate chunk and could not see the local.
        var results = world.Run("""
            local obj = Engine.SceneObject("Main Camera")
            obj.Tag = "MainCamera"
            obj:AddComponent(Engine.Camera)
            local pan = obj:AddComponent(LuaFramework.PanCamera)
            pan.canMove = true
            pan:SetCameraPosition(Engine.Vector3(0, 5, -5))
            Pan = pan
            return pan.canMove, obj.Transform.Position
            """);
        Assert.Equal(true, results[0]);
        Assert.Equal(new Vector3(0, 5, -5), results[1]);

        world.World.Step();
        var ray = Assert.IsType<Ray>(world.Run("Pan:FixedUpdate() return Pan.ray")[0]);
        Assert.True(ray.Direction.Length() > 0.99f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, -5), ray.Origin) < 1f);
    }
}
