/*
 * Checks that a wrapped label breaks its lines in a real window where the engine's own layout
 * breaks them without one. The same label is built twice by MakeLabel: first in a headless world,
 * whose recorded text command is laid out into glyph placements, then in a window whose screenshot
 * goes to a temporary folder. The test then walks down the label's box line by line, comparing ink
 * in the picture with the headless placements. The window part runs through WindowThread.Run,
 * which blocks until the picture can be read.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Text;
using PetHost.Engine.Timing;
using PetHost.Engine.UI;

namespace PetHost.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class WrappedLabelWindowTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private const string Message = "报告铲屎官！今天喂猫了吗？The cat sleeps all day, then asks for dinner. 小猫（橘色）饿了。";
    /// <summary>
    /// Must equal the window's ClearColor below, because a pixel counts as ink when it differs from
    /// this colour.
    /// </summary>
    private static readonly (byte, byte, byte) Background = (20, 40, 60);
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("pethost-wrap-");

    public void Dispose() => folder.Delete(recursive: true);

    [SkippableFact]
    public void A_wrapped_label_breaks_its_lines_in_a_window_where_headless_layout_does()
    {
        // Headless: the label's draw command laid out by the engine, without a window.
        List<GlyphPlacement> headless = [];
        // Declared outside the block since the pixel checks need it after the headless world is
        // disposed.
        Rect box;
        using (var world = new World(new ManualClock(), new RecordingRenderer { ScreenSize = (Width, Height) }))
        {
            UISystem.For(world).ScreenSize = new Vector2(Width, Height);
            var label = MakeLabel(world);
            world.Step();
            var command = ((RecordingRenderer)world.Renderer).Frame.Commands.Single(c => c.Kind == DrawCommandKind.Text);
            box = command.Rect;
            TextLayout.Layout(
                Font.Default!, command.Text, command.FontSize, box, command.Alignment, command.HorizontalOverflow, command.VerticalOverflow, headless);
            Assert.True(label.LineCount >= 4, $"the message should wrap, got {label.LineCount} lines");
        }

        // Glyphs of one line share a baseline, so each group is a line. Descending order puts the
        // top line first, matching the loop that steps down from box.YMax.
        var lines = headless.GroupBy(p => p.Baseline).OrderByDescending(g => g.Key).ToList();
        var path = Path.Combine(folder.FullName, "wrapped.png");
        WindowThread.Run(() =>
        {
            using var window = new RaylibWindow(new RaylibWindowOptions
            {
                Width = Width,
                Height = Height,
                ClearColor = new Color32(20, 40, 60, 255).ToColor(),
            });
            using var world = new World(new RealClock(), window, new InjectedInputSource());
            UISystem.For(world).FollowScreen(() => new Vector2(window.Width, window.Height));
            MakeLabel(world);
            window.RequestScreenshot(1, path);
            world.Step();
            world.Step();
        });

        // Each headless line has ink in its band of the window, reaching about as far right as the line's
        // last glyph; nothing is drawn below the last line or right of the box.
        var shot = new Screenshot(path);
        var font = Font.Default!;
        // The label's font size of 60 at the canvas scale of 1/3 gives 20 pixels; it has to follow
        // MakeLabel if either changes.
        var size = 60f / 3f;
        var lineHeight = font.LineHeight(size);
        // Runs one step past the last line, so that the strip below the text is checked for being
        // empty.
        for (var i = 0; i <= lines.Count; i++)
        {
            var top = (int)(box.YMax - (i * lineHeight));
            // One pixel is trimmed at either end to keep out neighbouring lines: with a top of 300
            // and a line height of 24 the band starts at 277 and covers 22 rows.
            var band = (Y: top - (int)lineHeight + 1, H: (int)lineHeight - 2);
            var ink = shot.CountDifferent((int)box.X, band.Y, (int)box.Width, band.H, Background);
            if (i == lines.Count)
            {
                Assert.Equal(0, ink);
                break;
            }

            Assert.True(ink > 20, $"line {i} left no ink");
            var last = lines[i].Last();
            var expectedRight = last.X + font.Advance(new System.Text.Rune(last.Codepoint), size);
            var right = RightmostInk(shot, band.Y, band.H, Background);
            // The slack is 14 pixels to the left and 2 to the right, since a glyph's ink may end
            // well before its advance, as with a full-width stop.
            Assert.InRange(right, expectedRight - (size * 0.7f), expectedRight + 2f);
        }

        Assert.Equal(0, shot.CountDifferent((int)box.XMax + 2, 0, Width - (int)box.XMax - 2, Height, Background));
    }

    private static PetHost.Engine.UI.Text MakeLabel(World world)
    {
        // A 1920 x 1080 reference canvas scaled by 1/3: the breaks must hold at any scale.
        var canvasObject = world.CreateObject("Canvas", rectTransform: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var label = UINodes.Node(canvas, "Label", 90, 90, 840, 900).AddComponent<PetHost.Engine.UI.Text>();
        label.FontSize = 60;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.Content = Message;
        return label;
    }

    /// <summary>
    /// Scans columns from the right edge and returns the one just after the last ink, or 0 for a
    /// blank band. That exclusive edge is comparable with a glyph's X plus its advance.
    /// </summary>
    private static int RightmostInk(Screenshot shot, int y, int height, (byte, byte, byte) background)
    {
        for (var x = shot.Width - 1; x >= 0; x--)
        {
            if (shot.CountDifferent(x, y, 1, height, background) > 0)
            {
                return x + 1;
            }
        }

        return 0;
    }
}
