/*
 * Checks 2D drawing in a real window through the screenshots it saves: text, quads, texture
 * regions, glyph atlas growth, texture updates and a failed save. Draw sources are registered on
 * the window and called as frames are drawn, screenshots are requested by frame number before the
 * world runs, and the files are decoded after the window has closed. Frame numbers start at 0
 * while Clock.FrameCount already reads 1 during that first frame, so frame n goes with a
 * FrameCount of n + 1.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Text;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private const string Loading = "加载资源！(不消耗流量)";
    private const string Updated = "资源包已更新5.00/10.00MB";
    /// <summary>
    /// Must match the clear colour in OpenWindow, since ink is counted as whatever differs from it.
    /// </summary>
    private static readonly (byte, byte, byte) Background = (20, 40, 60);
    /// <summary>
    /// The boxes cover y 200 to 280 and 100 to 160, with y up; the blank-area checks are computed
    /// from them.
    /// </summary>
    private static readonly Rect TextBox = new(40, 200, 560, 80);
    private static readonly Rect LatinBox = new(40, 100, 560, 60);

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("pethost-shots-");

    public void Dispose() => folder.Delete(recursive: true);

    [SkippableFact]
    public void Screenshots_show_chinese_and_latin_glyphs_that_differ_between_texts()
    {
        // The test does not create the nested folder, so reading the second file also proves that
        // saving a screenshot creates missing folders.
        string first = Path.Combine(folder.FullName, "loading.png"), second = Path.Combine(folder.FullName, "nested", "updated.png");
        WindowThread.Run(() =>
        {
            using var window = OpenWindow();
            using var world = new World(new RealClock(), window, window);
            window.AddDrawSource(list =>
            {
                // Frame 1 reads a FrameCount of 2 and shows Loading; frame 3 reads 4 and shows
                // Updated.
                var text = world.Clock.FrameCount <= 2 ? Loading : Updated;
                list.AddText(text, TextBox, 36f, Color.White, TextAlignment.MiddleCenter);
                list.AddText("Latin only: 5.00/10.00MB", LatinBox, 24f, Color.White, TextAlignment.MiddleLeft);
            });
            window.RequestScreenshot(1, first);
            window.RequestScreenshot(3, second);
            world.Run(maxFrames: 5);
        });

        var loading = new Screenshot(first);
        var updated = new Screenshot(second);
        Assert.Equal((Width, Height), (loading.Width, loading.Height));

        var (x, y, w, h) = ((int)TextBox.X, (int)TextBox.Y, (int)TextBox.Width, (int)TextBox.Height);
        Assert.True(loading.CountDifferent(x, y, w, h, Background) > 800, "the Chinese and Latin label left no ink");
        Assert.True(updated.CountDifferent(x, y, w, h, Background) > 800, "the second label left no ink");
        // Ink in both shots is not enough: a renderer that drew one placeholder shape for each
        // character could pass that, so the pictures must also differ from each other.
        Assert.True(loading.CountDifferent(updated, x, y, w, h) > 800, "two different texts drew the same pixels");
        Assert.True(loading.CountDifferent((int)LatinBox.X, (int)LatinBox.Y, (int)LatinBox.Width, (int)LatinBox.Height, Background) > 400,
            "the Latin label left no ink");
        // Nothing is drawn outside the text boxes.
        Assert.Equal(0, loading.CountDifferent(0, 0, Width, (int)LatinBox.Y - 10, Background));
        // Covers rows 170 to 189 between the boxes, keeping 10 pixels clear of each; the next
        // check covers rows 290 to 359.
        Assert.Equal(0, loading.CountDifferent(0, (int)LatinBox.YMax + 10, Width, y - 10 - ((int)LatinBox.YMax + 10), Background));
        Assert.Equal(0, loading.CountDifferent(0, y + h + 10, Width, Height - (y + h + 10), Background));
    }

    [SkippableFact]
    public void Quads_textures_and_screenshots_keep_y_up_from_the_bottom_left()
    {
        var path = Path.Combine(folder.FullName, "quads.png");
        var texture = TwoBandTexture();
        WindowThread.Run(() =>
        {
            using var window = OpenWindow();
            using var world = new World(new RealClock(), window, window);
            window.AddDrawSource(list =>
            {
                list.AddQuad(new Rect(0, 0, 40, 20), Color.Red);
                list.AddQuad(new Rect(500, 200, 100, 100), Color.White, texture);
                // Only the upper half of the texture, stretched over the whole quad.
                list.AddQuad(new Rect(300, 200, 100, 100), Color.White, texture, new Rect(0f, 0.5f, 1f, 0.5f));
            });
            window.RequestScreenshot(0, path);
            world.Run(maxFrames: 1);
        });

        var shot = new Screenshot(path);
        Assert.Equal(((byte)255, (byte)0, (byte)0), shot[10, 10]);
        // The red quad is only 20 pixels high at the bottom, so red here, 10 pixels below the top,
        // would mean that y was flipped.
        Assert.Equal(Background, shot[10, Height - 10]);
        // The quad spans y 200 to 300, so 280 falls in the green upper band and 220 in the blue
        // lower one.
        Assert.Equal(((byte)0, (byte)255, (byte)0), shot[550, 280]);
        Assert.Equal(((byte)0, (byte)0, (byte)255), shot[550, 220]);
        Assert.Equal(((byte)0, (byte)255, (byte)0), shot[350, 285]);
        // Its lower edge samples where the bands meet, so filtering may mix in a little blue, never mostly.
        Assert.True(shot[350, 205].B < 128, $"the lower half of the texture was drawn: {shot[350, 205]}");
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_frame()
    {
        // A plain file stands where the screenshot's folder would have to be, which makes the save
        // fail.
        var blocker = Path.Combine(folder.FullName, "file");
        File.WriteAllText(blocker, "not a folder");
        WindowThread.Run(() =>
        {
            using var window = OpenWindow();
            using var world = new World(new RealClock(), window, window);
            window.RequestScreenshot(0, Path.Combine(blocker, "shot.png"));
            // Assert.Throws accepts only IOException itself, not a subclass such as
            // DirectoryNotFoundException, and the message must name the frame.
            var error = Assert.Throws<IOException>(() => world.Step());
            Assert.Contains("frame 0", error.Message, StringComparison.Ordinal);
        });
    }

    [SkippableFact]
    public void Glyphs_keep_drawing_once_the_atlas_spills_onto_further_pages()
    {
        // The search below tries 2000 code points and keeps the first 800 the font can draw. With
        // cells of 80 pixels a page holds 12 by 12, or 144, so 800 need six pages.
        var font = Font.Default!;
        // 800 Chinese glyphs of about 80 px need several 1024 x 1024 pages.
        var many = string.Concat(Enumerable.Range(0x4E00, 2000).Where(c => font.Faces[font.FaceOf(c)].HasGlyph(c)).Take(800).Select(c => (char)c));
        var last = many[^1].ToString();
        var path = Path.Combine(folder.FullName, "last-glyph.png");
        var glyphs = 0;
        WindowThread.Run(() =>
        {
            using var window = OpenWindow();
            using var world = new World(new RealClock(), window, window);
            // Frame 0 draws all the glyphs and fills the atlas; frame 1 draws only the last one,
            // so the screenshot shows a glyph from a later page alone.
            window.AddDrawSource(list => list.AddText(
                world.Clock.FrameCount == 1 ? many : last, TextBox, 60f, Color.White, TextAlignment.MiddleCenter));
            window.RequestScreenshot(1, path);
            world.Run(maxFrames: 2);
            glyphs = window.GlyphCount;
        });

        // Drawing the last character again on frame 1 must not add a second entry.
        Assert.Equal(800, glyphs);
        var shot = new Screenshot(path);
        Assert.True(shot.CountDifferent((int)TextBox.X, (int)TextBox.Y, (int)TextBox.Width, (int)TextBox.Height, Background) > 300,
            "the glyph rasterised last, on a later atlas page, left no ink");
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changed_texture_pixels_show_once_applied_or_invalidated(bool apply)
    {
        var texture = new Texture2D(2, 2);
        // Painted without Apply: the first upload takes the pixels as they are when the texture is
        // first drawn.
        Paint(texture, 255, 0, 0);
        string before = Path.Combine(folder.FullName, "before.png"), stale = Path.Combine(folder.FullName, "stale.png"), after = Path.Combine(folder.FullName, "after.png");
        WindowThread.Run(() =>
        {
            using var window = OpenWindow();
            using var world = new World(new RealClock(), window, window);
            window.AddDrawSource(list => list.AddQuad(new Rect(100, 100, 50, 50), Color.White, texture));
            window.RequestScreenshot(0, before);
            window.RequestScreenshot(1, stale);
            window.RequestScreenshot(2, after);
            // Pixels turn blue during frame 1, yet that frame's shot must still be red, because
            // changing the data alone does not refresh the drawn copy. Frame 2 announces the
            // change through Apply or InvalidateTexture, before drawing, and must show blue.
            world.AddSystem(FramePhase.Update, () =>
            {
                if (world.Clock.FrameCount == 2)
                {
                    Paint(texture, 0, 0, 255);
                }
                else if (world.Clock.FrameCount == 3 && apply)
                {
                    texture.Apply();
                }
                else if (world.Clock.FrameCount == 3)
                {
                    window.InvalidateTexture(texture);
                }
            });
            world.Run(maxFrames: 3);
        });

        Assert.Equal(((byte)255, (byte)0, (byte)0), new Screenshot(before)[125, 125]);
        Assert.Equal(((byte)255, (byte)0, (byte)0), new Screenshot(stale)[125, 125]);
        Assert.Equal(((byte)0, (byte)0, (byte)255), new Screenshot(after)[125, 125]);
    }

    /// <summary>
    /// Writes opaque RGBA straight into the texture's pixel data, four bytes a pixel, and leaves it
    /// to the caller to announce the change.
    /// </summary>
    private static void Paint(Texture2D texture, byte r, byte g, byte b)
    {
        var pixels = texture.PixelData;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        }
    }

    private static RaylibWindow OpenWindow() => new(new RaylibWindowOptions
    {
        Width = Width,
        Height = Height,
        ClearColor = new Color32(20, 40, 60, 255).ToColor(),
    });

    /// <summary>Green over blue: rows are bottom first, so the upper half is the second half of the rows.</summary>
    private static Texture2D TwoBandTexture()
    {
        // Of the 16 pixels, 0 to 7 are the two lower rows and 8 to 15 the two upper ones. Red is
        // not written; the expected colours rely on it being 0 in a new texture.
        var texture = new Texture2D(4, 4);
        var pixels = texture.PixelData;
        for (var i = 0; i < 16; i++)
        {
            var upper = i >= 8;
            pixels[(i * 4) + 1] = upper ? (byte)255 : (byte)0;
            pixels[(i * 4) + 2] = upper ? (byte)0 : (byte)255;
            pixels[(i * 4) + 3] = 255;
        }

        return texture;
    }
}
