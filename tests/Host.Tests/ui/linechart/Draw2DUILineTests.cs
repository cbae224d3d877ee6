/*
 * Checks the line chart at pixel level, on a texture small enough to work out indices by hand. One
 * theory calls DrawLine directly and compares the pixel indices it returns; the other tests set
 * points, call ReStartToDraw and read the finished texture back. Immediate drawing is inspected
 * right after that call, whereas progressive drawing needs world steps and is sampled after each
 * one.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Linechart;

[Collection(ConsoleCollection.Name)]
public sealed class Draw2DUILineTests : IDisposable
{
    /// <summary>
    /// Must stay equal to the MainLineColor set in the constructor, because Inked finds line pixels
    /// by exact colour match.
    /// </summary>
    private static readonly Color32 Ink = new(255, 0, 0, 255);
    private readonly UtilWorld world = new();
    private readonly Draw2DUILine line;

    public Draw2DUILineTests()
    {
        var obj = world.World.CreateObject("Chart", rectTransform: true);
        // The chart is 40 x 30, so a pixel's index is x + y × 40 and runs from 0 to 1199. The
        // expected values below depend on this size.
        line = obj.AddComponent<Draw2DUILine>();
        (line.widthPixels, line.heightPixels) = (40, 30);
        line.MainLineColor = new Color(1, 0, 0, 1);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each row holds the start, the end and the expected indices in drawing order. (10, 10) gives
    /// 10 + 10 × 40 = 410, and the backwards row starts at 5 + 2 × 40 = 85. At (40, 29) the index
    /// would be 1200, so it is held at 1199.
    /// </summary>
    public static TheoryData<float, float, float, float, int[]> Segments => new()
    {
        // Along x: the end point is left for the next segment.
        { 10, 10, 13, 10, [410, 411, 412] },
        // Steep: along y, one pixel a row, x rounded half to even (0.3 x 5 = 1.5 -> 2, 0.9 -> 1).
        { 0, 0, 3, 10, [0, 40, 81, 121, 161, 202, 242, 282, 322, 363] },
        // Backwards along x.
        { 5, 2, 2, 2, [85, 84, 83] },
        // Past the right edge the index runs on into the next row; below the first pixel it clamps to 0.
        { 38, 0, 42, 0, [38, 39, 40, 41] },
        { 1, -1, 4, -1, [0, 0, 0] },
        // Past the last pixel it clamps to the last.
        { 38, 29, 41, 29, [1198, 1199, 1199] },
        // A point.
        { 7, 7, 7, 7, [] },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_segment_colours_one_pixel_a_step_along_its_longer_axis(float x0, float y0, float x1, float y1, int[] indices)
    {
        var pixels = line.DrawLine(new Vector2(x0, y0), new Vector2(x1, y1), Ink);

        // The sequences are compared in order, so a backwards segment must also be returned
        // backwards.
        Assert.Equal(indices, pixels.Select(p => p.index));
        Assert.All(pixels, p => Assert.Equal(Ink, p.color));
    }

    [Fact]
    public void A_horizontal_line_drawn_at_once_fills_rows_9_to_12_from_its_start_up_to_its_end()
    {
        line.DrawLineType = Draw2DUILineType.Immediate;
        line.ListPoints = [new Vector2(10, 10), new Vector2(20, 10)];
        line.ReStartToDraw();

        var texture = line.m_BgTexture!;
        var inked = Inked(texture);
        // Ten columns, x 10 to 19, by four rows. Column 20 is left out because a segment excludes
        // its end point, and y 10 is thickened by one row below and two above.
        var expected = new[] { 9, 10, 11, 12 }.SelectMany(y => Enumerable.Range(10, 10).Select(x => (x, y)));
        // Both sides are sorted because the shape matters here, not the order in which the texture
        // is scanned.
        Assert.Equal(expected.OrderBy(p => p), inked.OrderBy(p => p));
        Assert.Same(texture, line.SceneObject.Transform.Find("Draw Line")!.SceneObject.GetComponent<RawImage>()!.Texture);
    }

    [Fact]
    public void One_point_shows_only_the_background_and_a_base_line_crosses_the_middle()
    {
        line.DrawLineType = Draw2DUILineType.Immediate;
        // A real line is drawn first, so that the redraw with one point also proves that old ink
        // is erased.
        line.ListPoints = [new Vector2(10, 10), new Vector2(20, 20)];
        line.ReStartToDraw();
        line.ClearPointList();
        line.ListPointsArray = [new Vector2(5, 5)];
        line.ReStartToDraw();
        Assert.Empty(Inked(line.m_BgTexture!));

        line.NeedBaseLine = true;
        line.ReStartToDraw();
        var pixels = line.m_BgTexture!.GetPixels32();
        // Row 15 is half of the height of 30, and the line must cover all 40 columns, even though
        // there is still just one point.
        Assert.All(Enumerable.Range(0, 40), x => Assert.Equal(line.BaseLineColor, pixels[x + (15 * 40)]));
    }

    [Fact]
    public void A_progressive_drawing_builds_up_in_drawing_order_and_ends_complete()
    {
        line.AnimTime = 1f;
        line.ListPoints = [new Vector2(0, 10), new Vector2(39, 10), new Vector2(39, 29)];
        line.ReStartToDraw();
        var counts = new List<int>();
        // Sixty frames have to outlast AnimTime, as the checks after the loop treat the last
        // sample as the complete drawing.
        for (var frame = 0; frame < 60; frame++)
        {
            world.World.Step();
            counts.Add(Inked(line.m_BgTexture!).Count);
        }

        // The flat segment is thickened to rows 10..12 only, the rising one is drawn seven times shifted from -3 to +3.
        Assert.True(counts[5] > 0 && counts[5] < counts[25] && counts[25] < counts[^1], string.Join(",", counts));
        // Neighbouring frames may have equal counts, but no frame may lose ink; the line above
        // demands real growth between distant frames.
        Assert.Equal(counts.Order(), counts);
        var pixels = line.m_BgTexture!.GetPixels32();
        // Column 0 belongs to the flat segment alone: row 12 is its upper edge, and rows 9 and 13
        // must stay background.
        Assert.Equal(Ink, pixels[0 + (12 * 40)]);
        Assert.Equal(line.BgColor, pixels[0 + (9 * 40)]);
        Assert.Equal(line.BgColor, pixels[0 + (13 * 40)]);
        // In column 39 the rising segment starts at y 10, and the shift of -3 takes its lowest
        // pixel to row 7, leaving row 6 untouched.
        Assert.Equal(Ink, pixels[39 + (7 * 40)]);
        Assert.Equal(line.BgColor, pixels[39 + (6 * 40)]);
    }

    /// <summary>
    /// Reverses the index formula: with a width of 40, index 410 becomes x = 410 % 40 = 10 and y =
    /// 410 / 40 = 10.
    /// </summary>
    private static List<(int X, int Y)> Inked(PetHost.Engine.Assets.Texture2D texture)
    {
        var pixels = texture.GetPixels32();
        var inked = new List<(int, int)>();
        for (var i = 0; i < pixels.Length; i++)
        {
            if (pixels[i] == Ink)
            {
                inked.Add((i % texture.Width, i / texture.Width));
            }
        }

        return inked;
    }
}
