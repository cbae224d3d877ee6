/*
 * Checks two UI shaders by drawing quads into a real window and reading pixels back. Each test
 * hands its drawing commands to a shared capture helper, which opens a window, registers them as a
 * draw source, steps one frame and returns three sampled pixels. Where nothing is drawn, the
 * window shows the background colour (20, 40, 60), so a test can tell a culled pixel from a drawn
 * one.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class UIShaderWindowTests
{
    private static readonly Rect Image = new(100, 100, 200, 100);

    [SkippableFact]
    public void The_grey_shader_turns_a_red_image_grey_and_leaves_the_rest_alone()
    {
        var (inside, plain, background) = Capture(list =>
        {
            list.Material = new Material(Shader.Find(Shader.UIGrayName)!);
            list.AddQuad(Image, Color.White, SolidTexture(new Color32(255, 0, 0, 255)));
            // Clearing the material puts the next quad back on default drawing; left set, it would
            // turn that quad grey too.
            list.Material = null;
            list.AddQuad(new Rect(400, 100, 50, 50), Color.Red);
        }, new Vector2(200, 150), new Vector2(425, 125), new Vector2(600, 400));

        // 0.299 of full red.
        Assert.InRange(inside.R, 74, 78);
        // 0.299 x 255 is about 76, and equal channels make the colour a true grey.
        Assert.Equal(inside.R, inside.G);
        Assert.Equal(inside.R, inside.B);
        Assert.Equal((byte)255, plain.R);
        Assert.Equal((byte)0, plain.G);
        Assert.Equal(new Color32(20, 40, 60, 255), background);
    }

    [SkippableTheory]
    [InlineData(150f, 150f, true)]
    [InlineData(110f, 150f, false)]
    [InlineData(290f, 150f, false)]
    [InlineData(200f, 190f, false)]
    [InlineData(200f, 105f, true)]
    public void The_cull_rect_shader_draws_only_inside_its_rectangle_of_the_elements_own_size(float x, float y, bool drawn)
    {
        var (pixel, _, _) = Capture(list =>
        {
            // The element is 400 x 200 in its own units, shown at 200 x 100: keep x 100..300 and y 0..150 of it.
            var material = new Material(Shader.Find(Shader.UICullRectName)!);
            // One screen pixel is two element units, counted from the image corner at (100, 100).
            // The sample at x 110 is unit 20, below 100, and y 190 is unit 180, above 150: both
            // are cut. Y 105 is unit 10 and stays.
            material.SetFloat("_OriWigth", 400f);
            material.SetFloat("_OriHigh", 200f);
            material.SetVector("_CullRect", new Vector4(100f, 300f, 0f, 150f));
            list.Material = material;
            list.AddQuad(Image, Color.Red);
        }, new Vector2(x, y), Vector2.Zero, Vector2.Zero);

        Assert.Equal(drawn ? new Color32(255, 0, 0, 255) : new Color32(20, 40, 60, 255), pixel);
    }

    private static (Color32 First, Color32 Second, Color32 Third) Capture(Action<Engine.Rendering.DrawList> fill, Vector2 first, Vector2 second, Vector2 third)
    {
        (Color32, Color32, Color32) result = default;
        WindowThread.Run(() =>
        {
            using var window = SceneWindowTests.OpenWindow();
            using var world = new World(new ManualClock(), window, window);
            window.AddDrawSource(fill);
            // The draw source runs within this step, so the capture has to come after it.
            world.Step();
            var screen = window.CaptureScreen();
            result = (At(screen, first), At(screen, second), At(screen, third));
        });
        return result;
    }

    private static Color32 At(Texture2D screen, Vector2 point) => screen.GetPixel((int)point.X, (int)point.Y).ToColor32();

    private static Texture2D SolidTexture(Color32 colour)
    {
        var texture = new Texture2D(4, 4);
        texture.SetPixels32(Enumerable.Repeat(colour, 16).ToArray());
        texture.Apply();
        return texture;
    }
}
