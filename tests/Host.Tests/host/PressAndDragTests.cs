/*
 * Plays presses and drags frame by frame on a pointer canvas and compares what Lua was told with
 * an expected log. The constructor defines Record, which the tests bind as the handler for each
 * kind of event, and Take, which returns the log and empties it. Time moves only when a frame is
 * stepped, so repeat intervals can be counted exactly. Drag tests share the scroll view made by
 * List and check both the log and how far its content moved.
 */
using FrameWorkUI;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Host;

/// <summary>Long presses on the manual clock and drags inside a scroll view, reported to Lua.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class PressAndDragTests : IDisposable
{
    private readonly UtilWorld world = new(startLua: true);
    private readonly PointerUI ui;
    private readonly LuaBehaviour behaviour;

    public PressAndDragTests()
    {
        ui = new PointerUI(world);
        behaviour = ui.Box("BagPanel", 0, 0, 1920, 1080, image: false).AddComponent<LuaBehaviour>();
        // Record writes the control's name and then each argument. Event data is logged as plain
        // "data" because only its presence matters, not its text.
        world.Run("""
            log = {}
            function Record(go, ...)
              local parts = { go.Name }
              for _, v in ipairs({ ... }) do parts[#parts + 1] = type(v) == "userdata" and "data" or tostring(v) end
              log[#log + 1] = table.concat(parts, " ")
            end
            function Take() local out = table.concat(log, ", ") log = {} return out end
            """);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_held_press_fires_at_once_then_on_the_first_frame_past_the_interval_until_released()
    {
        var hold = ui.Box("Feed", 100, 100, 200, 200, behaviour.Transform).AddComponent<OnLongButton>();
        // Both events share one log: a long click adds "Feed", a press adds "Feed true" or "Feed
        // false".
        world.Run("function Bind(b, go) b:AddLongClick(go, Record) b:AddPress(go, Record) end");
        world.Lua!.CallFunction("Bind", behaviour, hold.SceneObject);
        ui.Mouse(150, 150, held: false);

        // 0.02 s frames: the press fires at once; 0.04 s after it is not yet past 0.05 s, 0.06 s is.
        var perFrame = new List<string>();
        ui.Mouse(150, 150, held: true);
        perFrame.Add(Take());
        for (var i = 0; i < 6; i++)
        {
            world.World.Step();
            perFrame.Add(Take());
        }

        ui.Mouse(150, 150, held: false);
        perFrame.Add(Take());
        // Five frames are 0.1 s, longer than the interval, so a repeat that outlived the release
        // would appear in the last entry.
        world.World.Step(5);
        perFrame.Add(Take());

        // One entry per read: the press, six held frames, the release, the idle frames. Repeats
        // come at the third and sixth held frame, since the wait starts anew after each one and
        // again needs 0.06 s.
        Assert.Equal(
            ["Feed true, Feed", "", "", "Feed", "", "", "Feed", "Feed false", ""],
            perFrame);
        Assert.False(hold.IsDragging);
    }

    [Fact]
    public void Leaving_the_control_stops_the_repetition()
    {
        var hold = ui.Box("Feed", 100, 100, 200, 200, behaviour.Transform).AddComponent<OnLongButton>();
        world.Run("function Bind(b, go) b:AddLongClick(go, Record) end");
        world.Lua!.CallFunction("Bind", behaviour, hold.SceneObject);
        ui.Mouse(150, 150, held: false);
        ui.Mouse(150, 150, held: true);
        Assert.Equal("Feed", Take());

        // The button stays down, but the point is outside the control, which ends at (300, 300).
        // The ten frames that follow last 0.2 s, time enough for three repeats if it had not
        // stopped.
        ui.Mouse(1000, 900, held: true);
        world.World.Step(10);

        Assert.Equal(string.Empty, Take());
        behaviour.RemoveAllLongEvent(hold.SceneObject);
        Assert.Equal(0, hold.onLongPressEvent.ListenerCount);
    }

    [Fact]
    public void Left_button_drags_report_each_step_and_scroll_the_list()
    {
        var (scroll, content, item) = List();
        world.Run("function Bind(b, go) b:AddDragEvent(go, Record) end");
        world.Lua!.CallFunction("Bind", behaviour, item);

        // Pressing at 310 reports nothing. The frame at 330 starts the drag and reports states 0
        // and 1, the frame at 380 reports 1, and the release reports 2.
        ui.Gesture(0, (300, 310), (300, 330), (300, 380));

        Assert.Equal("Pet 0 data, Pet 1 data, Pet 1 data, Pet 2 data", Take());
        Assert.Equal(new object?[] { true, true, true }, world.Run("local S = LuaFramework.DragState return S.Start == 0, S.DragMoving == 1, S.End == 2"));
        // The content moves by 380 - 330 = 50: the distance counts from where the drag began, not
        // from the press at 310.
        Assert.Equal(50f, content.AnchoredPosition.Y, 3);
        // Nobody assigned this scroll view; the item found the one it sits in.
        Assert.Same(scroll, item.GetComponent<OnDragEvent>()!.scrollView);
    }

    [Fact]
    public void Right_button_and_second_finger_drags_are_neither_reported_nor_forwarded()
    {
        var (_, content, item) = List();
        world.Run("function Bind(b, go) b:AddDragEvent(go, Record) end");
        world.Lua!.CallFunction("Bind", behaviour, item);

        ui.Gesture(1, (300, 310), (300, 330), (300, 380));
        // Finger 0 rests outside the view, so that finger 1, which follows the same path as the
        // mouse drag, is a second finger and not the first.
        ui.Fingers((0, 1000, 1000), (1, 300, 310));
        ui.Fingers((0, 1000, 1000), (1, 300, 330));
        ui.Fingers((0, 1000, 1000), (1, 300, 380));
        // An empty call lifts both fingers, so the end of the drag is covered too.
        ui.Fingers();

        Assert.Equal(string.Empty, Take());
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_drag_off_every_element_is_reported_but_not_forwarded()
    {
        var (_, content, item) = List();
        world.Run("function Bind(b, go) b:AddDragEvent(go, Record) end");
        world.Lua!.CallFunction("Bind", behaviour, item);

        // The last step goes right of the view, where nothing is drawn: the list stays where the step before left it.
        ui.Gesture(0, (300, 310), (300, 330), (300, 380), (1500, 500));

        Assert.Equal("Pet 0 data, Pet 1 data, Pet 1 data, Pet 1 data, Pet 2 data", Take());
        // The step to (1500, 500) was logged as one more 1, but had it reached the list the offset
        // would no longer be 50.
        Assert.Equal(50f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_older_template_setting_becomes_the_scroll_view()
    {
        var (scroll, _, _) = List();
        var obj = new SceneObject("Old");
        // The object is inactive while the component is added and configured, so the old setting
        // is already there when activation moves it to scrollView and clears it.
        obj.SetActive(false);
        var drag = obj.AddComponent<OnDragEvent>();
        drag.DraggablePanel = scroll;

        obj.SetActive(true);

        Assert.Same(scroll, drag.scrollView);
        Assert.Null(drag.DraggablePanel);
    }

    /// <summary>A 400 x 300 view at (100, 100) over a taller content, with a draggable item inside.</summary>
    private (ScrollRect Scroll, RectTransform Content, SceneObject Item) List()
    {
        var view = ui.Box("view", 100, 100, 400, 300, behaviour.Transform);
        var scroll = view.AddComponent<ScrollRect>();
        // Without inertia the content stays where the last drag step put it, which the exact
        // offsets rely on.
        scroll.Inertia = false;
        var content = ui.Box("content", 0, 0, 400, 900, view.Transform, image: false).RectTransform!;
        // Content is pinned by its top-left corner, so its top meets the top of the view at y =
        // 400. The item starts 800 up in a height of 900, which puts it at y 300 to 400 on the
        // canvas; the drags press at (300, 310), just inside it.
        content.AnchorMin = content.AnchorMax = content.Pivot = new System.Numerics.Vector2(0, 1);
        content.AnchoredPosition = System.Numerics.Vector2.Zero;
        scroll.Content = content;
        var item = ui.Box("Pet", 0, 800, 400, 100, content);
        item.AddComponent<OnDragEvent>();
        // One frame lets the new nodes settle before a test binds handlers to them.
        world.World.Step();
        return (scroll, content, item);
    }

    private string Take() => (string)world.Lua!.CallFunction("Take")![0]!;
}
