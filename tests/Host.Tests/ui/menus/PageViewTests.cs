/*
 * Checks how a paged scroll view picks a page after a swipe, a direct jump or the end of a drag,
 * and how it snaps there. Build must run first in each test: it creates the boxes and the view,
 * then steps once. Tests then send gestures or call the view, step frames until the snap is over
 * and compare the page index with the normalised scroll position.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Menus;

[Collection(ConsoleCollection.Name)]
public sealed class PageViewTests : IDisposable
{
    private readonly UtilWorld world = new(startLua: true);
    /// <summary>
    /// Both fields stay null until Build assigns them.
    /// </summary>
    private PageView view = null!;
    private ScrollRect scroll = null!;

    public PageViewTests() => UI = new PointerUI(world);

    /// <summary>A 400-wide view over 400-wide pages.</summary>
    private void Build(int pages)
    {
        var ui = UI;
        var viewObject = ui.Box("View", 0, 0, 400, 300);
        // The content can scroll by its width less one page. Five pages make 2000 - 400 = 1600, so
        // page i rests at i × 400 / 1600, in steps of 0.25; two pages rest at 0 and 1.
        var content = ui.Box("Content", 0, 0, pages * 400, 300, viewObject.Transform, image: false);
        for (var i = 0; i < pages; i++)
        {
            ui.Box("Page" + i, i * 400, 0, 400, 300, content.Transform);
        }

        scroll = viewObject.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Vertical = false;
        view = viewObject.AddComponent<PageView>();
        // Gives the new components a frame to start; the tests read posList straight after Build.
        world.World.Step();
    }

    private PointerUI UI { get; }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Swipes_page_one_at_a_time_stopping_at_page_0_backwards_and_page_index_2_forwards()
    {
        Build(pages: 5);
        world.Run("""
            changes = {}
            function watch(view) view.OnPageChanged = function(index) changes[#changes + 1] = index end end
            """);
        world.Lua!.Lua!.CallFunction("watch", view);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], view.posList);

        var pages = new List<(int Page, float Position)>();
        void Swipe(float fromX, float toX)
        {
            // The pointer passes through the midpoint, so the gesture moves twice. Dragging to the
            // right goes back a page, dragging to the left goes forward.
            UI.Gesture(0, (fromX, 150), ((fromX + toX) / 2, 150), (toX, 150));
            world.World.Step(20);
            pages.Add((view.currentPageIndex, scroll.HorizontalNormalizedPosition));
        }

        // The first swipe goes back from page 0 and changes nothing. Three forward swipes give 1,
        // 2 and 2, as forward paging stops at index 2 although there are five pages, and the last
        // swipe returns to 1.
        Swipe(150, 250);
        Swipe(300, 100);
        Swipe(300, 100);
        Swipe(300, 100);
        Swipe(100, 300);

        Assert.Equal([0, 1, 2, 2, 1], pages.Select(p => p.Page));
        Assert.Equal([0f, 0.25f, 0.5f, 0.5f, 0.25f], pages.Select(p => MathF.Round(p.Position, 3)));
        // Five swipes but three reports: a swipe that ends on the same page does not raise
        // OnPageChanged.
        Assert.Equal("1,2,1", world.Run("return table.concat(changes, ',')")[0]);
    }

    [Fact]
    public void A_forward_swipe_on_the_last_of_two_pages_keeps_it_rather_than_going_back()
    {
        Build(pages: 2);
        Assert.Equal([0f, 1f], view.posList);

        UI.Gesture(0, (300, 150), (200, 150), (100, 150));
        world.World.Step(20);
        // The first swipe reached page 1, the last one. This one has nowhere to go and must leave
        // the page and position as they are.
        UI.Gesture(0, (300, 150), (200, 150), (100, 150));
        world.World.Step(20);

        Assert.Equal((1, 1f), (view.currentPageIndex, scroll.HorizontalNormalizedPosition));
    }

    [Fact]
    public void The_snap_takes_one_over_smooting_seconds()
    {
        Build(pages: 5);
        // A value of 2 makes the snap last 1 / 2 = 0.5 s. It must still be moving after 20 frames
        // and have stopped after 26.
        view.smooting = 2f;
        UI.Gesture(0, (300, 150), (200, 150), (100, 150));

        world.World.Step(20);
        Assert.False(view.stopMove);
        world.World.Step(6);
        Assert.True(view.stopMove);
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void PageTo_jumps_at_once_and_a_page_outside_only_logs()
    {
        Build(pages: 5);
        using var console = new ConsoleCapture();
        view.pageTo(4);
        // No step runs after pageTo, so the position must have been set within the call.
        Assert.Equal((4, 1f), (view.currentPageIndex, scroll.HorizontalNormalizedPosition));

        // -1 and 5 lie just outside the valid range 0..4. Each logs one warning and leaves page
        // and position alone.
        view.pageTo(-1);
        view.pageTo(5);

        Assert.Equal((4, 1f), (view.currentPageIndex, scroll.HorizontalNormalizedPosition));
        Assert.Equal(2, console.Messages.Count(m => m is (LogChannel.Warning, "页码不存在")));
    }

    [Fact]
    public void OnEndDrags_snaps_to_the_nearest_page()
    {
        Build(pages: 5);
        // 0.7 is 0.05 away from page 3 at 0.75 and 0.2 away from page 2 at 0.5, so page 3 wins.
        scroll.HorizontalNormalizedPosition = 0.7f;
        view.OnEndDrags(null);
        world.World.Step(20);

        Assert.Equal((3, 0.75f), (view.currentPageIndex, MathF.Round(scroll.HorizontalNormalizedPosition, 3)));
    }
}
