using System.Numerics;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Ui.Events;

[Collection(ConsoleCollection.Name)]
public sealed class InputEventTriggerTests : IDisposable
{
    private readonly ConsoleCapture console = new();
    private readonly UtilWorld world = new(startLua: true);
    private readonly InputEventTrigger trigger;

    public InputEventTriggerTests()
    {
        trigger = world.World.CreateObject("Input").AddComponent<InputEventTrigger>();
        LuaRecorder.Install(world);
        world.Run("""
            down, drag, click, scroll = Handler('down'), Handler('drag'), Handler('click'), Handler('scroll')
            function Bind(t) t:AddEvent(2, down) t:AddEvent(5, drag) t:AddEvent(4, click) t:AddEvent(7, scroll) end
            """);
        world.Lua!.CallFunction("Bind", trigger);
    }

    public void Dispose()
    {
        world.Dispose();
        console.Dispose();
    }

    /// <summary>Pointer x per held frame after a press at (100, 100) (y stays 100), and what Lua hears.</summary>
    public static TheoryData<float[], string> Presses() => new()
    {
        // A still press clicks.
        { [100f], "down 100 100, click 100 100" },
        // Moving under the threshold (0.25 squared pixels) still clicks, where it was last.
        { [100f, 100.5f], "down 100 100, click 100.5 100" },
        // Just past it (0.49) drags with the whole step, and never clicks.
        { [100f, 100.7f, 103f], "down 100 100, drag 0.7 0, drag 2.3 0" },
        // A slow creep drags once it is far enough from the press, reporting only the last step.
        { [100f, 100.5f, 101f], "down 100 100, drag 0.5 0" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_becomes_a_click_or_a_drag_by_the_threshold(float[] heldX, string expected)
    {
        Frame(100f, held: false);
        foreach (var x in heldX)
        {
            Frame(x, held: true);
        }

        Frame(heldX[^1], held: false);

        Assert.Equal(expected, LuaRecorder.Calls(world));
        Assert.False(trigger.dragging);
        Assert.Equal(Vector2.Zero, trigger.lastPos);
    }

    [Fact]
    public void Scrolling_reports_the_vertical_delta_and_a_duplicate_function_is_logged_and_called_once()
    {
        world.Run("function Again(t) t:AddEvent(4, click) t:RemoveEvent(2, down) t:RemoveEvent(2, down) end");
        world.Lua!.CallFunction("Again", trigger);
        world.Input.Next.Scroll = new Vector2(0f, -2f);
        Frame(50f, held: false);
        world.Input.Next.Scroll = Vector2.Zero;
        Frame(50f, held: true);
        Frame(50f, held: false);

        Assert.Equal("scroll -2, click 50 100", LuaRecorder.Calls(world));
        Assert.Single(console.Messages, m => m is (LogChannel.Error, "Event Func Allready Exist, EventType = PointerClick"));
    }

    private void Frame(float x, bool held)
    {
        world.Input.Next.MousePosition = new Vector2(x, 100f);
        world.Input.Next.MouseButtonsHeld[0] = held;
        world.World.Step();
    }
}
