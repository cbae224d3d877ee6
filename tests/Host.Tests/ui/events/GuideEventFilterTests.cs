/*
 * Checks which presses a guide overlay lets through, using simulated mouse frames and the order of
 * recorded Lua calls. The constructor lays out the buttons and the shared Lua functions, then
 * Filter puts the overlay over them and configures it through Lua, as a script would. Button
 * listeners and guide handlers append to the same Lua list, so one expected string proves both
 * what ran and in which order. The x passed to Click selects what is pressed.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Events;

/// <summary>A guided step over three buttons (Feed, the target; Other; Skip, exempt) under a full-screen filter.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class GuideEventFilterTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order before the constructor body, so the capture is in
    /// place before the world starts; Dispose goes the other way round.
    /// </summary>
    private readonly ConsoleCapture console = new();
    private readonly UtilWorld world = new(startLua: true);
    private readonly PointerUI ui;
    private readonly SceneObject feed;
    private readonly SceneObject skip;

    public GuideEventFilterTests()
    {
        ui = new PointerUI(world);
        LuaRecorder.Install(world);
        // The buttons span x 100..300, 500..700 and 900..1100 at y 100..200. Click presses at y
        // 150, so 200 hits Feed, 600 hits Other and 1500 hits no button.
        feed = Button("Feed", 100);
        Button("Other", 500);
        skip = Button("Skip", 900);
        // Placed relative to Skip, the label covers x 920..1020, so a press at 930 lands on the
        // child and not directly on the button.
        ui.Box("Label", 20, 20, 100, 40, skip.Transform);
        world.Run("""
            guide = Handler('guide')
            function Guide(f, target, valid) f:SetEventTarget(target) f:SetRaycastLocationValid(valid) f:SetEventTargetHandler(guide) end
            """);
    }

    public void Dispose()
    {
        world.Dispose();
        console.Dispose();
    }

    [Fact]
    public void Catching_only_over_the_target_lets_other_presses_through_and_runs_the_handler_once_before_the_target()
    {
        var filter = Filter(feed, valid: false);

        // The press on Other comes first to show that it does not use up the handler, which still
        // runs on the first press on Feed.
        Click(600);
        Click(200);
        Click(200);

        Assert.Equal("Other clicked, guide, Feed clicked, Feed clicked", LuaRecorder.Calls(world));
        Assert.Null(filter.evtHandler);
        // The log line appears for both presses on Feed, although the handler ran for the first
        // one alone.
        Assert.Equal(2, console.Messages.Count(m => m.Text.StartsWith("====>> Target Handled：Feed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Catching_everywhere_swallows_other_presses_and_lets_exempt_objects_and_their_children_through()
    {
        var filter = Filter(feed, valid: true);
        world.Run("function Exempt(f, go) f:AddIgnoreGameObject(go) f:AddIgnoreGameObject(go) f:AddIgnoreGameObject(nil) end");
        world.Lua!.CallFunction("Exempt", filter, skip);

        Click(600);
        // Calls also empties the list, so each later assertion sees just the presses made since
        // the previous one.
        Assert.Equal(string.Empty, LuaRecorder.Calls(world));
        Assert.Contains(console.Messages, m => m is (LogChannel.Warning, "====>> GuideEventFilter Target not Found!"));

        Click(930);
        Assert.Equal("Skip clicked", LuaRecorder.Calls(world));

        // One removal has to undo the double add above. If a second entry were left, the press at
        // 930 would still reach Skip and lead the next expected string.
        filter.RemoveIgnoreGameObject(skip);
        Click(930);
        Click(200);
        Assert.Equal("guide, Feed clicked", LuaRecorder.Calls(world));
    }

    [Fact]
    public void A_handler_that_sets_the_next_steps_handler_keeps_it()
    {
        var filter = Filter(feed, valid: true);
        world.Run("""
            function Chain(f)
              f:SetEventTargetHandler(function() calls[#calls + 1] = 'step 1' f:SetEventTargetHandler(Handler('step 2')) end)
            end
            """);
        // Chain replaces the 'guide' handler that Filter installed, which is why 'guide' is
        // missing from the expected calls.
        world.Lua!.CallFunction("Chain", filter);

        Click(200);
        Click(200);
        Click(200);

        // Step 2's handler is set while step 1's is running. Clearing the field after the call
        // instead of before it would wipe the new handler, and 'step 2' would never appear.
        Assert.Equal("step 1, Feed clicked, step 2, Feed clicked, Feed clicked", LuaRecorder.Calls(world));
    }

    [Fact]
    public void The_filters_own_object_as_target_runs_the_handler_on_any_press()
    {
        var filter = Filter(feed, valid: true);
        filter.SetEventTarget(filter.SceneObject);

        // No button lies at 1500, so the overlay alone receives the press. The second press adds
        // nothing because the first used up the handler.
        Click(1500);
        Click(1500);

        Assert.Equal("guide", LuaRecorder.Calls(world));
    }

    [Fact]
    public void The_guide_mask_blocks_every_press_except_over_its_target()
    {
        var mask = ui.Box("Mask", 0, 0, 1920, 1080);
        mask.GetComponent<Image>()!.Color = new PetHost.Engine.Mathematics.Color(0f, 0f, 0f, 0.5f);
        var guide = mask.AddComponent<RaycasterFilerGuide>();
        world.World.Step();

        // Of the three presses one gets through: the first comes before a target is set, the
        // second misses the target and the third hits it.
        Click(600);
        guide.SetTargetObj(feed);
        Click(600);
        Click(200);

        Assert.Equal("Feed clicked", LuaRecorder.Calls(world));
    }

    private GuideEventFilter Filter(SceneObject target, bool valid)
    {
        var filter = ui.Box("Guide", 0, 0, 1920, 1080, image: false).AddComponent<GuideEventFilter>();
        world.Lua!.CallFunction("Guide", filter, target, valid);
        world.World.Step();
        return filter;
    }

    private SceneObject Button(string name, float x)
    {
        var obj = ui.Box(name, x, 100, 200, 100);
        // The name is pasted into Lua source between single quotes, so it must not contain a quote
        // or a backslash.
        obj.AddComponent<Button>().OnClick.AddListener(() => world.Run($"calls[#calls + 1] = '{name} clicked'"));
        return obj;
    }

    private void Click(float x)
    {
        // The first frame moves the released pointer into place, so the second is a fresh press
        // there and the third completes the click.
        ui.Mouse(x, 150, held: false);
        ui.Mouse(x, 150, held: true);
        ui.Mouse(x, 150, held: false);
    }
}
