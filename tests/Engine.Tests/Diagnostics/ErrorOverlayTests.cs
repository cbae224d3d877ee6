/*
 * Shows script errors on a world's overlay, has it fill a draw list and checks both the drawn
 * commands and the overlay's own counters. The single test walks one overlay through a cascade of
 * three errors, a dismissal and a fourth error, so later numbers depend on the earlier steps. The
 * draw list is reused, and is cleared before a refill so that old commands cannot satisfy a check.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Tests.Diagnostics;

public sealed class ErrorOverlayTests
{
    [Fact]
    public void The_first_error_of_a_cascade_stays_shown_with_the_count_of_the_rest_until_dismissed()
    {
        using var world = new World(new ManualClock());
        var overlay = ErrorOverlay.For(world);
        Assert.Same(overlay, ErrorOverlay.For(world));
        var list = new DrawList();

        overlay.Fill(list, 1280, 720);
        Assert.Equal(0, list.Count);

        overlay.Show("bad.lua:3: attempt to index a nil value", "stack traceback:\n\tbad.lua:3: in main chunk");
        overlay.Fill(list, 1280, 720);
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.Text && c.Text == "Script error");

        overlay.Show("Lua function 'Game.OnInitOK' does not exist", string.Empty);
        overlay.Show("third", "trace 3");
        list.Clear();
        overlay.Fill(list, 1280, 720);

        Assert.Equal(3, overlay.ErrorCount);
        Assert.Equal(2, overlay.FollowingCount);
        // The text is the first message, a newline and its trace; the two later errors changed the
        // count but not this text.
        Assert.Equal("bad.lua:3: attempt to index a nil value\nstack traceback:\n\tbad.lua:3: in main chunk", overlay.Text);
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.Text && c.Text == overlay.Text);
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.Text && c.Text!.Contains("+2 more", StringComparison.Ordinal));

        overlay.Dismiss();
        list.Clear();
        overlay.Fill(list, 1280, 720);
        Assert.Equal(0, list.Count);

        // After a dismissal the next error is a new first one.
        overlay.Show("later.lua:1: boom", string.Empty);
        // Dismissing resets the following count but not the total, hence 0 and 3 + 1 = 4. With an
        // empty trace no newline is added after the message.
        Assert.Equal(("later.lua:1: boom", 0, 4), (overlay.Text, overlay.FollowingCount, overlay.ErrorCount));
    }
}
