/*
 * Draws the cat twice in a real window, first as separate parts and then as one combined mesh, and
 * compares the two outlines. Draw runs on a thread of its own and hands back two captures, which
 * the test thread reads only after Join. Pixels are classed as background or cat, so a difference
 * in colour or shading inside the outline goes unnoticed.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Raylib;
using PetHost.Engine.Rendering.Meshes;
using PetHost.Engine.Timing;

namespace PetHost.ContentBuild.Tests.Cat;

public sealed class CatWindowTests
{
    private const int Width = 320;
    private const int Height = 240;
    private static readonly Color Background = new(0.2f, 0.6f, 0.9f);

    [SkippableFact]
    public void The_combined_cat_draws_where_its_parts_drew()
    {
        if (!RaylibWindow.IsDisplayAvailable)
        {
            // With CI set, a missing display is a failure, so the test cannot drop out of the run
            // unnoticed; elsewhere it is skipped.
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI must give the windowed tests a display");
            Skip.If(true, "no display: run under xvfb-run (scripts/test does)");
        }

        Texture2D? alone = null, combined = null;
        Exception? failure = null;

        // GLFW wants one thread for the whole window; this test owns the only window of its process.
        var thread = new Thread(() =>
        {
            try
            {
                (alone, combined) = Draw();
            }
            catch (Exception e)
            {
                // An exception that escapes a thread ends the whole test process, so it is kept
                // here and asserted after Join.
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);

        int catPixels = 0, same = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var a = !IsBackground(alone!.GetPixel(x, y));
                var c = !IsBackground(combined!.GetPixel(x, y));
                catPixels += a ? 1 : 0;
                same += a == c ? 1 : 0;
            }
        }

        // The cat fills a good part of the picture, and the combined one covers the same pixels.
        Assert.InRange(catPixels, Width * Height / 10, Width * Height / 2);
        // At most 1 pixel in 200 may differ: of 76800 pixels, 384. The range check before it stops
        // two empty pictures from passing as equal.
        Assert.True(same >= (Width * Height) - (Width * Height / 200), $"{(Width * Height) - same} pixels differ between the parts and the combined cat");
    }

    /// <summary>
    /// The tolerance of 0.02 is about 5 steps of an 8-bit channel, enough to absorb the rounding of
    /// 0.9 to a whole step.
    /// </summary>
    private static bool IsBackground(Color c) =>
        MathF.Abs(c.R - Background.R) < 0.02f && MathF.Abs(c.G - Background.G) < 0.02f && MathF.Abs(c.B - Background.B) < 0.02f;

    private static (Texture2D Alone, Texture2D Combined) Draw()
    {
        // Disposal runs in reverse order, so the world is gone before the window it draws to.
        using var window = new RaylibWindow(new RaylibWindowOptions { Width = Width, Height = Height, ClearColor = Background });
        using var world = new World(new ManualClock(), window, window);
        using var current = world.MakeCurrent();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.FieldOfView = 30f;
        camera.Transform.Position = new Vector3(0.6f, 0.55f, 1.7f);
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 0f));

        var fixture = new CatFixture(world);
        var cat = fixture.Cat();
        cat.GetComponent<Animator>()!.Enabled = false;
        var parts = fixture.Parts(CatFixture.Outfit);
        world.Step();
        var alone = window.CaptureScreen();

        // The parts stop drawing before the second capture, so that picture shows the combined
        // mesh alone.
        foreach (var part in parts)
        {
            part.GetComponentInChildren<SkinnedMeshRenderer>()!.Enabled = false;
        }

        cat.GetComponent<RoleSkinnedMeshCombine>()!.CombineParts(parts, skinnedHair: true);
        world.Step();
        return (alone, window.CaptureScreen());
    }
}
