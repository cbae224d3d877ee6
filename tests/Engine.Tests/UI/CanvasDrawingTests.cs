/*
 * Steps a UI world and reads back the renderer's command list to see what the canvases drew. Each
 * case places nodes on the scene's canvas, calls World.Step so that layout and drawing run, then
 * checks the order, content or absence of commands. Distinct colours tell graphics apart where
 * order matters. Material marking, native size and text width are checked on the graphics
 * themselves. Two private graphics at the end stand for one that throws and one that draws
 * nothing.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Text;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

public class CanvasDrawingTests
{
    [Fact]
    public void Graphics_draw_in_hierarchy_order_with_their_content()
    {
        // This screen gives a scale factor of 0.5, so the sizes below come out halved: 200 by 100
        // becomes 100 by 50, and font size 30 becomes 15.
        using var scene = new UITestScene(960, 540);
        var texture = new Texture2D(64, 32);
        var back = UINodes.Node(scene.Canvas, "back", 0, 0, 200, 100).AddComponent<Image>();
        back.Color = Color.Red;
        var icon = UINodes.Node(back, "icon", 10, 10, 32, 32).AddComponent<Image>();
        // A 32 by 16 region starting at x = 32 in a 64 by 32 texture is the UV rectangle (0.5, 0,
        // 0.5, 0.5).
        icon.Sprite = Sprite.Create(texture, new Rect(32, 0, 32, 16), new Vector2(0.5f, 0.5f));
        var photo = UINodes.Node(scene.Canvas, "photo", 300, 0, 64, 64).AddComponent<RawImage>();
        photo.Texture = texture;
        photo.UvRect = new Rect(0, 0.5f, 0.5f, 0.5f);
        var label = UINodes.Node(scene.Canvas, "label", 0, 200, 400, 60).AddComponent<PetHost.Engine.UI.Text>();
        label.Content = "加载资源！(不消耗流量)";
        label.FontSize = 30;
        label.Alignment = TextAlignment.MiddleCenter;

        scene.World.Step();
        var commands = scene.Renderer.Frame.Commands;

        // A parent comes before its child, and the child before the parent's next sibling: back,
        // icon, photo, label.
        Assert.Equal(4, commands.Count);
        // An image without a sprite still draws, as a plain coloured quad with no texture.
        Assert.Equal((DrawCommandKind.Quad, Color.Red, (Texture2D?)null), (commands[0].Kind, commands[0].Color, commands[0].Texture));
        CanvasLayoutTests.AssertRect(new Rect(0, 0, 100, 50), commands[0].Rect);
        Assert.Same(texture, commands[1].Texture);
        CanvasLayoutTests.AssertRect(new Rect(0.5f, 0, 0.5f, 0.5f), commands[1].UvRect);
        // The icon's offset of 10 is taken from its parent's corner, which is at the origin, and
        // then halved to 5.
        CanvasLayoutTests.AssertRect(new Rect(5, 5, 16, 16), commands[1].Rect);
        Assert.Equal(new Rect(0, 0.5f, 0.5f, 0.5f), commands[2].UvRect);
        Assert.Equal(DrawCommandKind.Text, commands[3].Kind);
        Assert.Equal("加载资源！(不消耗流量)", commands[3].Text);
        Assert.Equal(15f, commands[3].FontSize, 3);
        Assert.Equal(TextAlignment.MiddleCenter, commands[3].Alignment);
        CanvasLayoutTests.AssertRect(new Rect(0, 100, 200, 30), commands[3].Rect);
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_not_drawn_and_invisible_graphics_draw_nothing()
    {
        using var scene = new UITestScene();
        var hidden = UINodes.Node(scene.Canvas, "hidden", 0, 0, 10, 10);
        hidden.AddComponent<Image>();
        UINodes.Node(hidden.Transform, "under hidden", 0, 0, 10, 10).AddComponent<Image>();
        // Switching off the parent must hide the child as well, although the child's own graphic
        // stays enabled.
        hidden.SetActive(false);
        UINodes.Node(scene.Canvas, "disabled", 0, 0, 10, 10).AddComponent<Image>().Enabled = false;
        // Active and enabled, but its draw adds no command, so it must not leave an empty entry in
        // the list.
        UINodes.Node(scene.Canvas, "invisible", 0, 0, 10, 10).AddComponent<InvisibleGraphic>();
        var shown = UINodes.Node(scene.Canvas, "shown", 0, 0, 10, 10).AddComponent<Image>();

        scene.World.Step();

        var only = Assert.Single(scene.Renderer.Frame.Commands);
        Assert.Equal(shown.ScreenRect, only.Rect);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_in_the_order_enabled()
    {
        using var scene = new UITestScene();
        // Made before the middle canvas yet given a higher order, so creation order alone would
        // put Red before Green.
        var top = scene.MakeCanvas("top", sortingOrder: 5);
        var middle = scene.MakeCanvas("middle", sortingOrder: 0);
        UINodes.Node(top, "t", 0, 0, 10, 10).AddComponent<Image>().Color = Color.Red;
        UINodes.Node(middle, "m", 0, 0, 10, 10).AddComponent<Image>().Color = Color.Green;
        UINodes.Node(scene.Canvas, "c", 0, 0, 10, 10).AddComponent<Image>().Color = Color.Blue;

        scene.World.Step();
        // Blue and Green share order 0, so the scene's own canvas, enabled first, goes first.
        Assert.Equal([Color.Blue, Color.Green, Color.Red], scene.Renderer.Frame.Commands.Select(c => c.Color));

        // The new order must be picked up on the next step without re-enabling the canvas.
        top.SortingOrder = -1;
        scene.World.Step();
        Assert.Equal([Color.Red, Color.Blue, Color.Green], scene.Renderer.Frame.Commands.Select(c => c.Color));
    }

    [Fact]
    public void Material_and_vertex_refreshes_are_marked_unless_the_graphic_ignores_them()
    {
        using var scene = new UITestScene();
        var image = UINodes.Node(scene.Canvas, "i", 0, 0, 10, 10).AddComponent<Image>();
        var invisible = UINodes.Node(scene.Canvas, "v", 0, 0, 10, 10).AddComponent<InvisibleGraphic>();
        // A step clears the marks left from creation; without it the check after the material
        // change would prove nothing.
        scene.World.Step();
        Assert.False(image.IsMaterialDirty);

        var gray = new Material("Custom/UI-Gray");
        image.Material = gray;
        invisible.Material = gray;
        invisible.Color = Color.Red;

        Assert.True(image.IsMaterialDirty);
        Assert.Same(gray, image.Material);
        // The material and colour setters ran here too, but this graphic's empty overrides swallow
        // the marking.
        Assert.False(invisible.IsMaterialDirty);
        Assert.False(invisible.IsVerticesDirty);
        image.Material = null;
        Assert.Null(image.Material);
    }

    [Fact]
    public void Native_sizes_come_from_the_sprite_and_the_shown_texture_region()
    {
        using var scene = new UITestScene();
        var texture = new Texture2D(200, 100);
        var raw = UINodes.Node(scene.Canvas, "raw", 0, 0, 1, 1).AddComponent<RawImage>();
        raw.Texture = texture;
        // Only half of the 200 pixel width is shown, so the native width is 100 while the height
        // stays 100.
        raw.UvRect = new Rect(0, 0, 0.5f, 1f);
        raw.SetNativeSize();
        var image = UINodes.Node(scene.Canvas, "img", 0, 0, 1, 1).AddComponent<Image>();
        // The sprite's own 30 by 40 region counts, not the 200 by 100 texture it is cut from.
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 30, 40), new Vector2(0.5f, 0.5f));
        image.SetNativeSize();

        Assert.Equal(new Vector2(100, 100), raw.RectTransform.Rect.Size);
        Assert.Equal(new Vector2(30, 40), image.RectTransform.Rect.Size);
    }

    [Fact]
    public void Preferred_width_measures_mixed_chinese_and_latin_at_the_font_size()
    {
        using var scene = new UITestScene();
        var label = UINodes.Node(scene.Canvas, "l", 0, 0, 10, 10).AddComponent<PetHost.Engine.UI.Text>();
        label.FontSize = 20;
        label.Content = "资源包已更新5.00/10.00MB";

        Assert.Equal(TextLayout.PreferredWidth(Font.Default, label.Content, 20), label.PreferredWidth);
        var narrower = label.PreferredWidth;
        label.Content = "资源包已更新5.00/10.00MB\n更新";
        // The width is that of the widest line, so a shorter second line changes nothing, while
        // the same characters on one line widen it.
        Assert.Equal(narrower, label.PreferredWidth);
        label.Content = "资源包已更新5.00/10.00MB更新";
        Assert.True(label.PreferredWidth > narrower);
    }

    [Fact]
    public void A_graphic_that_fails_to_draw_is_skipped_and_the_rest_still_draw()
    {
        using var scene = new UITestScene();
        UINodes.Node(scene.Canvas, "a", 0, 0, 10, 10).AddComponent<Image>().Color = Color.Red;
        // Placed between two good graphics to show that the one drawn before and the one drawn
        // after both survive the exception.
        UINodes.Node(scene.Canvas, "faulty", 0, 0, 10, 10).AddComponent<FaultyGraphic>();
        UINodes.Node(scene.Canvas, "b", 0, 0, 10, 10).AddComponent<Image>().Color = Color.Blue;

        scene.World.Step();

        Assert.Equal([Color.Red, Color.Blue], scene.Renderer.Frame.Commands.Select(c => c.Color));
    }

    private sealed class FaultyGraphic : Graphic
    {
        /// <summary>
        /// Throws before adding anything to the list, so no command of its own is expected.
        /// </summary>
        protected override void OnDraw(DrawList list, Rect screenRect) => throw new InvalidOperationException("draw fault");
    }

    /// <summary>The invisible graphic the host builds on: draws nothing, ignores refreshes.</summary>
    private sealed class InvisibleGraphic : Graphic
    {
        /// <summary>
        /// Leaves out the base call on purpose: that is what keeps IsMaterialDirty false after a
        /// change.
        /// </summary>
        public override void SetMaterialDirty()
        {
        }

        public override void SetVerticesDirty()
        {
        }

        protected override void OnDraw(DrawList list, Rect screenRect)
        {
        }
    }
}
