/*
 * Drives buttons, toggles, sliders and event triggers with simulated pointer and key input, then
 * checks what they report and draw. A test usually places a control with the scene's Box helper,
 * subscribes a listener that records its calls, sends input and compares the record. Gesture sends
 * a complete press and release, while Mouse sends one pointer state, which lets a test look at the
 * control between press and release. Two tests need no scene: one invokes an event directly and
 * the other reads enum numbers. Scenes are created per test, so no state carries over between
 * them.
 */
using System.Numerics;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Tests.EventSystems;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Button_listeners_run_in_add_order_without_deduplication_until_removed()
    {
        using var s = new PointerScene();
        var button = s.Box("button", 0, 0, 200, 100).AddComponent<Button>();
        var calls = new List<string>();
        // The delegate is held in a variable so that the same instance is added twice; the third
        // entry expected below shows that both registrations count.
        Action f1 = () => calls.Add("f1");
        button.OnClick.AddListener(f1);
        button.OnClick.AddListener(() => calls.Add("f2"));
        button.OnClick.AddListener(f1);

        s.Gesture((50, 50));
        Assert.Equal(["f1", "f2", "f1"], calls);

        button.OnClick.RemoveAllListeners();
        s.Gesture((50, 50));
        // The count stays at the three calls of the first click, so the second click reached no
        // listener.
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_controls_graphic_is_tinted_by_hover_press_and_lost_interactivity()
    {
        using var s = new PointerScene();
        var image = s.Box("button", 0, 0, 200, 100).GetComponent<Image>()!;
        image.Color = Color.Blue;
        var button = image.SceneObject.AddComponent<Button>();
        // Reads the latest frame at each call. Single also throws unless that frame holds exactly
        // one command.
        Color Drawn() => s.Scene.Renderer.Frame.Commands.Single().Color;

        // A pointer outside the 200 x 100 box gives the untinted colour as a baseline.
        s.Mouse(1000, 1000, held: false);
        Assert.Equal(Color.Blue, Drawn());
        s.Mouse(50, 50, held: false);
        // Hovering scales the blue channel from 1 to 0.96, and the press below takes it to 0.78.
        Assert.Equal(new Color(0, 0, 0.96f), Drawn());
        s.Mouse(50, 50, held: true);
        Assert.Equal(new Color(0, 0, 0.78f), Drawn());
        s.Mouse(50, 50, held: false);
        button.Interactable = false;
        // The drawn colour is read from a frame, so a step must follow the change before the
        // half-transparent tint can be seen.
        s.Scene.World.Step();
        Assert.Equal(new Color(0, 0, 0.78f, 0.5f), Drawn());
        // The tint goes into the draw command only; the image keeps the colour it was given.
        Assert.Equal(Color.Blue, image.Color);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_still_runs()
    {
        var click = new UIEvent();
        var ran = false;
        // The throwing listener comes first, so the flag can only be set if Invoke carries on past
        // the exception and does not rethrow it.
        click.AddListener(() => throw new InvalidOperationException("listener fault"));
        click.AddListener(() => ran = true);

        click.Invoke();

        Assert.True(ran);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_the_right_button_does_not_click()
    {
        using var s = new PointerScene();
        var button = s.Box("button", 0, 0, 200, 100).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        s.Mouse(50, 50, held: true, button: 1);
        s.Mouse(50, 50, held: false, button: 1);
        // Switched off only after the right-button press, so that press met an interactable
        // button. The one counter at the end covers both cases.
        button.Interactable = false;
        s.Gesture((50, 50));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_press_selects_the_control_and_return_submits_it()
    {
        using var s = new PointerScene();
        var button = s.Box("button", 0, 0, 200, 100).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        s.Gesture((50, 50));
        Assert.Same(button.SceneObject, s.EventSystem.CurrentSelectedObject);
        Assert.True(button.IsSelected);

        s.Scene.Input.Next.KeysHeld.Add(KeyCode.Return);
        s.Scene.World.Step();
        // One click came from the gesture and the second from Return, which works because the
        // press left the button selected.
        Assert.Equal(2, clicks);

        // A press on empty space clears the selection, and the button follows.
        s.Gesture((1000, 1000));
        Assert.Null(s.EventSystem.CurrentSelectedObject);
        Assert.False(button.IsSelected);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_the_new_state()
    {
        using var s = new PointerScene();
        var toggle = s.Box("toggle", 0, 0, 100, 100).AddComponent<Toggle>();
        // The check mark is a child of the toggle and covers (10, 10), so the clicks below land
        // where both lie.
        var check = s.Box("check", 0, 0, 50, 50, toggle).GetComponent<Image>()!;
        toggle.Graphic = check;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        s.Gesture((10, 10));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        s.Gesture((10, 10));
        // The second click left the toggle off. This call turns it on silently, and the assignment
        // after it changes nothing, so neither adds to the two reported states, yet the check mark
        // is shown.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;

        Assert.Equal([true, false], states);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void Slider_keeps_its_value_in_range_and_fills_that_fraction()
    {
        using var s = new PointerScene();
        var slider = s.Box("slider", 100, 100, 400, 40).AddComponent<Slider>();
        var fillArea = UINodes.Node(slider, "area", 0, 0, 400, 40);
        var fill = UINodes.Node(fillArea.Transform, "fill", 0, 0, 0, 0).AddComponent<Image>().RectTransform;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // 7 is clamped to 1 and -1 to 0. The last assignment equals the stored 0 and raises no
        // event, so four assignments give three reports.
        slider.Value = 0.25f;
        slider.Value = 7f;
        slider.Value = -1f;
        slider.Value = 0f;

        Assert.Equal([0.25f, 1f, 0f], values);
        slider.Value = 0.3f;
        Assert.Equal(new Vector2(0.3f, 1f), fill.AnchorMax);
        // No world step has run, so layout is asked for directly. The fill has no size of its own
        // and takes 0.3 of the 400-wide area, which is 120.
        s.Scene.UI.Layout();
        Assert.Equal(new Rect(100, 100, 120, 40), fill.GetComponent<Image>()!.ScreenRect);
    }

    [Fact]
    public void Slider_follows_the_pointer_from_the_press_without_a_drag_threshold()
    {
        using var s = new PointerScene();
        var slider = s.Box("slider", 100, 100, 400, 40).AddComponent<Slider>();
        var fillArea = UINodes.Node(slider, "area", 0, 0, 400, 40);
        slider.FillRect = UINodes.Node(fillArea.Transform, "fill", 0, 0, 0, 0).RectTransform;

        // The value is the pointer's distance from the left edge over the width: (200 - 100) / 400
        // = 0.25. Two pixels further it is already 0.255, and at 900 the ratio of 2 is clamped to
        // 1.
        s.Mouse(200, 120, held: true);
        Assert.Equal(0.25f, slider.Value, 4);
        s.Mouse(202, 120, held: true);
        Assert.Equal(0.255f, slider.Value, 4);
        s.Mouse(900, 120, held: true);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Event_trigger_numbers_are_the_scripts_numbers()
    {
        string[] names =
        [
            "PointerEnter", "PointerExit", "PointerDown", "PointerUp", "PointerClick", "Drag", "Drop", "Scroll",
            "UpdateSelected", "Select", "Deselect", "Move", "InitializePotentialDrag", "BeginDrag", "EndDrag",
            "Submit", "Cancel",
        ];
        // An undefined enum value prints as its number, so a gap or a reordering in 0 to 16 fails
        // the comparison.
        Assert.Equal(names, Enumerable.Range(0, 17).Select(i => ((EventTriggerType)i).ToString()));
    }

    [Fact]
    public void Event_trigger_entries_fire_in_list_order_with_the_event_data()
    {
        using var s = new PointerScene();
        var trigger = s.Box("t", 0, 0, 100, 100).AddComponent<EventTrigger>();
        var fired = new List<string>();
        Entry(trigger, EventTriggerType.PointerClick, d => fired.Add($"click A {((PointerEventData)d).PointerId}"));
        Entry(trigger, EventTriggerType.PointerDown, _ => fired.Add("down"));
        Entry(trigger, EventTriggerType.PointerClick, _ => fired.Add("click B"));
        Entry(trigger, EventTriggerType.PointerEnter, _ => fired.Add("enter"));
        Entry(trigger, EventTriggerType.Select, _ => fired.Add("select"));

        s.Gesture((50, 50));
        // The list holds one "select", after both clicks, so it comes from this call and not from
        // the press.
        s.EventSystem.SetSelectedObject(trigger.SceneObject);

        Assert.Equal(["enter", "down", "click A -1", "click B", "select"], fired);
    }

    /// <summary>
    /// Appends one entry per call, so the order of calls in the test is the list order it checks.
    /// </summary>
    private static void Entry(EventTrigger trigger, EventTriggerType type, Action<BaseEventData> callback)
    {
        var entry = new EventTriggerEntry { EventId = type };
        entry.Callback.AddListener(callback);
        trigger.Triggers.Add(entry);
    }
}
