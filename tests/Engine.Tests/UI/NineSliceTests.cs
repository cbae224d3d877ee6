using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

/// <summary>A sprite with a border draws nine-sliced: corners keep their size on the canvas, edges and middle stretch.</summary>
public sealed class NineSliceTests
{
    private static readonly Texture2D Texture = new(64, 64);

    [Fact]
    public void Corners_keep_their_reference_size_and_texture_corners_while_the_middle_stretches()
    {
        // Half-size screen: 16 reference pixels of border are 8 screen pixels.
        var commands = DrawSliced(960, 540, 400, 200);

        Assert.Equal(9, commands.Count);
        Assert.All(commands, c => Assert.Same(Texture, c.Texture));
        CanvasLayoutTests.AssertRect(new Rect(0, 0, 8, 8), commands[0].Rect);
        CanvasLayoutTests.AssertRect(new Rect(0, 0, 0.25f, 0.25f), commands[0].UvRect);
        CanvasLayoutTests.AssertRect(new Rect(8, 8, 184, 84), commands[4].Rect);
        CanvasLayoutTests.AssertRect(new Rect(0.25f, 0.25f, 0.5f, 0.5f), commands[4].UvRect);
        CanvasLayoutTests.AssertRect(new Rect(192, 92, 8, 8), commands[8].Rect);
        CanvasLayoutTests.AssertRect(new Rect(0.75f, 0.75f, 0.25f, 0.25f), commands[8].UvRect);
    }

    [Fact]
    public void An_element_smaller_than_its_borders_shrinks_them_so_the_corners_meet()
    {
        var commands = DrawSliced(1920, 1080, 20, 40);

        // The width needs 32 for two borders and has 20: every border is 10; the middle column is empty.
        Assert.Equal(6, commands.Count);
        CanvasLayoutTests.AssertRect(new Rect(0, 0, 10, 10), commands[0].Rect);
        CanvasLayoutTests.AssertRect(new Rect(10, 30, 10, 10), commands[5].Rect);
    }

    /// <summary>The draw commands of one image of width x height reference pixels with a 16-pixel border all round.</summary>
    private static List<PetHost.Engine.Rendering.DrawCommand> DrawSliced(float screenWidth, float screenHeight, float width, float height)
    {
        using var scene = new UITestScene(screenWidth, screenHeight);
        var image = UINodes.Node(scene.Canvas, "panel", 0, 0, width, height).AddComponent<Image>();
        image.Sprite = Sprite.Create(Texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), border: new Vector4(16, 16, 16, 16));
        scene.World.Step();
        return [.. scene.Renderer.Frame.Commands];
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(40, 30)]
    public void A_negative_border_or_one_wider_than_the_sprite_is_refused(float left, float right)
    {
        Assert.Throws<ArgumentException>(() => Sprite.Create(Texture, new Rect(0, 0, 64, 64), Vector2.Zero, border: new Vector4(left, 0, right, 0)));
    }
}
