/*
 * Checks how Lua functions are added to, replaced on and removed from a UI element's event
 * trigger, and that their references are given back. Scripts bind the functions through the Lua
 * state, simulated mouse frames fire the events, and the recorder shows which functions ran.
 * Failed operations are recognised by their captured error lines.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Host.Tests.Host;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Events;

[Collection(ConsoleCollection.Name)]
public sealed class UIEventTriggerTests : IDisposable
{
    private const int PointerClick = 4;
    private readonly ConsoleCapture console = new();
    private readonly UtilWorld world = new(startLua: true);
    private readonly PointerUI ui;
    private readonly UIEventTrigger trigger;

    public UIEventTriggerTests()
    {
        ui = new PointerUI(world);
        // The box covers 100..300 on both axes and has no image, so Click at (150, 150) lands on
        // an element that draws nothing.
        trigger = ui.Box("Area", 100, 100, 200, 200, image: false).AddComponent<UIEventTrigger>();
        LuaRecorder.Install(world);
        // Each Handler call creates a new closure. Keeping the two in globals lets later scripts
        // pass the very same function, which the duplicate and removal checks need.
        world.Run("f1 = Handler('f1') f2 = Handler('f2')");
        world.World.Step();
    }

    /// <summary>
    /// Counts the function references the Lua state holds. Tests compare it with a value taken
    /// earlier, as the absolute number depends on what else is loaded.
    /// </summary>
    private int References => world.Lua!.Lua!.FunctionReferenceCount;

    public void Dispose()
    {
        world.Dispose();
        console.Dispose();
    }

    [Fact]
    public void An_invisible_element_catches_clicks_and_a_duplicate_function_is_logged_and_called_once()
    {
        world.Run("function Bind(t) t:AddListener(4, f1) t:AddListener(4, f1) t:AddListener(2, f2) end");
        world.Lua!.CallFunction("Bind", trigger);

        Click();

        // f2 was added last but runs first: its event, 2, comes with the press and event 4 with
        // the completed click.
        Assert.Equal("f2 data, f1 data", LuaRecorder.Calls(world));
        Assert.Single(console.Messages, m => m is (LogChannel.Error, "LuaFunction allready exist!"));
        // Two entries for two event numbers; the rejected duplicate added none.
        Assert.Equal(2, trigger.Trigger.Triggers.Count);
    }

    [Fact]
    public void SetListener_leaves_one_function_and_removing_reports_what_is_missing()
    {
        world.Run("""
            function Bind(t)
              t:AddListener(4, f1) t:AddListener(4, f2) t:SetListener(4, f2)
              t:RemoveListener(7, f1)
              t:RemoveListener(4, f1)
            end
            """);
        world.Lua!.CallFunction("Bind", trigger);

        Click();

        Assert.Equal("f2 data", LuaRecorder.Calls(world));
        // The two removals fail differently: event 7 has no entry at all, while event 4 has one
        // that no longer holds f1 after SetListener.
        Assert.Equal(
            ["UIEventTrigger, Entry not exist!", "LuaFunction not exist!"],
            console.Messages.Where(m => m.Channel == LogChannel.Error).Select(m => m.Text));
        world.Run("function Remove(t) t:RemoveListener(4, f2) end");
        world.Lua.CallFunction("Remove", trigger);
        Click();
        Assert.Equal(string.Empty, LuaRecorder.Calls(world));
    }

    [Fact]
    public void Destroying_the_element_releases_every_function_and_none_is_called_again()
    {
        var before = References;
        world.Run("function Bind(t) t:AddListener(4, f1) t:AddListener(0, f2) end");
        world.Lua!.CallFunction("Bind", trigger);
        // One reference is added per listener, so binding f1 and f2 raises the count by 2.
        Assert.Equal(before + 2, References);

        EngineObject.Destroy(trigger.SceneObject);
        // Lets a frame pass so that a destruction put off until the end of the frame has happened
        // before the count is read.
        world.World.Step();
        Click();

        Assert.Equal(before, References);
        Assert.Equal(string.Empty, LuaRecorder.Calls(world));
    }

    private void Click()
    {
        // Starts with the button up so that the next frame counts as a new press, whatever the
        // previous click left behind.
        ui.Mouse(150, 150, held: false);
        ui.Mouse(150, 150, held: true);
        ui.Mouse(150, 150, held: false);
    }
}
