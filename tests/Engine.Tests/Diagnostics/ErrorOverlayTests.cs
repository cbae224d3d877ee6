using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Tests.Diagnostics;

public sealed class ErrorOverlayTests
{
    [Fact]
    public void Errors_are_counted_shown_until_dismissed_and_copied_as_message_then_traceback()
    {
        using var world = new World(new ManualClock());
        var overlay = ErrorOverlay.For(world);
        Assert.Same(overlay, ErrorOverlay.For(world));
        var list = new DrawList();

        overlay.Fill(list, 1280, 720);
        Assert.Equal(0, list.Count);

        overlay.Show("first", "trace 1");
        overlay.Show("bad.lua:3: attempt to index a nil value", "stack traceback:\n\tbad.lua:3: in main chunk");
        overlay.Fill(list, 1280, 720);

        Assert.Equal(2, overlay.ErrorCount);
        Assert.Equal("bad.lua:3: attempt to index a nil value\nstack traceback:\n\tbad.lua:3: in main chunk", overlay.Text);
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.Text && c.Text == overlay.Text);

        overlay.Dismiss();
        list.Clear();
        overlay.Fill(list, 1280, 720);
        Assert.Equal(0, list.Count);
        Assert.Equal(2, overlay.ErrorCount);
    }
}
