/*
 * Sends real X11 pointer, button, key and wheel events to a window and checks what the engine's
 * input state makes of them. A system in the update phase counts button and key edges and collects
 * typed text on each frame, while the test body sends an event and steps the world until the
 * polled state shows it. The window must have focus and the pointer must be over it before the
 * clicks and keys are sent.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Raylib.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    [SkippableFact]
    public void Real_pointer_button_wheel_and_key_events_reach_the_input_state_y_up_with_one_frame_edges()
    {
        WindowThread.Run(() =>
        {
            // The title is unique, because the window is looked up by it when focus is given.
            var title = "PetHost input test " + Guid.NewGuid().ToString("N");
            using var window = new RaylibWindow(new RaylibWindowOptions { Title = title, Width = 320, Height = 180 });
            using var world = new World(new RealClock(), window, window);
            var (downs, ups, keyDowns, typed) = (0, 0, 0, string.Empty);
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
            StepUntil(world, () => world.Clock.FrameCount >= 6);
            input.MoveTo((int)origin.X + 100, (int)origin.Y + 50);
            // 50 px below the top of a 180 px high window is 130 px above its bottom.
            StepUntil(world, () => Vector2.Distance(window.State.MousePosition, new Vector2(100, 130)) < 1.5f);

            input.Button(X11Input.LeftButton, press: true);
            StepUntil(world, () => window.State.GetMouseButton(0));
            // One more frame with the button held: a down edge reported twice would make the count
            // 2.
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
            // The L key without shift types a small letter, once.
            Assert.Equal("l", typed);

            // X11 reports the wheel as a button, so one notch is a press and a release.
            input.Button(X11Input.WheelUp, press: true);
            input.Button(X11Input.WheelUp, press: false);
            StepUntil(world, () => window.State.MouseScrollDelta.Y > 0);
        });
    }

    /// <summary>Steps frames until the condition holds after one; events arrive asynchronously, so within a budget.</summary>
    private static void StepUntil(World world, Func<bool> condition)
    {
        // The condition is tested only after a step, so a condition that is already true still
        // runs one frame.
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
