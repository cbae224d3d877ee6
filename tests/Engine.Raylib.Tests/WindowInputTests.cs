/*
 * Drives a real window with X11 events and checks the input state that the engine builds from
 * them, both for input held over several frames and for taps shorter than one. In each test an
 * update system adds up the edges it sees per frame, and the test body alternates between sending
 * events and stepping the world until the state or the counters catch up. Focus and pointer
 * position come first, since keys go to the focused window and clicks to the one under the
 * pointer.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    /// <summary>
    /// Has to match the keysyms sent in the tap test, J, K and L; a key missing here would leave
    /// the counters below three.
    /// </summary>
    private static readonly KeyCode[] Taps = [KeyCode.J, KeyCode.K, KeyCode.L];

    [SkippableFact]
    public void Real_pointer_button_wheel_and_key_events_reach_the_input_state_y_up_with_one_frame_edges()
    {
        WindowThread.Run(() =>
        {
            var title = "PetHost input test " + Guid.NewGuid().ToString("N");
            using var window = new RaylibWindow(new RaylibWindowOptions { Title = title, Width = 320, Height = 180 });
            using var world = new World(new RealClock(), window, window);
            var (downs, ups, keyDowns, typed) = (0, 0, 0, string.Empty);
            // Edges last one frame, so they are summed during the update; looking at the state
            // afterwards could miss them.
            world.AddSystem(FramePhase.Update, () =>
            {
                var state = window.State;
                downs += state.GetMouseButtonDown(0) ? 1 : 0;
                ups += state.GetMouseButtonUp(0) ? 1 : 0;
                keyDowns += state.GetKeyDown(KeyCode.L) ? 1 : 0;
                typed += state.InputString;
            });
            using var input = new X11Input();
            StepUntil(world, () => world.Clock.FrameCount >= 3);
            X11Windows.Focus(title);
            var origin = Raylib_cs.Raylib.GetWindowPosition();

            // From outside the window in, so the server sends motion wherever earlier tests left the pointer.
            input.MoveTo(0, 0);
            // The frame count goes on from the three frames above, so this runs until the sixth
            // and gives the first move time to arrive.
            StepUntil(world, () => world.Clock.FrameCount >= 6);
            input.MoveTo((int)origin.X + 100, (int)origin.Y + 50);
            // 50 px below the top of a 180 px high window is 130 px above its bottom.
            StepUntil(world, () => Vector2.Distance(window.State.MousePosition, new Vector2(100, 130)) < 1.5f);

            input.Button(X11Input.LeftButton, press: true);
            StepUntil(world, () => window.State.GetMouseButton(0));
            // The condition is already true, so this runs exactly one frame with the button held;
            // a repeated down edge would be counted.
            StepUntil(world, () => true);
            input.Button(X11Input.LeftButton, press: false);
            StepUntil(world, () => !window.State.GetMouseButton(0));
            Assert.Equal((1, 1), (downs, ups));

            input.Key(X11Input.KeysymL, press: true);
            StepUntil(world, () => window.State.GetKey(KeyCode.L));
            StepUntil(world, () => true);
            input.Key(X11Input.KeysymL, press: false);
            StepUntil(world, () => !window.State.GetKey(KeyCode.L));
            Assert.Equal(1, keyDowns);
            Assert.Equal("l", typed);

            input.Button(X11Input.WheelUp, press: true);
            input.Button(X11Input.WheelUp, press: false);
            // The scroll delta is read after each step, so the loop stops on the frame that
            // carries the notch.
            StepUntil(world, () => window.State.MouseScrollDelta.Y > 0);
        });
    }

    [SkippableFact]
    public void Clicks_and_key_taps_shorter_than_a_frame_each_count_once_in_order()
    {
        WindowThread.Run(() =>
        {
            var title = "PetHost quick input test " + Guid.NewGuid().ToString("N");
            using var window = new RaylibWindow(new RaylibWindowOptions { Title = title, Width = 320, Height = 180 });
            using var world = new World(new RealClock(), window, window);
            var (downs, ups, keyDowns, keyUps) = (0, 0, 0, 0);
            world.AddSystem(FramePhase.Update, () =>
            {
                var state = window.State;
                // Adds at most one per frame, so seven clicks are only counted in full if they are
                // spread over seven or more frames.
                downs += state.GetMouseButtonDown(0) ? 1 : 0;
                ups += state.GetMouseButtonUp(0) ? 1 : 0;
                // Each key is counted by itself, so one frame can add up to three.
                keyDowns += Taps.Count(key => state.GetKeyDown(key));
                keyUps += Taps.Count(key => state.GetKeyUp(key));
            });
            using var input = new X11Input();
            StepUntil(world, () => world.Clock.FrameCount >= 3);
            X11Windows.Focus(title);
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            input.MoveTo((int)origin.X + 100, (int)origin.Y + 50);
            StepUntil(world, () => Vector2.Distance(window.State.MousePosition, new Vector2(100, 130)) < 1.5f);

            // Seven clicks and three taps sent back to back, between two frames. The taps are of different keys:
            // GLFW takes a release and a press of one key at the same instant for auto-repeat.
            for (var i = 0; i < 7; i++)
            {
                input.Button(X11Input.LeftButton, press: true);
                input.Button(X11Input.LeftButton, press: false);
            }

            foreach (var keysym in new[] { X11Input.KeysymJ, X11Input.KeysymK, X11Input.KeysymL })
            {
                input.Key(keysym, press: true);
                input.Key(keysym, press: false);
            }

            // All four counters must match after the same frame; a lost tap leaves one too low,
            // and the wait then runs out and fails.
            StepUntil(world, () => (downs, ups, keyDowns, keyUps) == (7, 7, 3, 3));
            Console.Error.WriteLine($"DEBUG {downs} {ups} {keyDowns} {keyUps}");
            Assert.False(window.State.GetMouseButton(0));
        });
    }

    /// <summary>Steps frames until the condition holds after one; events arrive asynchronously, so within a budget.</summary>
    private static void StepUntil(World world, Func<bool> condition)
    {
        // With 5 ms of sleep between frames, 200 frames give events about a second or more to
        // arrive.
        for (var frame = 0; frame < 200; frame++)
        {
            world.Step();
            if (condition())
            {
                return;
            }

            Thread.Sleep(5);
        }

        Assert.Fail($"The input did not arrive within 200 frames: pointer at {Raylib_cs.Raylib.GetMousePosition()}, window at {Raylib_cs.Raylib.GetWindowPosition()}.");
    }
}
