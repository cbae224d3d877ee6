/*
 * Checks what cameras hand to the renderer and what can be read back from it. Tests place cameras
 * and meshes in a SceneFixture, step the world or call Render on one camera, and then inspect the
 * passes the fixture's renderer recorded: matrices, viewport, clear colour and draws. The list of
 * passes describes the latest frame, not the whole run. Other tests read pixels back into
 * textures, compute lighting directly, or follow the visibility callbacks. SkinnedRig supplies a
 * small two-bone mesh for the skinning tests.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Rendering.Meshes;

namespace PetHost.Engine.Tests.Rendering;

public sealed class CameraPassTests : IDisposable
{
    private readonly SceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_frame_records_each_cameras_matrices_viewport_and_the_meshes_it_sees()
    {
        var camera = scene.AddCamera("Main", new Vector3(0, 0, -5));
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Blue;
        var cube = SceneFixture.AddCube(new Vector3(1, 2, 3), Color.Red);

        scene.World.Step();

        var pass = Assert.Single(scene.Renderer.Passes);
        Assert.Same(camera, pass.Camera);
        Assert.Null(pass.Target);
        Assert.Equal(camera.WorldToCameraMatrix, pass.View);
        Assert.Equal(camera.ProjectionMatrix, pass.Projection);
        // The camera's rect is a fraction of the 1280 x 720 screen: 0.5 x 1280 gives both the left
        // edge and the width, 640.
        Assert.Equal(new Rect(640, 0, 640, 720), pass.Viewport);
        Assert.True(pass.ClearsColor);
        Assert.Equal(Color.Blue, pass.BackgroundColor);

        var draw = Assert.Single(pass.Draws);
        Assert.Same(cube.GetComponent<MeshRenderer>(), draw.Renderer);
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), draw.LocalToWorld);
        var mesh = cube.GetComponent<MeshFilter>()!.Mesh!;
        // Positions stay in the mesh's own space; the cube's place in the world is carried by
        // LocalToWorld alone.
        Assert.Equal(mesh.Vertices, draw.Positions.ToArray());
        Assert.Equal(mesh.Normals, draw.Normals.ToArray());
        var subMesh = Assert.Single(draw.SubMeshes);
        Assert.Equal(mesh.Triangles, subMesh.Indices.ToArray());
        Assert.Equal(Color.Red, subMesh.Material!.Color);
        Assert.False(subMesh.Lit);

        // The cube's centre lands in the middle of clip space's depth range, in front of the camera.
        var clip = Vector4.Transform(new Vector4(0, 0, 3, 1), draw.LocalToWorld * pass.View * pass.Projection);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void The_culling_mask_hides_layers_and_disabled_or_inactive_renderers_are_left_out()
    {
        var camera = scene.AddCamera("Main", new Vector3(0, 0, -5));
        camera.CullingMask = ~(1 << 5);
        // The four cubes share one spot in front of the camera, so only the mask, the Enabled flag
        // or the active state can decide which is drawn.
        var seen = SceneFixture.AddCube(Vector3.Zero, Color.Red);
        SceneFixture.AddCube(Vector3.Zero, Color.Green, layer: 5);
        SceneFixture.AddCube(Vector3.Zero, Color.Blue).GetComponent<MeshRenderer>()!.Enabled = false;
        SceneFixture.AddCube(Vector3.Zero, Color.Yellow).SetActive(false);

        scene.World.Step();

        var draw = Assert.Single(Assert.Single(scene.Renderer.Passes).Draws);
        Assert.Same(seen.GetComponent<MeshRenderer>(), draw.Renderer);
    }

    [Fact]
    public void Cameras_draw_lowest_depth_first_and_disabled_ones_not_at_all()
    {
        var high = scene.AddCamera("High", Vector3.Zero, depth: 5);
        var low = scene.AddCamera("Low", Vector3.Zero, depth: -1);
        var middle = scene.AddCamera("Middle", Vector3.Zero, depth: 2);
        // Depth 0 would put this camera second, between Low and Middle, if being disabled did not
        // keep it out.
        scene.AddCamera("Off", Vector3.Zero, depth: 0).Enabled = false;

        scene.World.Step();

        Assert.Equal([low, middle, high], scene.Renderer.Passes.Select(p => p.Camera));
    }

    [Fact]
    public void A_skinned_mesh_is_drawn_with_its_vertices_after_the_bones_moved()
    {
        scene.AddCamera("Main", new Vector3(0, 0, -5));
        var (renderer, upper) = SkinnedRig.Make();
        // The bone moves after Make has stored the bind poses, so the shift shows up as a
        // deformation of the mesh.
        upper.LocalPosition += new Vector3(1, 0, 0);
        renderer.Transform.Position = new Vector3(0, 0, 2);

        scene.World.Step();

        var draw = Assert.Single(Assert.Single(scene.Renderer.Passes).Draws);
        Assert.Equal(renderer.BakeMesh().Vertices, draw.Positions.ToArray());
        Assert.Equal(renderer.Transform.LocalToWorldMatrix, draw.LocalToWorld);
        // Vertex 2 starts at (0, 1, 0) and follows the upper bone by 1 along x. The renderer's own
        // move to z 2 must cancel out: the bones alone place the vertex in the world, so the drawn
        // position has to be about (1, 1, -2) before LocalToWorld is applied.
        Assert.Equal(new Vector3(1, 1, 0), Vector3.Transform(draw.Positions.Span[2], draw.LocalToWorld));
    }

    [Fact]
    public void A_skinned_mesh_weighted_to_a_missing_bone_is_left_out_and_reported_once()
    {
        scene.AddCamera("Main", new Vector3(0, 0, -5));
        var (renderer, _) = SkinnedRig.Make();
        // Vertex 2 is weighted to bone index 1, which the shortened array no longer has.
        renderer.Bones = [renderer.Bones[0]];
        var errors = ConsoleCapture.Collect((channel, message) => channel == LogChannel.Error, () =>
        {
            scene.World.Step(3);
        });

        Assert.All(scene.Renderer.Passes, pass => Assert.Empty(pass.Draws));
        // Three frames are drawn but one message is expected, so the report must not repeat with
        // each frame.
        Assert.Single(errors, message => message.Contains("Not drawing the skinned mesh on 'Body'", StringComparison.Ordinal));
    }

    [Fact]
    public void Rendering_a_camera_on_demand_fills_its_target_and_reads_back_its_background()
    {
        var camera = scene.AddCamera("Capture", Vector3.Zero);
        // Being disabled keeps the camera out of normal frames; Render has to work all the same.
        camera.Enabled = false;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Green;
        camera.Rect = new Rect(0f, 0f, 0.5f, 1f);
        var target = new RenderTexture(8, 4, 24);
        camera.TargetTexture = target;

        camera.Render();
        // ReadPixels takes its source from RenderTexture.Active, so this has to be set before the
        // read.
        RenderTexture.Active = target;
        var picture = new Texture2D(8, 4);
        picture.ReadPixels(new Rect(0, 0, 8, 4), 0, 0);

        var pass = Assert.Single(scene.Renderer.Passes);
        Assert.Same(target, pass.Target);
        // Half of the target's 8 pixels gives a viewport 4 wide. Pixel x 1 therefore has the
        // background, while x 6 lies outside and stays clear.
        Assert.Equal(new Rect(0, 0, 4, 4), pass.Viewport);
        Assert.Equal(Color.Green.ToColor32(), picture.GetPixel(1, 2).ToColor32());
        Assert.Equal(Color.Clear.ToColor32(), picture.GetPixel(6, 2).ToColor32());

        // Destroying the target must also drop it as the active texture, or later reads would use
        // a destroyed object.
        EngineObject.DestroyImmediate(target);
        Assert.Null(RenderTexture.Active);
        // Without its target the camera draws its half of the screen.
        camera.Render();
        Assert.Null(scene.Renderer.Passes[^1].Target);
        Assert.Equal(new Rect(0, 0, 640, 720), scene.Renderer.Passes[^1].Viewport);
    }

    /// <summary>
    /// A 4 x 4 block is read into a 4 x 4 texture. In the third case the screen ends at x 1280,
    /// which leaves 2 columns from 1278, and starting at row 1 leaves 3 rows. In the fourth,
    /// starting at (3, 2) leaves 1 column and 2 rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 4, 4)]
    [InlineData(-2, -1, 0, 0, 2, 3)]
    [InlineData(1278, 0, 1, 1, 2, 3)]
    [InlineData(0, 0, 3, 2, 1, 2)]
    public void Reading_the_screen_clips_to_the_screen_and_to_the_texture(int x, int y, int destX, int destY, int expectedWidth, int expectedHeight)
    {
        // With no camera in the scene, the screen shows nothing but the clear colour.
        scene.Renderer.ClearColor = Color.Red;
        scene.World.Step();
        var picture = new Texture2D(4, 4);

        picture.ReadPixels(new Rect(x, y, 4, 4), destX, destY);

        var red = picture.GetPixels32().Count(p => p == Color.Red.ToColor32());
        Assert.Equal(expectedWidth * expectedHeight, red);
        // Pixels that the clipped read did not reach must keep their default value.
        Assert.Equal(16 - red, picture.GetPixels32().Count(p => p == default));
    }

    [Fact]
    public void A_texture_without_alpha_reads_back_opaque_and_a_headless_run_refuses_to_read()
    {
        var camera = scene.AddCamera("Capture", Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(1f, 0f, 0f, 0f);
        camera.TargetTexture = new RenderTexture(2, 2);
        camera.Render();
        RenderTexture.Active = camera.TargetTexture;
        var rgb = new Texture2D(2, 2, TextureFormat.Rgb24);
        rgb.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        // The background's alpha is 0, but Rgb24 has nowhere to store it, so the pixel reads back
        // as 255.
        Assert.Equal(new Color32(255, 0, 0, 255), rgb.GetPixel(0, 0).ToColor32());

        using var headless = new TestWorld();
        // ReadPixels takes no world argument, so the headless world must be the current one. The
        // using declarations end in reverse order, which closes this scope before its world is
        // disposed.
        using var current = headless.World.MakeCurrent();
        var error = Assert.Throws<InvalidOperationException>(() => new Texture2D(2, 2).ReadPixels(new Rect(0, 0, 2, 2), 0, 0));
        Assert.Contains("headless", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Lighting_shades_by_how_squarely_a_surface_faces_the_light()
    {
        var light = new SceneLighting(new Vector3(0, -1, 0), Color.White, new Color(0.25f, 0.25f, 0.25f));

        // The vector (0, -1, 0) is the way the light travels, so an upward face gets it in full: 1
        // + 0.25 ambient = 1.25, and 0.8 x 1.25 = 1. Alpha passes through unchanged.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), light.Shade(Vector3.UnitY, new Color(0.8f, 0.4f, 0f, 0.5f)));
        // A face turned away gets the ambient 0.25 only; the negative cosine must not darken it
        // further.
        Assert.Equal(new Color(0.25f, 0.125f, 0f, 1f), light.Shade(-Vector3.UnitY, new Color(1f, 0.5f, 0f)));
        var side = light.Shade(Vector3.Normalize(new Vector3(1, 1, 0)), Color.White);
        // At 45 degrees the light adds cos 45 = 0.707 to the ambient part, about 0.957 in all.
        Assert.Equal(0.25f + MathF.Sqrt(0.5f), side.R, 5);
    }

    [Fact]
    public void Meshes_out_of_view_are_left_out_and_objects_hear_when_they_come_into_and_go_out_of_view()
    {
        scene.AddCamera("Main", new Vector3(0, 0, -5));
        var cube = SceneFixture.AddCube(new Vector3(0, 0, -10), Color.Red);
        var watcher = cube.AddComponent<VisibilityWatcher>();
        // Far to the side, but its edge still reaches into the view.
        SceneFixture.AddCube(new Vector3(5.3f, 0, 0), Color.Green);

        scene.World.Step();
        // The cube starts behind the camera. An object that has not been seen yet gets no
        // "invisible" event.
        Assert.Empty(watcher.Events);
        Assert.Single(scene.Renderer.Passes[0].Draws);

        cube.Transform.Position = Vector3.Zero;
        // Two frames in view must still give a single "visible", because the callbacks mark
        // changes and not frames.
        scene.World.Step(2);
        Assert.Equal(2, scene.Renderer.Passes[0].Draws.Count);

        cube.GetComponent<MeshRenderer>()!.Enabled = false;
        scene.World.Step();
        Assert.Equal(["visible", "invisible"], watcher.Events);
    }

    public sealed class VisibilityWatcher : Behaviour
    {
        public List<string> Events { get; } = [];

        protected internal override void OnBecameVisible() => Events.Add("visible");

        protected internal override void OnBecameInvisible() => Events.Add("invisible");
    }

    /// <summary>Two bones, one above the other, and a mesh whose vertex 2 follows the upper bone.</summary>
    private static class SkinnedRig
    {
        public static (SkinnedMeshRenderer Renderer, Transform Upper) Make()
        {
            var root = new SceneObject("Character");
            var lower = new SceneObject("Lower").Transform;
            lower.SetParent(root.Transform, false);
            var upper = new SceneObject("Upper").Transform;
            upper.SetParent(lower, false);
            upper.LocalPosition = Vector3.UnitY;
            var body = new SceneObject("Body");
            body.Transform.SetParent(root.Transform, false);
            // The bind poses are taken here, while the bones are at rest and the root is at the
            // origin, so callers must move bones only afterwards. Vertices 0 and 1 follow bone 0
            // with full weight; vertex 2 follows bone 1, whose rest position it shares.
            var mesh = new Mesh("body")
            {
                Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
                Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
                BoneWeights = [new(0, 1f, 0, 0f, 0, 0f, 0, 0f), new(0, 1f, 0, 0f, 0, 0f, 0, 0f), new(1, 1f, 0, 0f, 0, 0f, 0, 0f)],
                BindPoses = [lower.WorldToLocalMatrix, upper.WorldToLocalMatrix],
                Triangles = [0, 1, 2],
            };
            var renderer = body.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            // The order must match BindPoses, since a weight's bone index is used for both lists.
            renderer.Bones = [lower, upper];
            renderer.SharedMaterial = new Material(Shader.StandardName);
            return (renderer, upper);
        }
    }
}
