/*
 * Checks the world's main loop and the window together: closing, focus changes, frame limits,
 * frame rate, screen size and failed opening. The loop tests open a small window, run or step a
 * world on it, and compare frame counts, timing or recorded callbacks. X11 events come from
 * outside the engine and arrive late, so tests that depend on them wait within a budget instead of
 * expecting the result in the next frame.
 */
using System.Diagnostics;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowLoopTests
{
    [SkippableFact]
    public void Window_runs_frames_and_closing_it_quits_with_the_quit_callbacks_once()
    {
        WindowThread.Run(() =>
        {
            var title = "PetHost close test " + Guid.NewGuid().ToString("N");
            using var window = new RaylibWindow(new RaylibWindowOptions { Title = title, Width = 320, Height = 180 });
            using var world = new World(new RealClock(), window, window);
            var counter = world.CreateObject("Counter").AddComponent<QuitCounter>();
            var quittingEvents = 0;
            world.Quitting += () => quittingEvents++;
            world.AddSystem(FramePhase.Update, () =>
            {
                // The request is sent from inside a running frame, once, because the count passes
                // 5 a single time.
                if (world.Clock.FrameCount == 5)
                {
                    X11Windows.RequestClose(title);
                }
            });

            // The limit of 300 is a backstop: if the close request were lost, the run would end
            // there and the range check below would fail.
            var exitCode = world.Run(maxFrames: 300);

            Assert.Equal(0, exitCode);
            Assert.InRange(world.Clock.FrameCount, 5, 60);
            // No frame was counted without being rendered, the last one included.
            Assert.Equal(world.Clock.FrameCount, world.Clock.RenderedFrameCount);
            Assert.Equal(1, counter.Quits);
            Assert.Equal(1, quittingEvents);
        });
    }

    [SkippableFact]
    public void Losing_and_regaining_the_keyboard_focus_reaches_the_focus_callbacks_once_each()
    {
        WindowThread.Run(() =>
        {
            var title = "PetHost focus test " + Guid.NewGuid().ToString("N");
            using var window = new RaylibWindow(new RaylibWindowOptions { Title = title, Width = 320, Height = 180 });
            using var world = new World(new RealClock(), window, window);
            var recorder = world.CreateObject("Focus").AddComponent<FocusRecorder>();
            X11Windows.Focus(title);
            StepUntil(world, () => Raylib_cs.Raylib.IsWindowFocused());
            // Gaining focus at the start may already have been recorded, so the list is emptied to
            // leave just the two changes made below.
            recorder.Changes.Clear();

            X11Windows.Focus(null);
            StepUntil(world, () => recorder.Changes.Count == 1);
            X11Windows.Focus(title);
            StepUntil(world, () => recorder.Changes.Count == 2);
            // Keeps going to frame 21 at least, so a callback repeated late would lengthen the
            // list and fail the comparison.
            StepUntil(world, () => world.Clock.FrameCount > 20);
            X11Windows.FocusFollowsPointer();

            Assert.Equal([false, true], recorder.Changes);
        });
    }

    [SkippableFact]
    public void Frame_limit_ends_the_run_and_a_quit_request_stops_it_early()
    {
        WindowThread.Run(() =>
        {
            using var window = new RaylibWindow(new RaylibWindowOptions { Width = 320, Height = 180, Hidden = true });
            // The inner block ends the first world while the window stays open, so the second
            // world starts on the same window with a frame count of its own.
            using (var world = new World(new RealClock(), window, window))
            {
                Assert.Equal(0, world.Run(maxFrames: 4));
                Assert.Equal(4, world.Clock.FrameCount);
            }

            using var quitting = new World(new RealClock(), window, window);
            quitting.AddSystem(FramePhase.Update, () =>
            {
                if (quitting.Clock.FrameCount == 3)
                {
                    // The code given here comes back as the result of the run; frame 3 is the last
                    // one counted, though 100 are allowed.
                    quitting.RequestQuit(7);
                }
            });
            Assert.Equal(7, quitting.Run(maxFrames: 100));
            Assert.Equal(3, quitting.Clock.FrameCount);
        });
    }

    [SkippableFact]
    public void Target_frame_rate_is_honoured_roughly()
    {
        WindowThread.Run(() =>
        {
            using var window = new RaylibWindow(new RaylibWindowOptions { Width = 320, Height = 180, Hidden = true });
            var capped = new RealClock { TargetFrameRate = 20 };
            using var world = new World(capped, window, window);

            var watch = Stopwatch.StartNew();
            world.Run(maxFrames: 12);
            watch.Stop();

            // 12 frames at 20 per second take about 0.55 s; the bounds only catch "no cap" and "stuck".
            Assert.InRange(watch.Elapsed.TotalSeconds, 0.35, 10.0);
        });
    }

    [SkippableFact]
    public void Opening_and_resizing_report_the_screen_size_to_the_device_profile()
    {
        WindowThread.Run(() =>
        {
            var data = Directory.CreateTempSubdirectory("pethost-window-");
            try
            {
                var profile = new DeviceProfile(new DeviceOptions { PackagePath = Path.Combine(data.FullName, "app.apk"), DataDirectory = data.FullName });
                using var window = new RaylibWindow(new RaylibWindowOptions { Width = 400, Height = 300, Profile = profile });
                // The size is reported while the window opens, before any polling by the test.
                Assert.Equal((400, 300), (profile.ScreenWidth, profile.ScreenHeight));

                Raylib_cs.Raylib.SetWindowSize(500, 320);
                // The X server confirms the new size asynchronously.
                for (var poll = 0; poll < 100 && profile.ScreenWidth != 500; poll++)
                {
                    // No world is stepped here, so the window is polled directly. The loop sleeps
                    // at most 100 x 5 ms, half a second, and ends once the width reaches 500.
                    window.Poll();
                    Thread.Sleep(5);
                }

                Assert.Equal((500, 320), (profile.ScreenWidth, profile.ScreenHeight));
            }
            finally
            {
                data.Delete(recursive: true);
            }
        });
    }

    [SkippableFact]
    public void An_unreachable_display_is_a_clear_error_and_a_later_window_still_opens()
    {
        WindowThread.Run(() =>
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            try
            {
                Environment.SetEnvironmentVariable("DISPLAY", ":97");
                Assert.False(RaylibWindow.IsDisplayAvailable);
                var error = Assert.Throws<InvalidOperationException>(() => new RaylibWindow());
                Assert.Contains("':97'", error.Message, StringComparison.Ordinal);
            }
            finally
            {
                // Restored even when an assertion fails, since the variable belongs to the whole
                // process and the window below needs the real display.
                Environment.SetEnvironmentVariable("DISPLAY", display);
            }

            using var window = new RaylibWindow(new RaylibWindowOptions { Width = 160, Height = 90, Hidden = true });
            Assert.Equal(90, window.Height);
        });
    }

    [SkippableFact]
    public void A_second_window_is_refused_while_one_is_open()
    {
        WindowThread.Run(() =>
        {
            using (new RaylibWindow(new RaylibWindowOptions { Width = 160, Height = 90, Hidden = true }))
            {
                Assert.Throws<InvalidOperationException>(() => new RaylibWindow());
            }

            // Disposing the first window lets another one open, so the refusal lasts only as long
            // as that window does.
            using var again = new RaylibWindow(new RaylibWindowOptions { Width = 160, Height = 90, Hidden = true });
            Assert.Equal(160, again.Width);
        });
    }

    /// <summary>Steps frames until the condition holds; window events arrive asynchronously, so within a budget.</summary>
    private static void StepUntil(World world, Func<bool> condition)
    {
        // The condition is tested before each step, so nothing runs if it already holds.
        for (var frame = 0; frame < 200 && !condition(); frame++)
        {
            world.Step();
            Thread.Sleep(5);
        }

        // The loop ends either by success or by running out of frames; asking once more tells the
        // two apart.
        Assert.True(condition(), "The window event did not arrive within 200 frames.");
    }
}
