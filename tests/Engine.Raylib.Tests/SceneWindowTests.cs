/*
 * Renders small 3D scenes in a real window and checks the pixels for camera, texture, lighting and
 * skinning behaviour. Each test builds its window, world and objects inside WindowThread.Run, then
 * asserts outside it on values captured in locals or on screenshots saved to a temporary folder.
 * Off-screen tests disable the camera, call Render themselves and read the target back; on-screen
 * tests request a screenshot by frame number, counted from 0, before stepping the world.
 * OpenWindow also serves the planar shadow test.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneWindowTests : IDisposable
{
    // The size a camera without a device assumes for the screen, so screen cameras and the window agree.
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// The assertions and LeftmostInk repeat this colour as the literal 20, 40, 60, so a change
    /// here has to be made there too.
    /// </summary>
    private static readonly Color Background = new Color32(20, 40, 60, 255).ToColor();

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("pethost-scene-");

    public void Dispose() => folder.Delete(recursive: true);

    [SkippableFact]
    public void An_off_screen_render_of_an_unlit_red_cube_reads_back_red_at_the_centre()
    {
        Color32 centre = default, corner = default;
        // Starts at -1 so that the expected 0 can only come from the window's own count.
        var targetsAfterDestroy = -1;
        Exception? screenOutsideFrame = null;
        WindowThread.Run(() =>
        {
            // The using declarations dispose in reverse order, so the world goes before the window
            // it draws through.
            using var window = OpenWindow();
            using var world = new World(new ManualClock(), window, window);
            using var current = world.MakeCurrent();
            var camera = AddCamera(new Vector3(0, 0, -3));
            // Disabled, the camera stays out of world.Step and draws only through the explicit
            // Render calls.
            camera.Enabled = false;
            camera.BackgroundColor = Color.Black;
            var target = new RenderTexture(64, 48, 24);
            camera.TargetTexture = target;
            var cube = Primitives.CreateCube();
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Color = Color.Red };

            camera.Render();
            // ReadPixels takes no source argument; it reads from the active render texture, so
            // this must be set first.
            RenderTexture.Active = target;
            var picture = new Texture2D(64, 48, TextureFormat.Rgb24);
            picture.ReadPixels(new Rect(0, 0, 64, 48), 0, 0);
            centre = picture.GetPixel(32, 24).ToColor32();
            corner = picture.GetPixel(1, 1).ToColor32();

            EngineObject.DestroyImmediate(target);
            // Without its target the camera would draw on the screen, which takes no drawing between frames.
            screenOutsideFrame = Record.Exception(camera.Render);
            // The count is read after a full frame has run since the target was destroyed, and by
            // then the window must hold no render target.
            world.Step();
            targetsAfterDestroy = window.RenderTargetCount;
        });

        Assert.Equal(new Color32(255, 0, 0, 255), centre);
        Assert.Equal(new Color32(0, 0, 0, 255), corner);
        Assert.Equal(0, targetsAfterDestroy);
        Assert.IsType<InvalidOperationException>(screenOutsideFrame);
    }

    [SkippableFact]
    public void A_textured_face_shows_its_texture_upright()
    {
        Color32 top = default, bottom = default;
        WindowThread.Run(() =>
        {
            using var window = OpenWindow();
            using var world = new World(new ManualClock(), window, window);
            using var current = world.MakeCurrent();
            var camera = AddCamera(new Vector3(0, 0, -1.2f));
            camera.Enabled = false;
            camera.TargetTexture = new RenderTexture(64, 64);
            // Rows are stored bottom first: blue below, green above.
            var texture = new Texture2D(2, 2);
            texture.SetPixels32([new(0, 0, 255, 255), new(0, 0, 255, 255), new(0, 255, 0, 255), new(0, 255, 0, 255)]);
            texture.Apply();
            var cube = Primitives.CreateCube();
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { MainTexture = texture };

            camera.Render();
            RenderTexture.Active = camera.TargetTexture;
            var picture = new Texture2D(64, 64);
            picture.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
            // Both samples lie 20 rows from the middle row 32, one in each band. Red must be
            // exactly 0 because neither band contains any, however the two are blended.
            top = picture.GetPixel(32, 52).ToColor32();
            bottom = picture.GetPixel(32, 12).ToColor32();
        });

        // Bilinear filtering blends the two bands a little towards the middle.
        Assert.True(top.G > 240 && top.B < 15 && top.R == 0, $"top {top}");
        Assert.True(bottom.B > 240 && bottom.G < 15 && bottom.R == 0, $"bottom {bottom}");
    }

    [SkippableFact]
    public void Cameras_draw_by_depth_with_their_masks_and_viewports_before_the_ui()
    {
        var path = Path.Combine(folder.FullName, "cameras.png");
        WindowThread.Run(() =>
        {
            using var window = OpenWindow();
            using var world = new World(new ManualClock(), window, window);
            using var current = world.MakeCurrent();

            // The later (higher depth) camera covers the right half and sees only layer 8: the blue cube.
            var left = AddCamera(new Vector3(0, 0, -3));
            left.BackgroundColor = Background;
            left.CullingMask = ~(1 << 8);
            // This camera stands where the left one does, but its viewport spans x 640 to 1279, so
            // its view is centred on x 960 instead of 640.
            var right = AddCamera(new Vector3(0, 0, -3));
            right.Depth = 1;
            right.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
            right.ClearFlags = CameraClearFlags.Depth;
            right.CullingMask = 1 << 8;
            AddCube(new Vector3(-0.8f, 0, 0), Color.Red, layer: 0);
            AddCube(new Vector3(0.8f, 0, 0), Color.Blue, layer: 8);
            window.AddDrawSource(list => list.AddQuad(new Rect(0, 0, 100, 50), Color.Green));
            window.RequestScreenshot(0, path);
            world.Step();
        });

        var shot = new Screenshot(path);
        // The red cube shows through the left camera only; its right half lies under the right camera's
        // viewport, which did not clear colour and draws only the blue cube.
        Assert.Equal((255, 0, 0), Rgb(shot, 440, 360));
        Assert.Equal((0, 0, 255), Rgb(shot, 1280 - 250, 360));
        // The left camera clears the whole screen, so green here shows that the quad was drawn
        // after it.
        Assert.Equal((0, 255, 0), Rgb(shot, 50, 25));
        // Column 640 is the first of the right camera's viewport; clearing only depth there leaves
        // the background in place.
        Assert.Equal((20, 40, 60), Rgb(shot, 640, 700));
    }

    [SkippableFact]
    public void A_lit_cube_shows_faces_of_different_brightness()
    {
        var path = Path.Combine(folder.FullName, "lit-cube.png");
        WindowThread.Run(() =>
        {
            using var window = OpenWindow();
            using var world = new World(new ManualClock(), window, window);
            using var current = world.MakeCurrent();
            var camera = AddCamera(new Vector3(2.2f, 2.2f, -3.2f));
            camera.Transform.LookAt(Vector3.Zero);
            camera.BackgroundColor = Background;
            var cube = Primitives.CreateCube();
            cube.GetComponent<MeshRenderer>()!.Material!.Color = new Color(0.9f, 0.6f, 0.2f);
            window.RequestScreenshot(0, path);
            world.Step();
        });

        var shot = new Screenshot(path);
        // Samples every 8 pixels in a box around the screen centre, where LookAt puts the cube,
        // and collects the distinct colours other than the background. A cube without lighting
        // would give a single colour.
        var seen = new HashSet<(byte, byte, byte)>();
        for (var x = 400; x < 880; x += 8)
        {
            for (var y = 200; y < 520; y += 8)
            {
                if (shot[x, y] != (20, 40, 60))
                {
                    seen.Add(shot[x, y]);
                }
            }
        }

        // Three faces face the camera, each at its own angle to the light.
        Assert.True(seen.Count >= 3, $"expected three shades of the cube, saw {seen.Count}");
    }

    [SkippableFact]
    public void An_animated_skinned_mesh_bends_on_screen_as_its_clip_plays()
    {
        string start = Path.Combine(folder.FullName, "tube-start.png"), bent = Path.Combine(folder.FullName, "tube-bent.png");
        WindowThread.Run(() =>
        {
            using var window = OpenWindow();
            // Half a second a frame: the one-second clip is half way on frame 0 and fully bent by frame 2.
            using var world = new World(new ManualClock(0.5), window, window);
            // Raises the cap on a frame's delta time so that the half-second step passes through
            // whole.
            world.Clock.MaximumDeltaTime = 1f;
            using var current = world.MakeCurrent();
            var camera = AddCamera(new Vector3(0, 1.5f, -6));
            camera.BackgroundColor = Background;
            SkinnedTubeScene.Add(bendDegrees: 80f);
            window.RequestScreenshot(0, start);
            // By frame 2 the clock has passed the clip's one second; the clip does not loop, so it
            // holds the full 80 degrees, against about 40 on frame 0.
            window.RequestScreenshot(2, bent);
            world.Run(maxFrames: 3);
        });

        var halfway = new Screenshot(start);
        var full = new Screenshot(bent);
        // The base stays over the centre while the top swings left (a +z turn) as the bend grows.
        Assert.NotEqual((20, 40, 60), Rgb(full, 640, 200));
        // The two ranges meet but do not overlap, so passing both proves that the tube reached
        // further left as the clip played.
        Assert.InRange(LeftmostInk(halfway), 450, 560);
        Assert.InRange(LeftmostInk(full), 380, 449);
    }

    /// <summary>
    /// The caller disposes the window, and calls this inside WindowThread.Run.
    /// </summary>
    internal static RaylibWindow OpenWindow() => new(new RaylibWindowOptions
    {
        Width = Width,
        Height = Height,
        ClearColor = Background,
    });

    /// <summary>
    /// The rotation is left alone, so the camera looks along +z and the callers place it at
    /// negative z to see the origin. The background colour is up to the caller.
    /// </summary>
    private static Camera AddCamera(Vector3 position)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        return camera;
    }

    /// <summary>
    /// The unlit material puts the given colour on screen unshaded, which lets the test compare
    /// exact values.
    /// </summary>
    private static void AddCube(Vector3 position, Color color, int layer)
    {
        var cube = Primitives.CreateCube();
        cube.Transform.Position = position;
        cube.Layer = layer;
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Color = color };
    }

    /// <summary>
    /// Scans column by column from the left and returns the first x holding any pixel that is not
    /// exactly the background. An empty picture gives the width, 1280, which falls outside both
    /// expected ranges.
    /// </summary>
    private static int LeftmostInk(Screenshot shot)
    {
        for (var x = 0; x < shot.Width; x++)
        {
            for (var y = 0; y < shot.Height; y++)
            {
                if (shot[x, y] != (20, 40, 60))
                {
                    return x;
                }
            }
        }

        return shot.Width;
    }

    /// <summary>
    /// Widens the bytes to int so that expected colours can be written as plain number tuples
    /// without casts.
    /// </summary>
    private static (int R, int G, int B) Rgb(Screenshot shot, int x, int y)
    {
        var (r, g, b) = shot[x, y];
        return (r, g, b);
    }
}
