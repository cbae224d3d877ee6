/*
 * Checks how a queue of button and key edges is shared out over frames. Edges are added in
 * reported order and taken out frame by frame; an edge that does not fit the current frame waits,
 * together with those after it. The first test compares the split as text, the second passes the
 * frames to an input state and looks at what a game would read.
 */
using PetHost.Engine.Input;

namespace PetHost.Engine.Tests.Input;

public sealed class InputEdgeQueueTests
{
    private static readonly InputEdge Press = InputEdge.Button(0, true);
    private static readonly InputEdge Release = InputEdge.Button(0, false);
    private static readonly InputEdge KeyPress = InputEdge.Key(KeyCode.Escape, true);
    private static readonly InputEdge KeyRelease = InputEdge.Key(KeyCode.Escape, false);

    /// <summary>
    /// In the expected text B0 is mouse button 0, K a key, + down, - up, and "| " closes a frame.
    /// </summary>
    public static TheoryData<InputEdge[], string> Splits => new()
    {
        // A tap inside one frame: both edges in that frame.
        { [Press, Release], "B0+ B0- | " },
        // Two clicks: the second waits a frame; a key reported after it waits too, so order holds.
        { [Press, Release, Press, Release, KeyPress], "B0+ B0- | B0+ B0- K+ | " },
        // Repeats of the state a control is already in are no edges.
        { [Press, Press, KeyPress, KeyPress, KeyRelease], "B0+ K+ K- | " },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Edges_reach_frames_in_order_with_each_control_down_once_and_up_once_down_first(InputEdge[] reported, string expected)
    {
        var queue = new InputEdgeQueue();
        foreach (var edge in reported)
        {
            queue.Add(edge);
        }

        var frames = string.Empty;
        var frame = new InputFrame();
        // Takes at least one frame, then goes on until nothing is left waiting.
        do
        {
            frame.ClearMotion();
            queue.TakeFrame(frame);
            frames += string.Concat(frame.Edges.Select(e => (e.IsKey ? "K" : "B" + e.Code) + (e.Down ? "+ " : "- "))) + "| ";
        }
        while (queue.Count > 0);

        Assert.Equal(expected, frames);
    }

    [Fact]
    public void A_held_button_released_and_pressed_again_between_frames_shows_the_release_then_the_press()
    {
        var queue = new InputEdgeQueue();
        var state = new InputState();
        var frame = new InputFrame();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        queue.Add(Press);
        // Each round takes a frame first and then queues edges for the next one. The release and
        // press are thus added after the second frame; the third takes the release, and the press
        // waits for the frame taken after the loop.
        foreach (var reported in new[] { Array.Empty<InputEdge>(), [Release, Press], [] })
        {
            frame.ClearMotion();
            queue.TakeFrame(frame);
            state.Apply(frame);
            seen.Add((state.GetMouseButtonDown(0), state.GetMouseButton(0), state.GetMouseButtonUp(0)));
            foreach (var edge in reported)
            {
                queue.Add(edge);
            }
        }

        frame.ClearMotion();
        queue.TakeFrame(frame);
        state.Apply(frame);
        seen.Add((state.GetMouseButtonDown(0), state.GetMouseButton(0), state.GetMouseButtonUp(0)));

        // If both edges shared a frame, down before up, the button would seem to end released
        // although it is held.
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (true, true, false)], seen);
    }
}
