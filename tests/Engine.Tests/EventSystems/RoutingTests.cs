/*
 * Drives an event system with injected mouse and finger input and checks which objects get which
 * pointer events, and in what order. Most tests build boxes in a PointerScene, attach recorders or
 * the small handler components at the end of the class, run a gesture and compare the log. Boxes
 * overlap on purpose, and one made later lies in front of its earlier siblings. A gesture takes
 * one frame to hover at the first point, one held frame for each point and one to release at the
 * last.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.EventSystems;

public class RoutingTests
{
    [Fact]
    public void A_click_reaches_only_the_top_most_raycast_target()
    {
        using var s = new PointerScene();
        s.Record(s.Box("back", 0, 0, 200, 200));
        s.Record(s.Box("front", 50, 50, 100, 100));

        // The front box spans 50 to 150, so (100, 100) lies in both boxes and (10, 10) in the back
        // one alone.
        s.Gesture((100, 100));
        s.Gesture((10, 10));

        Assert.Equal(["front:down", "front:init", "front:up", "front:click", "back:down", "back:init", "back:up", "back:click"], s.Presses);
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_lets_the_press_through()
    {
        using var s = new PointerScene();
        s.Record(s.Box("back", 0, 0, 200, 200));
        var front = s.Box("front", 50, 50, 100, 100);
        s.Record(front);
        // The front box keeps its recorder, so it would show up in the log if it were still hit.
        front.GetComponent<Image>()!.RaycastTarget = false;

        s.Gesture((100, 100));

        Assert.Equal(["back:down", "back:init", "back:up", "back:click"], s.Presses);
    }

    [Fact]
    public void A_refusing_filter_lets_the_press_through_and_is_asked_for_each_candidate()
    {
        using var s = new PointerScene();
        s.Record(s.Box("back", 0, 0, 200, 200));
        var front = s.Box("front", 50, 50, 100, 100);
        s.Record(front);
        var filter = front.AddComponent<Filter>();
        // Both clicks fall inside the front box, but x = 100 is refused and goes on to the back
        // box, while x = 130 is accepted.
        filter.Accept = p => p.X > 120;

        s.Gesture((100, 100));
        s.Gesture((130, 100));

        Assert.Equal(["back:down", "back:init", "back:up", "back:click", "front:down", "front:init", "front:up", "front:click"], s.Presses);
        // The refused point is in the list too, because the filter notes a point before it
        // answers.
        Assert.Contains(new Vector2(100, 100), filter.Asked);
        Assert.Contains(new Vector2(130, 100), filter.Asked);
    }

    [Fact]
    public void A_filter_on_a_parent_applies_to_the_graphics_below_it()
    {
        using var s = new PointerScene();
        s.Record(s.Box("back", 0, 0, 200, 200));
        var group = s.Box("group", 50, 50, 100, 100);
        // The group's own image is taken out of the raycast, so the outcome rests on the child,
        // which fills the group and has no filter of its own.
        group.GetComponent<Image>()!.RaycastTarget = false;
        group.AddComponent<Filter>().Accept = _ => false;
        s.Record(s.Box("child", 0, 0, 100, 100, group.Transform));

        s.Gesture((100, 100));

        Assert.Equal(["back:down", "back:init", "back:up", "back:click"], s.Presses);
    }

    [Fact]
    public void Invisible_graphics_are_hit_and_hits_come_back_front_to_back()
    {
        using var s = new PointerScene();
        var back = s.Box("back", 0, 0, 200, 200);
        // Covers the same 200 x 200 area as the back box and is made after it, so it lies in front
        // although it draws nothing.
        var invisible = UITestScene(s, "invisible");
        var over = s.Scene.MakeCanvas("over", sortingOrder: 1);
        // The scene puts a raycaster on its main canvas only, so a second canvas needs its own for
        // its graphics to be found.
        over.SceneObject.AddComponent<GraphicRaycaster>();
        var top = s.Box("top", 0, 0, 50, 50, over);
        s.Record(invisible);
        s.Scene.World.Step();

        var hits = new List<RaycastResult>();
        // Asks the event system directly, with hand-made pointer data, to see the full hit list
        // and not just the object that wins. All three graphics cover (20, 20); the canvas with
        // the higher sorting order comes first.
        s.EventSystem.RaycastAll(new PointerEventData(s.EventSystem) { Position = new Vector2(20, 20) }, hits);

        Assert.Equal([top, invisible, back], hits.Select(h => h.SceneObject));
        Assert.Equal([0, 1, 2], hits.Select(h => h.Index));
        // This point lies outside the 50 x 50 top box, so the invisible graphic is the front-most
        // hit and takes the press.
        s.Gesture((100, 100));
        Assert.Equal(["invisible:down", "invisible:init", "invisible:up", "invisible:click"], s.Presses);
    }

    [Fact]
    public void A_click_goes_to_the_nearest_handler_and_does_not_climb_further()
    {
        using var s = new PointerScene();
        var outer = s.Box("outer", 0, 0, 300, 300);
        var outerClicks = outer.AddComponent<ClickOnly>();
        var button = s.Box("button", 0, 0, 200, 200, outer.Transform);
        var clicks = button.AddComponent<ClickOnly>();
        // The label is what the pointer hits, but it has no click handler. The click climbs to the
        // button and stops there, so the outer box counts nothing.
        s.Box("label", 0, 0, 100, 100, button.Transform);

        s.Gesture((50, 50));

        Assert.Equal((1, 0), (clicks.Count, outerClicks.Count));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click_and_a_key_tap_a_key_down()
    {
        using var s = new PointerScene();
        var clicks = s.Box("button", 0, 0, 200, 200).AddComponent<ClickOnly>();
        // A frame with the button up places the pointer over the box before the tap.
        s.Mouse(50, 50, held: false);

        var next = s.Scene.Input.Next;
        // The held flags have one value per frame and cannot express a press and release within
        // it, so the edges are injected one by one.
        next.Edges.AddRange([InputEdge.Button(0, true), InputEdge.Button(0, false), InputEdge.Key(KeyCode.Escape, true), InputEdge.Key(KeyCode.Escape, false)]);
        s.Scene.World.Step();

        var state = s.Scene.Input.State;
        Assert.Equal(1, clicks.Count);
        // Down and up are both reported in this frame, while held is already false at its end.
        Assert.True(state.GetMouseButtonDown(0) && state.GetMouseButtonUp(0) && !state.GetMouseButton(0));
        Assert.True(state.GetKeyDown(KeyCode.Escape) && state.GetKeyUp(KeyCode.Escape) && !state.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Release_away_from_the_pressed_object_is_no_click()
    {
        using var s = new PointerScene();
        s.Record(s.Box("a", 0, 0, 100, 100));
        s.Record(s.Box("b", 200, 0, 100, 100));
        // The recorder handles drags too. With the usual threshold the 200 pixel move would start
        // one, so it is raised to keep this a plain press.
        s.EventSystem.PixelDragThreshold = 1000;

        s.Gesture((50, 50), (250, 50));

        // The release is still delivered to the pressed object a, though the pointer is over b by
        // then; b gets neither an up nor a click.
        Assert.Equal(["a:down", "a:init", "a:up"], s.Presses);
    }

    [Fact]
    public void Drags_begin_past_the_threshold_and_report_begin_drag_end_in_order()
    {
        using var s = new PointerScene();
        s.Record(s.Box("a", 0, 0, 500, 500));

        // The pointer ends 9 pixels from the press point, which still counts as a click.
        s.Gesture((100, 100), (105, 100), (109, 100));
        Assert.Equal(["a:down", "a:init", "a:up", "a:click"], s.Presses);

        s.Log.Clear();
        s.Gesture((100, 100), (105, 100), (112, 100), (130, 100));
        // At 5 pixels nothing is sent; at 12 begin and the first drag come in the same frame, and
        // the move to 130 gives the second drag. The box is also under the pointer on release, so
        // it gets its own drop, between up and end, and no click.
        Assert.Equal(["a:down", "a:init", "a:begin", "a:drag", "a:drag", "a:up(dragged)", "a:drop", "a:end"], s.Presses);
    }

    [Fact]
    public void A_drag_that_belongs_to_a_parent_cancels_the_childs_press_and_drops_where_released()
    {
        using var s = new PointerScene();
        var list = s.Box("list", 0, 0, 500, 500);
        s.Record(list);
        var item = s.Box("item", 0, 0, 100, 100, list.Transform);
        // Takes clicks but no presses or drags, so those climb to the list while the item stays
        // the click candidate.
        item.AddComponent<ClickOnly>();
        var target = s.Box("target", 300, 0, 100, 100);
        var drops = target.AddComponent<DropOnly>();

        s.Gesture((50, 50), (80, 50), (350, 50));

        // The list also lies under the release point, but the target is in front of it and takes
        // the drop, so there is no "list:drop".
        Assert.Equal(["list:down", "list:init", "list:begin", "list:drag", "list:drag", "list:up(dragged)", "list:end"], s.Presses);
        Assert.Equal(0, item.GetComponent<ClickOnly>()!.Count);
        Assert.Equal(1, drops.Count);
    }

    [Fact]
    public void Hovering_sends_enter_and_exit_below_the_common_ancestor()
    {
        using var s = new PointerScene();
        var panel = s.Box("panel", 0, 0, 400, 200);
        s.Record(panel);
        s.Record(s.Box("left", 0, 0, 100, 100, panel.Transform));
        s.Record(s.Box("right", 200, 0, 100, 100, panel.Transform));

        s.Mouse(50, 50, held: false);
        Assert.True(s.EventSystem.IsPointerOverObject());
        // Moving from left to right stays inside the panel, their common parent, so the panel gets
        // neither an exit nor a second enter.
        s.Mouse(250, 50, held: false);
        s.Mouse(1000, 1000, held: false);
        Assert.False(s.EventSystem.IsPointerOverObject());

        // Compares the full log, since Presses leaves hover events out. The child comes before its
        // parent both on entering and on leaving.
        Assert.Equal(["left:enter", "panel:enter", "left:exit", "right:enter", "right:exit", "panel:exit"], s.Log);
    }

    [Fact]
    public void The_wheel_scrolls_the_nearest_scroll_handler()
    {
        using var s = new PointerScene();
        var view = s.Box("view", 0, 0, 400, 400);
        s.Record(view);
        s.Box("row", 0, 0, 100, 100, view.Transform);

        // Set before the mouse call, because that call runs the frame that consumes the scroll.
        s.Scene.Input.Next.Scroll = new Vector2(0, 2);
        s.Mouse(50, 50, held: false);

        Assert.Equal(["view:scroll 2"], s.Presses);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, -2)]
    [InlineData(2, -3)]
    public void Mouse_buttons_are_pointers_minus_one_to_minus_three(int button, int pointerId)
    {
        using var s = new PointerScene();
        s.Record(s.Box("a", 0, 0, 100, 100)).WithIds = true;

        // There is no hover frame here: the pointer arrives and presses in the same frame. The
        // enter event this causes is filtered out by Presses.
        s.Mouse(50, 50, held: true, button);
        s.Mouse(50, 50, held: false, button);

        Assert.Equal([$"a:down#{pointerId}", $"a:init#{pointerId}", $"a:up#{pointerId}", $"a:click#{pointerId}"], s.Presses);
    }

    [Fact]
    public void Touches_are_pointers_by_finger_and_are_not_repeated_as_the_mouse()
    {
        using var s = new PointerScene();
        s.Record(s.Box("a", 0, 0, 100, 100)).WithIds = true;
        s.Record(s.Box("b", 200, 0, 100, 100)).WithIds = true;

        // Each call gives the full set of fingers that are down, so a finger left out of the next
        // call is lifted.
        s.Fingers((0, 50, 50));
        s.Fingers((0, 50, 50), (1, 250, 50));
        s.Fingers((1, 250, 50));
        s.Fingers();

        // The full log has no entry with id -1, which is how a touch repeated as the left mouse
        // button would appear. A lifted finger also leaves its object, so an exit follows the
        // click.
        Assert.Equal(["a:enter#0", "a:down#0", "a:init#0", "b:enter#1", "b:down#1", "b:init#1", "a:up#0", "a:click#0", "a:exit#0", "b:up#1", "b:click#1", "b:exit#1"], s.Log);
    }

    [Fact]
    public void Execute_reaches_one_objects_own_handlers_and_hierarchy_finds_the_first_handler()
    {
        using var s = new PointerScene();
        var parent = s.Box("parent", 0, 0, 100, 100);
        var first = parent.AddComponent<ClickOnly>();
        var second = parent.AddComponent<ClickOnly>();
        var child = s.Box("child", 0, 0, 10, 10, parent.Transform);
        var data = new PointerEventData(s.EventSystem);

        // Execute looks at the child alone and reports false. ExecuteHierarchy climbs and returns
        // the object that handled the event, where both click components are called.
        Assert.False(ExecuteEvents.Execute(child, data, ExecuteEvents.PointerClickHandler));
        Assert.Same(parent, ExecuteEvents.ExecuteHierarchy(child, data, ExecuteEvents.PointerClickHandler));
        Assert.Equal((1, 1), (first.Count, second.Count));

        // A disabled component is skipped, so the first count goes to 2 and the second stays at 1.
        second.Enabled = false;
        Assert.True(ExecuteEvents.Execute(parent, data, ExecuteEvents.PointerClickHandler));
        Assert.Equal((2, 1), (first.Count, second.Count));
        parent.SetActive(false);
        Assert.Null(ExecuteEvents.ExecuteHierarchy(child, data, ExecuteEvents.PointerClickHandler));
    }

    [Fact]
    public void Pointer_data_carries_position_delta_press_position_and_the_drag_flag()
    {
        using var s = new PointerScene();
        var probe = s.Box("a", 0, 0, 500, 500).AddComponent<DragProbe>();

        s.Gesture((100, 100), (120, 100), (150, 110));

        // Begin is sent before the drag flag is set, and the first drag follows in the same frame
        // with it set. Delta is the move since the previous frame, (30, 10) at the end, while the
        // press position stays at (100, 100).
        Assert.Equal(
            ["begin at <120, 100> delta <20, 0> from <100, 100> dragging False", "drag at <120, 100> delta <20, 0> from <100, 100> dragging True",
                "drag at <150, 110> delta <30, 10> from <100, 100> dragging True"],
            probe.Seen);
    }

    [Fact]
    public void Current_event_system_is_the_worlds_enabled_one()
    {
        using var s = new PointerScene();
        Assert.Same(s.EventSystem, EventSystem.Current);
        // A newly added event system takes over as current; disabling it hands the role back to
        // the earlier one, and with both disabled there is none.
        var later = s.Scene.World.World.CreateObject("Second").AddComponent<EventSystem>();
        Assert.Same(later, EventSystem.Current);
        Assert.False(s.EventSystem.IsCurrent);

        later.Enabled = false;
        Assert.Same(s.EventSystem, EventSystem.Current);
        s.EventSystem.Enabled = false;
        Assert.Null(EventSystem.Current);
    }

    /// <summary>
    /// Adds a 200 x 200 node whose graphic draws nothing. It has no image, unlike the nodes from
    /// Box, so a hit on it can come only from that graphic.
    /// </summary>
    private static SceneObject UITestScene(PointerScene s, string name)
    {
        var obj = UINodes.Node(s.Scene.Canvas, name, 0, 0, 200, 200);
        obj.AddComponent<Invisible>();
        return obj;
    }

    /// <summary>
    /// Raycast filter with an answer set by the test; it accepts every point until Accept is
    /// replaced.
    /// </summary>
    private sealed class Filter : Behaviour, ICanvasRaycastFilter
    {
        [Transient]
        public Func<Vector2, bool> Accept = _ => true;

        [Transient]
        public List<Vector2> Asked = [];

        public bool IsRaycastLocationValid(Vector2 screenPoint, Component? eventCamera)
        {
            Asked.Add(screenPoint);
            return Accept(screenPoint);
        }
    }

    /// <summary>
    /// The empty draw method separates being hit from being seen: the graphic takes part in
    /// raycasts but adds no draw commands.
    /// </summary>
    private sealed class Invisible : Graphic
    {
        protected override void OnDraw(PetHost.Engine.Rendering.DrawList list, PetHost.Engine.Mathematics.Rect screenRect)
        {
        }
    }

    /// <summary>
    /// Handles clicks and nothing else, so presses and drags on it pass to a parent that takes
    /// them.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public int Count { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Count++;
    }

    private sealed class DropOnly : Behaviour, IDropHandler
    {
        public int Count { get; private set; }

        public void OnDrop(PointerEventData eventData) => Count++;
    }

    /// <summary>
    /// Stores text and not the event data, because values such as the drag flag differ from one
    /// call to the next.
    /// </summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler
    {
        public List<string> Seen { get; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Seen.Add("begin " + Describe(eventData));

        public void OnDrag(PointerEventData eventData) => Seen.Add("drag " + Describe(eventData));

        private static string Describe(PointerEventData d) => $"at {d.Position} delta {d.Delta} from {d.PressPosition} dragging {d.Dragging}";
    }
}
