/*
 * Checks how draw sources fill a draw list, which text sizes are refused, and how a stepped world
 * drives a recording renderer. Each quad carries its source's number as its width, so the list of
 * widths shows which sources ran and in what order.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    [Fact]
    public void Sources_fill_by_order_then_add_order_and_removed_ones_stop()
    {
        var sources = new DrawSources();
        var list = new DrawList();
        sources.Add(l => l.AddQuad(new Rect(0, 0, 1, 1), Color.Red), order: 10);
        var removed = sources.Add(l => l.AddQuad(new Rect(0, 0, 2, 2), Color.Red));
        sources.Add(l => l.AddQuad(new Rect(0, 0, 3, 3), Color.Red));
        IDisposable? self = null;
        self = sources.Add(l =>
        {
            l.AddQuad(new Rect(0, 0, 4, 4), Color.Red);
            // The source disposes its own registration while Fill is running. The first fill must
            // still give 4, 2, 3, 1, so a removal during the pass may not skip the sources after
            // it.
            self!.Dispose();
        }, order: -1);

        sources.Fill(list);
        Assert.Equal([4f, 2f, 3f, 1f], list.Commands.Select(c => c.Rect.Width));

        removed.Dispose();
        // The list is not cleared in between, so getting just 3 and 1 also shows that a fill
        // starts from an empty list.
        sources.Fill(list);
        Assert.Equal([3f, 1f], list.Commands.Select(c => c.Rect.Width));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Text_needs_a_positive_size(float size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new DrawList().AddText("a", new Rect(0, 0, 9, 9), size, Color.White));

    [Fact]
    public void Headless_renderer_fills_the_list_every_frame_and_runs_the_interface_pass()
    {
        var renderer = new RecordingRenderer();
        using var world = new World(new ManualClock(), renderer);
        var overlay = world.CreateObject("Overlay").AddComponent<InterfacePassCounter>();
        renderer.AddDrawSource(l => l.AddText("帧 " + world.Clock.FrameCount, new Rect(0, 0, 100, 20), 12f, Color.White));

        world.Step();
        world.Step();

        Assert.Equal(2, overlay.Passes);
        // Two steps leave one command, not two, and its text holds the frame count read during the
        // second step.
        var command = Assert.Single(renderer.Frame.Commands);
        Assert.Equal((DrawCommandKind.Text, "帧 2"), (command.Kind, command.Text));
    }

    public sealed class InterfacePassCounter : Behaviour
    {
        public int Passes { get; private set; }

        protected internal override void OnInterfacePass() => Passes++;
    }
}
