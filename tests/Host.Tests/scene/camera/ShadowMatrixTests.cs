/*
 * Checks the matrices that flatten points onto a plane as seen from a light. UpdateShadowMatrix
 * takes the plane as a normal and an offset d, and a light whose last argument is 0 for a
 * direction or 1 for a position. Project applies the matrix, and the results are compared with
 * geometry worked out by hand. The last test lets ShadowRenderer refresh the matrix itself as
 * frames step.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Rendering;

namespace PetHost.Host.Tests.Scene.Camera;

public sealed class ShadowMatrixTests
{
    private static readonly Vector3[] Points = [new(0, 0, 0), new(1, 2, 3), new(-4, 0.5f, 2), new(3, 7, -1)];

    [Fact]
    public void A_light_straight_down_lays_every_point_flat_on_the_floor_below_it()
    {
        var m = ShadowRenderer.UpdateShadowMatrix(Vector3.UnitY, 0, new Vector3(0, -1, 0), 0);
        foreach (var p in Points)
        {
            Assert.Equal(new Vector3(p.X, 0, p.Z), Project(p, m));
        }
    }

    /// <summary>
    /// The plane is every point with normal · p + d = 0, so d = -0.5 with an upward normal means y
    /// = 0.5, and normal -x with d = 5 means x = 5. In the second case the origin lies below the
    /// floor and goes back against the light to (0.1, 0.5, -0.3).
    /// </summary>
    [Theory]
    // A slanting sun onto the floor, onto a floor half a unit up, and onto a wall at x = 5 facing -x.
    [InlineData(0f, 1f, 0f, 0f, 0.5f, -1f, 0.3f)]
    [InlineData(0f, 1f, 0f, -0.5f, -0.2f, -1f, 0.6f)]
    [InlineData(-1f, 0f, 0f, 5f, 1f, -0.3f, 0.2f)]
    public void A_directional_light_moves_points_along_itself_onto_the_plane(float nx, float ny, float nz, float d, float lx, float ly, float lz)
    {
        var normal = new Vector3(nx, ny, nz);
        var light = new Vector3(lx, ly, lz);
        var m = ShadowRenderer.UpdateShadowMatrix(normal, d, light, 0);
        foreach (var p in Points)
        {
            var shadow = Project(p, m);
            Assert.Equal(0f, Vector3.Dot(normal, shadow) + d, 4);
            // The point went along the light (or against it): no sideways drift.
            Assert.True(Vector3.Cross(shadow - p, light).Length() < 1e-4f, $"{p} fell to {shadow}, not along {light}");
        }
    }

    [Fact]
    public void A_point_light_casts_from_its_position_and_the_class_wide_light_is_used_when_none_is_given()
    {
        var lamp = new Vector3(0, 10, 0);
        var m = ShadowRenderer.UpdateShadowMatrix(Vector3.UnitY, 0, lamp, 1);
        // Half way down from the lamp, a point's shadow lies twice as far out.
        Assert.True(Vector3.Distance(new Vector3(4, 0, -2), Project(new Vector3(2, 5, -1), m)) < 1e-4f);

        // LightDir is static, so it is put back even when an assertion throws; otherwise later
        // tests would start with this light.
        var saved = ShadowRenderer.LightDir;
        try
        {
            ShadowRenderer.LightDir = new Vector3(0.5f, -1, 0);
            Assert.Equal(ShadowRenderer.UpdateShadowMatrix(Vector3.UnitY, 0, new Vector3(0.5f, -1, 0), 0), ShadowRenderer.UpdateShadowMatrix(Vector3.UnitY, 0, 0));
        }
        finally
        {
            ShadowRenderer.LightDir = saved;
        }
    }

    [Fact]
    public void The_component_keeps_its_shadow_following_the_light()
    {
        using var scene = new CameraWorld();
        var shadows = scene.World.CreateObject("Cat").AddComponent<ShadowRenderer>();
        var saved = ShadowRenderer.LightDir;
        try
        {
            ShadowRenderer.LightDir = new Vector3(0, -1, 0);
            scene.Step();
            var shadow = shadows.SceneObject.GetComponent<PlanarShadow>()!;
            Assert.Equal(new Vector3(2, 0, 0), Project(new Vector3(2, 3, 0), shadow.ShadowMatrix));

            ShadowRenderer.LightDir = new Vector3(1, -1, 0);
            scene.Step();
            // From height 3, the light (1, -1, 0) carries the point 3 along x before it reaches
            // the floor: 2 + 3 = 5.
            Assert.Equal(new Vector3(5, 0, 0), Project(new Vector3(2, 3, 0), shadow.ShadowMatrix));
        }
        finally
        {
            ShadowRenderer.LightDir = saved;
        }
    }

    private static Vector3 Project(Vector3 p, Matrix4x4 m)
    {
        // The point is a row vector with w = 1. A point light leaves a w that varies with the
        // point, so the division is what makes the result a position.
        var h = Vector4.Transform(new Vector4(p, 1), m);
        return new Vector3(h.X, h.Y, h.Z) / h.W;
    }
}
