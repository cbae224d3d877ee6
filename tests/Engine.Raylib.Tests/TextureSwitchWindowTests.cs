/*
 * Draws two textured triangles and a white floor without texture or coordinates, and checks that
 * the floor comes out pure white. The scene is built and stepped once inside the window thread
 * call, floor points are projected to the screen, and their pixels are gathered in a list that is
 * compared after that call returns. A dark texture still in effect from the triangles would show
 * up as darkened samples.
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
public sealed class TextureSwitchWindowTests
{
    [SkippableFact]
    public void An_untextured_mesh_drawn_after_textured_ones_keeps_its_own_colour_everywhere()
    {
        var samples = new List<Color32>();
        WindowThread.Run(() =>
        {
            using var window = SceneWindowTests.OpenWindow();
            using var world = new World(new ManualClock(), window, window);
            // The scene objects below are made without naming a world, so one has to be current
            // first.
            using var current = world.MakeCurrent();
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.Transform.Position = new Vector3(0, 6, -6);
            camera.Transform.LookAt(Vector3.Zero);

            // Two textured sub-meshes first (as a character's), then a plain floor.
            var dark = new Texture2D(2, 2);
            dark.SetPixels32([new(20, 10, 0, 255), new(20, 10, 0, 255), new(20, 10, 0, 255), new(20, 10, 0, 255)]);
            dark.Apply();
            // One triangle each: a textured draw whose vertex count is no multiple of four.
            var triangle = new Mesh { Vertices = [new(0, 1, 0), new(1, 1, 0), new(0, 2, 0)], Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], Triangles = [0, 1, 2] };
            foreach (var x in new[] { -1f, 1f })
            {
                var textured = new SceneObject("Textured");
                textured.Transform.Position = new Vector3(x, 0, 0);
                textured.AddComponent<MeshFilter>().Mesh = triangle;
                textured.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { MainTexture = dark };
            }

            // The floor carries no texture coordinates, as shape meshes do not.
            var floor = new SceneObject("Floor");
            floor.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], Triangles = [0, 2, 1, 0, 3, 2] };
            floor.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Color = Color.White };

            world.Step();
            var picture = window.CaptureScreen();
            // Points on both floor triangles, none hidden by the textured ones: the line of sight
            // to (3, 0, 3) crosses their plane at x 2, y 2, outside the triangle that spans (1,
            // 1), (2, 1) and (1, 2).
            foreach (var point in new[] { new Vector3(-3, 0, -2), new Vector3(3, 0, -2), new Vector3(-3, 0, 3), new Vector3(3, 0, 3), new Vector3(0, 0, -3) })
            {
                var screen = camera.WorldToScreenPoint(point);
                samples.Add(picture.GetPixel((int)screen.X, (int)screen.Y).ToColor32());
            }
        });

        // The comparison is exact: an unlit white floor takes no shading, so the slightest tint
        // fails.
        Assert.All(samples, sample => Assert.Equal(new Color32(255, 255, 255, 255), sample));
    }
}
