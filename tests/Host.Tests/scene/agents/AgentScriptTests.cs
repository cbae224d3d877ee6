/*
 * Binds Lua functions to the callbacks of DragAgent and calls TouchHand from Lua, then checks the
 * effect from C#. Components are passed as arguments to global Lua functions, which set handlers
 * or call methods on them. The handlers append to a Lua table named log, and Take joins its
 * entries and empties it, so each check sees only the events since the last one.
 */
using LuaFramework;
using PetHost.Host.Tests.Host;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Scene.Agents;

/// <summary>The drag relay and the hand cursor driven from Lua, as the game's screens use them.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class AgentScriptTests : IDisposable
{
    private readonly UtilWorld world = new(startLua: true);
    private readonly PointerUI ui;

    public AgentScriptTests()
    {
        ui = new PointerUI(world);
        world.Run("""
            log = {}
            function Take() local out = table.concat(log, ", ") log = {} return out end
            """);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Drags_and_drops_reach_the_script_callbacks_and_a_removed_callback_is_silent()
    {
        var toy = ui.Box("Toy", 100, 100, 100, 100).AddComponent<DragAgent>();
        var basket = ui.Box("Basket", 600, 100, 200, 200).AddComponent<DragAgent>();
        world.Run("""
            function Bind(toy, basket)
              toy.onBeginDragHandler = function(d) log[#log + 1] = "begin" end
              toy.onDragHandler = function(d) log[#log + 1] = "drag " .. math.floor(d.Position.X) end
              toy.onEndDragHandler = function(d) log[#log + 1] = "end" end
              basket.onDropHandle = function(d) log[#log + 1] = "drop" end
            end
            """);
        world.Lua!.CallFunction("Bind", toy, basket);

        // The two moves after the press give the two drag entries, with X at 300 and 700. The
        // gesture ends over Basket, whose drop is expected before Toy's end.
        ui.Gesture(0, (150, 150), (300, 150), (700, 200));
        Assert.Equal("begin, drag 300, drag 700, drop, end", world.Run("return Take()")[0]);

        world.Run("function Unbind(toy) toy.onDragHandler = nil end");
        world.Lua.CallFunction("Unbind", toy);
        // This gesture ends at X 350, short of Basket, so no drop is due; begin and end show that
        // the other handlers are still bound.
        ui.Gesture(0, (150, 150), (300, 150), (350, 150));
        Assert.Equal("begin, end", world.Run("return Take()")[0]);
    }

    [Fact]
    public void Scripts_switch_the_hand_cursor_with_the_touch_modes()
    {
        var hand = world.World.CreateObject("Hand");
        var touch = world.World.CreateObject("Touch").AddComponent<TouchHand>();
        touch.handObject = hand;
        // The and/or form works as a choice because an enum value is neither nil nor false in Lua.
        world.Run("function Switch(t, on) t:SetTouchActive(on and LuaFramework.TouchMode.On or LuaFramework.TouchMode.Off) end");

        // Off comes first, so that the later check for an active hand can't pass merely because
        // the object began active.
        world.Lua!.CallFunction("Switch", touch, false);
        Assert.Equal(TouchMode.Off, touch.touchMode);
        Assert.False(hand.ActiveSelf);

        world.Lua.CallFunction("Switch", touch, true);
        Assert.True(hand.ActiveSelf);
    }
}
