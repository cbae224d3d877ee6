/*
 * Checks the debug list view by drawing it in a headless world and reading back the recorded draw
 * commands. One helper builds a list of thirty rows, which a small behaviour draws in its
 * interface pass, so layout, scrolling and clicks need stepped frames; the refused-row test works
 * on the list alone. The list measures y from the top, while mouse positions and recorded
 * rectangles measure it from the bottom, hence the subtractions from the screen height.
 */
using System.Numerics;
using com.pelk.plugin.res.debuger;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering;

namespace PetHost.Host.Tests.Resources.Debug;

/// <summary>The list view's layout, scrolling through long lists, clicks and refused rows.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class GUI_ListViewTests : IDisposable
{
    private readonly ConsoleCapture console = new();

    public void Dispose() => console.Dispose();

    /// <summary>
    /// The columns start at x 100 and 300, and row n starts at y 100 + 20 + 18n.
    /// </summary>
    private static GUI_ListView ThirtyRows()
    {
        var list = new GUI_ListView();
        list.SetPosition(100, 100);
        list.SetTitleHeight(20);
        list.SetRowHeight(18);
        list.AddTitle("Name", 200);
        list.AddTitle("Count", 80);
        for (var i = 0; i < 30; i++)
        {
            list.AddRow(["row " + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }

        return list;
    }

    private static List<string> VisibleRows(OverlayWorld world) =>
        [.. world.Renderer.Frame.Commands.Where(c => c.Text?.StartsWith("row ", StringComparison.Ordinal) == true).Select(c => c.Text!)];

    [Fact]
    public void Cells_sit_under_their_titles_and_only_rows_inside_the_view_are_drawn_until_it_scrolls()
    {
        using var world = new OverlayWorld();
        var host = world.World.CreateObject("List").AddComponent<ListHost>();
        host.List = ThirtyRows();
        world.Step();

        var rows = VisibleRows(world);
        Assert.Equal(("row 0", "row 9"), (rows[0], rows[^1]));
        var count = world.Renderer.Frame.Commands.First(c => c.Text == "3" && c.Kind == DrawCommandKind.Text);
        Assert.Equal(300, count.Rect.X, 3);
        // The lower edge of row 3 is 100 + 20 + 54 + 18 = 192 from the top, so 528 from the
        // bottom.
        Assert.Equal(OverlayWorld.ScreenHeight - (100 + 20 + (3 * 18) + 18), count.Rect.Y, 3);
        Assert.Equal(20 + (30 * 18) + 100, host.List.listHeight);

        // The pointer is placed over the list, and the scroll is far larger than the content, so
        // the offset must stop at the end: 660 - 200 = 460.
        world.Input.Next.MousePosition = new Vector2(200, OverlayWorld.ScreenHeight - 200);
        world.Input.Next.Scroll = new Vector2(0, -100);
        world.Step();
        world.Input.Next.Scroll = Vector2.Zero;
        world.Step();

        Assert.Equal(host.List.listHeight - 200, host.List.scrollPosition.Y);
        Assert.Equal("row 29", VisibleRows(world)[^1]);
        Assert.DoesNotContain("row 0", VisibleRows(world));
    }

    [Fact]
    public void A_click_on_a_cell_reports_its_row_and_column_to_the_last_listener()
    {
        using var world = new OverlayWorld();
        var host = world.World.CreateObject("List").AddComponent<ListHost>();
        host.List = ThirtyRows();
        var clicks = new List<(int, int)>();
        host.List.AddRowClickedListener((_, _) => clicks.Add((-1, -1)));
        host.List.AddRowClickedListener((row, column) => clicks.Add((row, column)));
        world.Step();

        // x 320 falls in the second column (300 to 380) and y 165 in the middle of row 2 (156 to
        // 174).
        world.Click(320, 100 + 20 + (2 * 18) + 9);

        Assert.Equal([(2, 1)], clicks);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_row_without_one_item_per_title_is_refused(int items)
    {
        var list = ThirtyRows();

        // -1 stands for a null row; 1 and 3 miss the two titles on either side.
        list.AddRow(items < 0 ? null : [.. Enumerable.Repeat("x", items)]);

        Assert.Equal(30, list.rows.Count);
        Assert.Contains(console.Messages, m => m.Channel == LogChannel.Error && m.Text == "items == null || items.Length != titles.Count");
        // An index below zero has width 0. Cell positions count from the list's left edge, and the
        // index past the last column gives the full width, 200 + 80.
        Assert.Equal((0f, 200f, 280f), (list.GetTitleWidth(-1), list.GetItemlPosX(1), list.GetItemlPosX(2)));
    }

    private sealed class ListHost : Behaviour
    {
        public GUI_ListView List { get; set; } = new();

        protected override void OnInterfacePass() => List.Draw();
    }
}
