/*
 * Checks how polled input becomes per-frame state: down and up edges, touches with phases, scroll
 * and typed text. The tests set what the injected source should report next, poll once per frame
 * and read the state. What is set as held, and the touch list, last until changed, while scroll
 * and typed text are used up by one poll.
 */
using System.Numerics;
using PetHost.Engine.Input;

namespace PetHost.Engine.Tests.Input;

public sealed class InputStateTests
{
    private readonly InjectedInputSource source = new();

    private InputState State => source.State;

    [Fact]
    public void Mouse_button_goes_down_and_up_for_exactly_one_frame_each()
    {
        var frames = new List<(bool Down, bool Held, bool Up)>();
        // One value per frame: the change to true gives a down edge, the second true is held
        // alone, and the change to false gives an up edge.
        foreach (var held in new[] { false, true, true, false, false })
        {
            source.Next.MouseButtonsHeld[1] = held;
            source.Poll();
            frames.Add((State.GetMouseButtonDown(1), State.GetMouseButton(1), State.GetMouseButtonUp(1)));
        }

        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], frames);
        // A button that was never set reads as not held and does not throw.
        Assert.False(State.GetMouseButton(7));
    }

    [Fact]
    public void First_touch_drives_mouse_button_zero_and_the_pointer_with_the_same_edges()
    {
        // The mouse stays at (5, 5) throughout. The touch hides that position while it lasts, and
        // it returns once the touch is gone.
        source.Next.MousePosition = new Vector2(5, 5);
        source.Next.Touches.Add((3, new Vector2(100, 50), 0.5f));
        source.Poll();
        Assert.True(State.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(100, 50), State.MousePosition);
        Assert.Equal(new Touch(3, new Vector2(100, 50), Vector2.Zero, TouchPhase.Began, 0.5f), State.GetTouch(0));

        // The same finger id links this to the earlier touch, giving a phase of moved and a delta
        // of 110 - 100 = 10.
        source.Next.Touches[0] = (3, new Vector2(110, 50), 0.5f);
        // A second finger begins its own touch but does not affect the mouse, which follows the
        // first.
        source.Next.Touches.Add((4, new Vector2(300, 300), 1f));
        source.Poll();
        Assert.Equal((TouchPhase.Moved, new Vector2(10, 0)), (State.GetTouch(0).Phase, State.GetTouch(0).DeltaPosition));
        Assert.Equal(TouchPhase.Began, State.GetTouch(1).Phase);
        Assert.Equal(new Vector2(110, 50), State.MousePosition);
        Assert.True(State.GetMouseButton(0) && !State.GetMouseButtonDown(0));

        source.Next.Touches.Clear();
        source.Poll();
        // Lifted fingers stay in the list for one more frame as ended, so code can see the
        // release; the next poll drops them.
        Assert.Equal(2, State.TouchCount);
        Assert.All(State.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.True(State.GetMouseButtonUp(0));
        Assert.False(State.GetMouseButton(0));

        source.Poll();
        Assert.Equal(0, State.TouchCount);
        Assert.Equal(new Vector2(5, 5), State.MousePosition);
        Assert.False(State.GetMouseButtonUp(0));
    }

    [Fact]
    public void Keys_have_edges_and_wheel_and_typed_text_count_for_one_frame()
    {
        source.Next.KeysHeld.Add(KeyCode.L);
        source.Next.Scroll = new Vector2(0, 2);
        source.Next.Typed.Append("好a");
        source.Poll();
        Assert.True(State.GetKeyDown(KeyCode.L) && State.GetKey(KeyCode.L) && State.AnyKey);
        Assert.Equal(new Vector2(0, 2), State.MouseScrollDelta);
        Assert.Equal("好a", State.InputString);

        // Nothing is changed before this poll, so the key is still held but has no new edge, and
        // scroll and text are back to empty.
        source.Poll();
        Assert.False(State.GetKeyDown(KeyCode.L));
        Assert.True(State.GetKey(KeyCode.L));
        Assert.Equal(Vector2.Zero, State.MouseScrollDelta);
        Assert.Equal(string.Empty, State.InputString);

        source.Next.KeysHeld.Clear();
        source.Poll();
        Assert.True(State.GetKeyUp(KeyCode.L));
        Assert.False(State.AnyKey);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, -2)]
    [InlineData(2, -3)]
    public void Mouse_buttons_map_to_negative_pointer_ids(int button, int pointerId) =>
        Assert.Equal(pointerId, InputState.PointerIdOfMouseButton(button));

    /// <summary>
    /// Only buttons 0 to 2 are tested to have an id; 3 is the first one past them, and it throws
    /// instead of giving -4.
    /// </summary>
    [Fact]
    public void Unknown_mouse_buttons_have_no_pointer_id() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => InputState.PointerIdOfMouseButton(3));
}
