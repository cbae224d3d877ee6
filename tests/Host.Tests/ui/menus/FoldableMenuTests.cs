/*
 * Checks the foldable menu's layout, open state and callbacks after simulated clicks. Each test
 * gives MenuFixture a comma-separated list of child counts, one per parent, then calls Init and
 * steps frames until the folding has settled. Positions and content height are computed from the
 * fixture's row heights, and callbacks are read from a Lua list that keeps growing during a test.
 */
using static PetHost.Host.Tests.Ui.Menus.MenuFixture;

namespace PetHost.Host.Tests.Ui.Menus;

[Collection(ConsoleCollection.Name)]
public sealed class FoldableMenuTests
{
    [Fact]
    public void A_2_3_single_open_menu_opens_the_first_parent_and_a_click_on_the_second_swaps_them()
    {
        using var menu = new MenuFixture("2,3");
        menu.Init();
        // Init reports each parent with a number counted from 1, then opens the default parent,
        // which is reported as a click with an index counted from 0.
        Assert.Equal(["parent:ParentNode1:1", "parent:ParentNode2:2", "click:0"], menu.Calls());
        Assert.False(menu.Menu.parentRect!.SceneObject.ActiveSelf);

        menu.Frames(3);
        Assert.True(menu.Parent(0).isOpening);
        // 2 × 100 + 2 × 60 = 320. The second parent then sits at 900 - 100 - 120 = 680.
        Assert.Equal((2 * ParentHeight) + (2 * ChildHeight), menu.ContentHeight);
        // The second parent moved down below the first one's two children; the children stack below their parent.
        Assert.Equal(900 - ParentHeight - (2 * ChildHeight), menu.Menu.parentArr[1].LocalPosition.Y);
        Assert.Equal([0, -ChildHeight], menu.Parent(0).childs.Select(c => c.LocalPosition.Y));

        menu.Click(menu.Menu.parentArr[1]);
        menu.Frames(4);

        Assert.False(menu.Parent(0).isOpening);
        Assert.False(menu.Parent(0).childMenu!.ActiveSelf);
        Assert.True(menu.Parent(1).isOpening);
        // Now three children are open instead of two: 200 + 180 = 380, and the second parent is
        // back at 800.
        Assert.Equal((2 * ParentHeight) + (3 * ChildHeight), menu.ContentHeight);
        Assert.Equal(900 - ParentHeight, menu.Menu.parentArr[1].LocalPosition.Y);
        // Folded children go back to 0 instead of keeping the offsets they had while open.
        Assert.Equal([0, 0], menu.Parent(0).childs.Select(c => c.LocalPosition.Y));
        Assert.Equal([0, -ChildHeight, -2 * ChildHeight], menu.Parent(1).childs.Select(c => c.LocalPosition.Y));
        Assert.Equal(["ChildNode1", "ChildNode2", "ChildNode3"], menu.Parent(1).childs.Select(c => c.SceneObject.Name));
        Assert.Equal("click:1", menu.Calls()[^1]);

        menu.Click(menu.Parent(1).childs[2]);
        // Child callbacks count both numbers from 1, unlike the parent clicks: parentArr[1] and
        // childs[2] are reported as 2 and 3.
        Assert.Equal("child:2:3", menu.Calls()[^1]);
        // The list still holds everything since Init, so this covers the whole test: the second
        // callback never ran.
        Assert.DoesNotContain("fresh child", menu.Calls());
    }

    [Fact]
    public void A_click_on_a_parent_still_folding_is_ignored_and_the_heights_stay_right()
    {
        using var menu = new MenuFixture("2,3");
        menu.Init();
        menu.Frames(3);

        // Two clicks on the second parent in a row: the second lands while its three children still unfold.
        menu.Click(menu.Menu.parentArr[1]);
        // Confirms that the unfolding is still under way after the two frames of the first click;
        // without that the second click would prove nothing.
        Assert.False(menu.Parent(1).isCanClick);
        menu.Click(menu.Menu.parentArr[1]);
        menu.Frames(5);

        Assert.True(menu.Parent(1).isOpening);
        Assert.True(menu.Parent(1).isCanClick);
        Assert.False(menu.Parent(0).isOpening);
        Assert.Equal((2 * ParentHeight) + (3 * ChildHeight), menu.ContentHeight);
        // The ignored click must not reach the callback either, so "click:1" is listed once.
        // "click:0" comes from the default opening in Init.
        Assert.Equal(["click:0", "click:1"], menu.Calls().Where(c => c.StartsWith("click", StringComparison.Ordinal)));

        // Once settled, a click folds it shut again.
        menu.Click(menu.Menu.parentArr[1]);
        menu.Frames(4);
        Assert.False(menu.Parent(1).isOpening);
        Assert.Equal(2 * ParentHeight, menu.ContentHeight);
    }

    [Fact]
    public void Without_single_open_parents_fold_independently()
    {
        // The middle parent has no children, so it adds its own row and nothing more to the
        // heights.
        using var menu = new MenuFixture("1,0,2", singleOpen: false);
        menu.Init();
        menu.Frames(2);
        menu.Click(menu.Menu.parentArr[2]);
        menu.Frames(3);

        Assert.True(menu.Parent(0).isOpening);
        Assert.True(menu.Parent(2).isOpening);
        // 3 × 100 + 3 × 60 = 480, with one child of the first parent and two of the third open.
        // The third parent sits at 900 - 200 - 60 = 640.
        Assert.Equal((3 * ParentHeight) + (3 * ChildHeight), menu.ContentHeight);
        Assert.Equal(900 - (2 * ParentHeight) - ChildHeight, menu.Menu.parentArr[2].LocalPosition.Y);
    }

    [Fact]
    public void A_default_parent_past_the_last_opens_nothing_and_says_so()
    {
        using var menu = new MenuFixture("1,2");
        using var console = new ConsoleCapture();
        // With two parents the valid indexes are 0 and 1. It is set before Init because Init
        // performs the default opening.
        menu.Menu.SetDefaultOpenIndex(2);
        menu.Init();
        menu.Frames(3);

        Assert.False(menu.Parent(0).isOpening || menu.Parent(1).isOpening);
        Assert.Equal(2 * ParentHeight, menu.ContentHeight);
        Assert.Contains(console.Messages, m => m.Channel == PetHost.Engine.Core.LogChannel.Warning && m.Text.Contains("no parent 2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("2,x")]
    [InlineData("")]
    [InlineData("1,-1")]
    public void A_count_that_is_not_a_whole_number_fails_Init_with_a_clear_error(string counts)
    {
        using var menu = new MenuFixture(counts);

        // Init is called from C# and not through Lua, so the exception arrives unwrapped;
        // Assert.Throws accepts exactly this type. The counts cover a non-number, an empty text
        // and a negative number.
        var error = Assert.Throws<FormatException>(() => menu.Menu.Init(null, null, null, null));
        Assert.Contains("is not a whole number", error.ToString(), StringComparison.Ordinal);
    }
}
