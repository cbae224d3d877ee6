/*
 * Drives mouse clicks through a pointer canvas into a LuaBehaviour and checks which Lua functions
 * they reach. The constructor builds a panel with one button and defines Lua helpers that log
 * every call. Each test then binds handlers from Lua, clicks, and reads the log through Calls.
 * Alongside the log, the tests count the Lua function references still held, because a binding
 * that is removed must also release its function.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Host;

/// <summary>Clicks and toggles of a screen reaching Lua through a real Lua state and the event system.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LuaBehaviourTests : IDisposable
{
    private readonly ConsoleCapture console = new();
    private readonly UtilWorld world = new(startLua: true);
    private readonly PointerUI ui;
    private readonly LuaBehaviour behaviour;
    private readonly SceneObject ok;

    public LuaBehaviourTests()
    {
        ui = new PointerUI(world);
        // The panel covers the whole canvas, so it gets no image; with one it could catch the
        // pointer itself.
        var panel = ui.Box("TestPanel", 0, 0, 1920, 1080, image: false);
        behaviour = panel.AddComponent<LuaBehaviour>();
        ok = ui.Box("OK", 100, 100, 200, 80, panel.Transform);
        ok.AddComponent<Button>();
        // Handler makes a separate function per tag that logs the tag and its arguments. Calls
        // writes each entry as tag, control name and third field, then empties the log. A click
        // passes only the control, so it reads "f1 OK nil"; a toggle adds its state.
        world.Run("""
            calls = {}
            function Handler(tag) return function(...) calls[#calls + 1] = { tag, ... } end end
            function Calls()
              local out = {}
              for i, c in ipairs(calls) do out[i] = table.concat({ c[1], c[2] and c[2].Name or "-", tostring(c[3]) }, " ") end
              calls = {}
              return table.concat(out, ", ")
            end
            """);
        world.World.Step();
    }

    /// <summary>
    /// Number of Lua functions the host still holds on to. It falls only when a function is
    /// released, so it exposes leaks that the call log cannot show.
    /// </summary>
    private int References => world.Lua!.Lua!.FunctionReferenceCount;

    public void Dispose()
    {
        world.Dispose();
        console.Dispose();
    }

    [Fact]
    public void A_click_calls_every_bound_function_with_the_control_and_the_map_keeps_the_last()
    {
        world.Run("function Bind(b, go) b:AddClick(go, Handler('f1')) b:AddClick(go, Handler('f2')) end");
        world.Lua!.CallFunction("Bind", behaviour, ok);

        Click();

        Assert.Equal("f1 OK nil, f2 OK nil", Calls());
        Assert.Equal(2, References);
    }

    [Fact]
    public void After_RemoveClick_the_released_function_is_never_reached_and_the_earlier_one_still_is()
    {
        world.Run("function Bind(b, go) b:AddClick(go, Handler('f1')) b:AddClick(go, Handler('f2')) end");
        world.Lua!.CallFunction("Bind", behaviour, ok);

        // The second RemoveClick finds nothing stored, because the map held only f2, and must
        // change nothing. The f1 listener stays on the button and keeps its reference, hence one
        // listener and one reference below.
        world.Run("function RemoveClick(b, go) b:RemoveClick(go) b:RemoveClick(go) end");
        world.Lua.CallFunction("RemoveClick", behaviour, ok);
        Click();

        Assert.Equal("f1 OK nil", Calls());
        Assert.Equal(1, References);
        Assert.Equal(1, ok.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.DoesNotContain(console.Messages, m => m.Text.Contains("released Lua function", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearClick_and_destroying_the_screen_release_every_stored_function()
    {
        var cancel = ui.Box("Cancel", 400, 100, 200, 80, behaviour);
        cancel.AddComponent<Button>();
        world.Run("function Bind(b, go) b:AddClick(go, Handler('x')) end");
        world.Lua!.CallFunction("Bind", behaviour, ok);
        world.Lua.CallFunction("Bind", behaviour, cancel);
        Assert.Equal(2, References);

        behaviour.ClearClick();
        Click();
        // Cancel spans x 400 to 600 and y 100 to 180, so this point hits it, while the default
        // click hits OK.
        Click(500, 140);

        Assert.Equal(string.Empty, Calls());
        Assert.Equal(0, References);

        world.Lua.CallFunction("Bind", behaviour, ok);
        Assert.Equal(1, References);
        EngineObject.Destroy(behaviour.SceneObject);
        // The references are counted after a frame has run, once the destroyed screen is really
        // gone.
        world.World.Step();
        Assert.Equal(0, References);
    }

    [Fact]
    public void Missing_functions_bind_nothing_and_a_missing_control_is_a_script_error()
    {
        // The first two AddClick calls run outside pcall, so a missing function or control must be
        // ignored without raising, or Try would fail. A control without a Button does raise,
        // whereas RemoveAllLongEvent on that same control does not.
        world.Run("""
            function Try(b, go, plain)
              b:AddClick(go, nil)
              b:AddClick(nil, Handler('x'))
              local ok, err = pcall(function() b:AddClick(plain, Handler('y')) end)
              local okLong = pcall(function() b:RemoveAllLongEvent(plain) end)
              return ok, tostring(err), okLong
            end
            """);

        var plain = ui.Box("Plain", 800, 100, 100, 100, behaviour);
        var answer = world.Lua!.CallFunction("Try", behaviour, ok, plain)!;
        Click();

        Assert.Equal(false, answer[0]);
        Assert.Contains("MissingComponentException", (string)answer[1]!, StringComparison.Ordinal);
        Assert.Equal(true, answer[2]);
        Assert.Equal(0, ok.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.Equal(string.Empty, Calls());
    }

    [Fact]
    public void RemoveAllListeners_detaches_every_click_listener()
    {
        world.Run("function Bind(b, go) b:AddClick(go, Handler('a')) b:AddClick(go, Handler('b')) b:RemoveAllListeners(go) end");
        world.Lua!.CallFunction("Bind", behaviour, ok);

        Click();

        Assert.Equal(string.Empty, Calls());
        Assert.Equal(0, ok.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_toggle_reports_its_new_state()
    {
        var toggle = ui.Box("Sound", 400, 400, 100, 100, behaviour).AddComponent<Toggle>();
        // Starting from off, and before the handler is bound, makes the first click report true
        // and keeps this assignment out of the log.
        toggle.IsOn = false;
        world.Run("function Bind(b, go) b:AddValueChanged(go, Handler('t')) end");
        world.Lua!.CallFunction("Bind", behaviour, toggle.SceneObject);

        Click(450, 450);
        Click(450, 450);

        Assert.Equal("t Sound true, t Sound false", Calls());
    }

    /// <summary>
    /// Taking the log also clears it, so each assertion sees only what happened since the last
    /// call.
    /// </summary>
    private string Calls() => (string)world.Lua!.CallFunction("Calls")![0]!;

    /// <summary>
    /// The default point lies inside OK, which spans (100, 100) to (300, 180). One click takes
    /// three frames: move, press and release.
    /// </summary>
    private void Click(float x = 150, float y = 140) => ui.Gesture(0, (x, y));
}
