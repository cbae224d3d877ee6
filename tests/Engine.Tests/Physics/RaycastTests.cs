/*
 * Checks ray queries against box, sphere and mesh colliders: hit point, normal, distance, layer
 * mask, range and order. Each test builds its own world and disposes it at the end, because the
 * static queries take no world argument. No test steps the world, so a collider that was just
 * added, moved, disabled or destroyed has to be seen correctly by the very next query. Default
 * boxes reach 0.5 from their centre, which is where distances such as 2.5 for a box at 3 come
 * from.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Physics;
using PetHost.Engine.Tests.Cameras;
using static PetHost.Engine.Tests.Cameras.CameraFixture;
using PhysicsQueries = PetHost.Engine.Physics.Physics;

namespace PetHost.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private const int CubeLayer = 8;

    [Fact]
    public void A_ray_through_the_screen_centre_hits_the_cube_in_front_unless_masked_or_too_far()
    {
        using var scene = new CameraFixture();
        var cube = scene.World.World.CreateObject("Cube");
        cube.Layer = CubeLayer;
        cube.Transform.Position = new Vector3(0f, 0f, 5f);
        cube.AddComponent<BoxCollider>();
        // A fixed ray is reused for the whole test; only the query's limits and the cube's
        // position change.
        var ray = scene.Camera.ScreenPointToRay(new Vector3(960f, 540f, 0f));

        Assert.True(PhysicsQueries.Raycast(ray, out var hit));
        Assert.Same(cube.GetComponent<BoxCollider>(), hit.Collider);
        AssertNear(new Vector3(0f, 0f, 4.5f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(Vector3.Distance(ray.Origin, hit.Point), hit.Distance, 3);

        Assert.True(PhysicsQueries.Raycast(ray, out _, layerMask: 1 << CubeLayer));
        // The inverted mask has every layer but the cube's, so the only collider in the way is
        // ignored.
        Assert.False(PhysicsQueries.Raycast(ray, out _, layerMask: ~(1 << CubeLayer)));
        // The limits lie 0.01 either side of the measured distance, which pins the range to the
        // hit point on the surface and not to the collider's centre.
        Assert.False(PhysicsQueries.Raycast(ray, out _, maxDistance: hit.Distance - 0.01f));
        Assert.True(PhysicsQueries.Raycast(ray, out _, maxDistance: hit.Distance + 0.01f));

        // Behind the camera.
        cube.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.False(PhysicsQueries.Raycast(ray, out _));
    }

    /// <summary>
    /// The rotated box is struck right on an edge where two faces meet, and the expected normal is
    /// that of its local +x face. The second sphere ray runs 1 beside the centre of a sphere of
    /// radius 2, so it enters at y sqrt(4 - 1), about 1.732. The two mesh rows hit one triangle
    /// from opposite sides: both count, and the normal points back towards the ray's origin.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> ShapeHits => new()
    {
        // shape, ray origin, ray direction, expected point, expected normal
        { "box", new Vector3(0f, 10f, 0f), -Vector3.UnitY, new Vector3(0f, 2f, 0f), Vector3.UnitY },
        { "box", new Vector3(10f, 0.5f, 0.5f), -Vector3.UnitX, new Vector3(3f, 0.5f, 0.5f), Vector3.UnitX },
        { "rotated box", new Vector3(10f, 0f, 0f), -Vector3.UnitX, new Vector3(MathF.Sqrt(2f), 0f, 0f), Vector3.Normalize(new Vector3(1f, 1f, 0f)) },
        { "sphere", new Vector3(0f, 0f, -10f), Vector3.UnitZ, new Vector3(0f, 0f, -2f), -Vector3.UnitZ },
        { "sphere", new Vector3(1f, 10f, 0f), -Vector3.UnitY, new Vector3(1f, MathF.Sqrt(3f), 0f), Vector3.Normalize(new Vector3(1f, MathF.Sqrt(3f), 0f)) },
        { "mesh", new Vector3(0.2f, 0.2f, -10f), Vector3.UnitZ, new Vector3(0.2f, 0.2f, 2f), -Vector3.UnitZ },
        { "mesh", new Vector3(0.2f, 0.2f, 10f), -Vector3.UnitZ, new Vector3(0.2f, 0.2f, 2f), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(ShapeHits))]
    public void Shapes_report_the_entry_point_and_outward_normal_in_world_space(string shape, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        using var test = new TestWorld();
        var obj = test.World.CreateObject(shape);
        // The name in the data row picks the shape; a name without a case of its own falls through
        // to the mesh.
        switch (shape)
        {
            case "box":
                // A 2 x 2 x 2 box centred at y 1, stretched 3 times along x: x from -3 to 3, y from 0 to 2.
                var box = obj.AddComponent<BoxCollider>();
                box.Center = new Vector3(0f, 1f, 0f);
                box.Size = new Vector3(2f, 2f, 2f);
                obj.Transform.LocalScale = new Vector3(3f, 1f, 1f);
                break;
            case "rotated box":
                // A 2 x 2 x 2 cube turned 45 degrees about z: its edge points along +x at sqrt 2.
                obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
                break;
            case "sphere":
                // Radius 1 scaled by 2 (the largest axis).
                obj.AddComponent<SphereCollider>().Radius = 1f;
                // Uneven scale on purpose: the sphere must stay round and take 2, not 1 or 0.5, so
                // the ray along z meets it at -2.
                obj.Transform.LocalScale = new Vector3(1f, 2f, 0.5f);
                break;
            default:
                // One triangle in the z = 0 plane of the node, moved to z = 2.
                var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
                obj.AddComponent<MeshCollider>().SharedMesh = mesh;
                obj.Transform.Position = new Vector3(0f, 0f, 2f);
                break;
        }

        var ray = new Ray(origin, direction);
        Assert.True(PhysicsQueries.Raycast(ray, out var hit));
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
        // Distance is compared in world units, so a hit worked out in the collider's scaled local
        // space has to be converted back.
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 3);
    }

    [Fact]
    public void A_mesh_is_missed_outside_its_triangles_and_a_ray_starting_inside_a_box_misses_it()
    {
        using var test = new TestWorld();
        var meshObj = test.World.CreateObject("Mesh");
        meshObj.AddComponent<MeshCollider>().SharedMesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        var boxObj = test.World.CreateObject("Box");
        boxObj.Transform.Position = new Vector3(0f, 0f, 20f);
        boxObj.AddComponent<BoxCollider>();

        // Beyond the triangle's hypotenuse.
        Assert.False(PhysicsQueries.Raycast(new Ray(new Vector3(0.8f, 0.8f, -5f), Vector3.UnitZ), out _, 10f));
        // The ray starts at the box's centre and points away from the mesh at z 0, so only the box
        // could be hit, and from inside it does not count.
        Assert.False(PhysicsQueries.Raycast(new Ray(new Vector3(0f, 0f, 20f), Vector3.UnitZ), out _));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_skips_inactive_objects_and_disabled_colliders()
    {
        using var test = new TestWorld();
        // Objects are created out of distance order, so a list in creation order would fail the
        // checks below.
        AddBox(test.World, "Far", 9f);
        var near = AddBox(test.World, "Near", 3f);
        var middle = test.World.CreateObject("Middle");
        middle.Transform.Position = new Vector3(0f, 0f, 6f);
        middle.AddComponent<SphereCollider>().IsTrigger = true;
        var inactive = AddBox(test.World, "Inactive", 1f);
        inactive.SetActive(false);
        var disabled = AddBox(test.World, "Disabled", 2f);
        disabled.GetComponent<BoxCollider>()!.Enabled = false;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        var hits = PhysicsQueries.RaycastAll(ray);

        Assert.Equal(["Near", "Middle", "Far"], hits.Select(h => h.Collider.Name));
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.True(PhysicsQueries.Raycast(ray, out var first));
        Assert.Equal("Near", first.Collider.Name);
        // A range of 6 keeps the sphere entered at 5.5 and drops the box at 8.5.
        Assert.Equal(["Near", "Middle"], PhysicsQueries.RaycastAll(ray, 6f).Select(h => h.Collider.Name));
        // Middle is a trigger: the calls above include it by default, and hitTriggers: false
        // leaves it out.
        Assert.Equal(["Near", "Far"], PhysicsScene.For(test.World).RaycastAll(ray, hitTriggers: false).Select(h => h.Collider.Name));

        // Reactivating and re-enabling brings them back, destroying takes them out.
        inactive.SetActive(true);
        disabled.GetComponent<BoxCollider>()!.Enabled = true;
        EngineObject.DestroyImmediate(near);
        // The two returning boxes are entered at 0.5 and 1.5, ahead of Middle, so they must be
        // sorted in by distance and not appended.
        Assert.Equal(["Inactive", "Disabled", "Middle", "Far"], PhysicsQueries.RaycastAll(ray).Select(h => h.Collider.Name));
    }

    private static SceneObject AddBox(World world, string name, float z)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(0f, 0f, z);
        obj.AddComponent<BoxCollider>();
        return obj;
    }
}
