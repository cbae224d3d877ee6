/*
 * Pins down the camera's conversions between world, screen, viewport and clip space with poses
 * whose results can be worked out by hand. A test builds a CameraFixture, sets projection and pose
 * on its camera, then compares points, rays or rectangles within a tolerance. Together the
 * expected values fix the conventions: forward is +Z at rest, screen and viewport start at the
 * bottom left, and z carries the distance along forward.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using static PetHost.Engine.Tests.Cameras.CameraFixture;

namespace PetHost.Engine.Tests.Cameras;

public sealed class CameraConversionTests
{
    /// <summary>
    /// Columns are orthographic, x, y and depth, on the fixture's default 1920 × 1080 screen. The
    /// rows cover the centre, points on the border and depths from 0.3 to 900.
    /// </summary>
    public static TheoryData<bool, float, float, float> ScreenPoints => new()
    {
        { false, 960f, 540f, 0.3f },
        { false, 0f, 0f, 5f },
        { false, 1919f, 13f, 42.5f },
        { false, 300f, 1000f, 900f },
        { true, 960f, 540f, 0.3f },
        { true, 0f, 1080f, 7f },
        { true, 1500f, 200f, 250f },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void Screen_to_world_and_back_returns_the_point_from_a_turned_and_moved_camera(bool orthographic, float x, float y, float depth)
    {
        using var scene = new CameraFixture();
        var camera = scene.Camera;
        camera.Orthographic = orthographic;
        camera.FieldOfView = 50f;
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(4f, -2f, 10f);
        // Turning about three axes at once exposes a wrong rotation order or a missing inverse,
        // which a single-axis turn could hide.
        camera.Transform.Rotation = MathX.Euler(25f, -140f, 10f);

        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        var screen = camera.WorldToScreenPoint(world);

        AssertNear(new Vector3(x, y, depth), screen, 0.01f);
        // The depth is the distance along forward, whatever the direction to the point.
        Assert.Equal(depth, Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_straight_ahead_lands_on_the_screen_centre(bool orthographic)
    {
        using var scene = new CameraFixture();
        var camera = scene.Camera;
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        camera.Transform.Rotation = MathX.Euler(0f, 90f, 0f);

        // A yaw of 90° turns forward onto +X, so from (1, 2, 3) this point lies dead ahead at
        // depth 9 - 1 = 8 in both projections.
        var screen = camera.WorldToScreenPoint(new Vector3(9f, 2f, 3f));

        AssertNear(new Vector3(960f, 540f, 8f), screen);
        AssertNear(new Vector3(0.5f, 0.5f, 8f), camera.WorldToViewportPoint(new Vector3(9f, 2f, 3f)));
    }

    [Fact]
    public void Rays_go_along_forward_through_the_centre_and_at_half_the_field_of_view_through_the_edges()
    {
        using var scene = new CameraFixture(1600, 800);
        var camera = scene.Camera;
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 1f, -5f);

        var centre = camera.ScreenPointToRay(new Vector3(800f, 400f, 0f));
        AssertNear(Vector3.UnitZ, centre.Direction, 1e-5f);
        AssertNear(new Vector3(0f, 1f, -5f + camera.NearClipPlane), centre.Origin, 1e-5f);

        var top = camera.ViewportPointToRay(new Vector3(0.5f, 1f, 0f));
        // The 60° field of view is vertical, so the ray through the top edge leans half of it,
        // 30°, away from forward.
        Assert.Equal(30f, MathF.Acos(Vector3.Dot(top.Direction, Vector3.UnitZ)) * MathX.Rad2Deg, 3);
        Assert.True(top.Direction.Y > 0f, "the top edge looks up");

        // The top-right corner sits at tan(30°) up and aspect × tan(30°) right at unit distance.
        var corner = camera.ScreenPointToRay(new Vector3(1600f, 800f, 0f));
        var tan = MathF.Tan(30f * MathX.Deg2Rad);
        AssertNear(Vector3.Normalize(new Vector3(2f * tan, tan, 1f)), corner.Direction, 1e-5f);
        // Rays start on the near plane.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(corner.Origin - camera.Transform.Position, Vector3.UnitZ), 5);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_and_rays_stay_parallel()
    {
        using var scene = new CameraFixture(1920, 1080);
        var camera = scene.Camera;
        camera.Orthographic = true;
        camera.OrthographicSize = 4f;
        camera.Transform.Rotation = MathX.Euler(90f, 0f, 0f); // looking straight down

        // Pitched down by 90°, the camera's up is world +Z. With a half height of 4, z = 4 is the
        // top edge (viewport y = 1), and 10 units down is the depth.
        AssertNear(new Vector3(0.5f, 1f, 10f), camera.WorldToViewportPoint(new Vector3(0f, -10f, 4f)), 1e-5f);
        // Half the width is 4 × 16/9, so that x reaches the right edge while z = 0 stays at
        // mid-height.
        AssertNear(new Vector3(1f, 0.5f, 3f), camera.WorldToViewportPoint(new Vector3(4f * 16f / 9f, -3f, 0f)), 1e-5f);

        var ray = camera.ScreenPointToRay(new Vector3(0f, 0f, 0f));
        AssertNear(-Vector3.UnitY, ray.Direction, 1e-5f);
        // Pixel (0, 0) is the bottom-left corner: half a width towards -X and half a height
        // towards -Z. The origin lies one near distance below the camera.
        AssertNear(new Vector3(-4f * 16f / 9f, -camera.NearClipPlane, -4f), ray.Origin, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_matrices_put_the_clip_planes_at_minus_one_and_one(bool orthographic)
    {
        using var scene = new CameraFixture();
        var camera = scene.Camera;
        camera.Orthographic = orthographic;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100f;
        camera.Transform.Position = new Vector3(3f, 0f, 0f);
        camera.Transform.Rotation = MathX.Euler(0f, -90f, 0f); // looking along -x

        // Takes a point at the given distance ahead through the view and projection matrices and
        // returns its depth after the divide by w. On the way it checks that camera space has
        // positive z in front.
        float ClipDepth(float distance)
        {
            var local = Vector3.Transform(new Vector3(3f - distance, 0f, 0f), camera.WorldToCameraMatrix);
            Assert.Equal(distance, local.Z, 4);
            var clip = Vector4.Transform(new Vector4(local, 1f), camera.ProjectionMatrix);
            return clip.Z / clip.W;
        }

        // The near distance must come out as -1 and the far one as 1, in both projections.
        Assert.Equal(-1f, ClipDepth(0.5f), 4);
        Assert.Equal(1f, ClipDepth(100f), 3);
    }

    [Fact]
    public void Viewport_points_are_inside_the_cameras_own_rectangle()
    {
        using var scene = new CameraFixture(1000, 500);
        var camera = scene.Camera;
        camera.Rect = new Rect(0.5f, 0.2f, 0.5f, 0.6f); // 500 × 300 pixels from (500, 100)

        Assert.Equal(new Rect(500f, 100f, 500f, 300f), camera.PixelRect);
        Assert.Equal(5f / 3f, camera.Aspect, 5);
        // The viewport spans the camera's rectangle and not the screen: 500 + 0.5 × 500 = 750 and
        // 100 + 0.5 × 300 = 250.
        Assert.Equal(new Vector3(750f, 250f, 2f), camera.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 2f)));
        // The inverse direction: (500 - 500) / 500 = 0 and (400 - 100) / 300 = 1, with z passed
        // through unchanged.
        Assert.Equal(new Vector3(0f, 1f, 3f), camera.ScreenToViewportPoint(new Vector3(500f, 400f, 3f)));
        AssertNear(new Vector3(750f, 250f, 6f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 6f)));
        AssertNear(Vector3.UnitZ, camera.ScreenPointToRay(new Vector3(750f, 250f, 0f)).Direction, 1e-5f);
    }

    [Fact]
    public void A_rectangle_beyond_the_screen_is_cut_to_it()
    {
        using var scene = new CameraFixture(1000, 500);
        scene.Camera.Rect = new Rect(-0.5f, 0.5f, 1f, 1f);

        // Horizontally -0.5 to 0.5 is cut to 0 to 0.5, or 500 pixels; vertically 0.5 to 1.5 is cut
        // to 0.5 to 1, or 250 pixels from 250. The aspect uses the cut size, 500 / 250 = 2.
        Assert.Equal(new Rect(0f, 250f, 500f, 250f), scene.Camera.PixelRect);
        Assert.Equal(2f, scene.Camera.Aspect, 5);
    }
}
