using System.Globalization;
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Input;

namespace PetHost.Host.Hosting.Recording;

/// <summary>
/// Writes a run's input to a recording as it happens: after each frame's input poll it notes what changed (pointer,
/// button and key edges, text, wheel, touches, screen size) and every focus and pause change, with the frame
/// number. Lines are flushed each frame, so a run that crashes keeps its recording up to the crash.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    private readonly World world;
    private readonly StreamWriter writer;
    private readonly DeviceProfile? device;
    private readonly IDisposable step;
    private readonly Dictionary<int, (Vector2 Position, float Pressure)> touches = [];
    private Vector2? pointer;
    private (int Width, int Height) size;
    private bool closed;

    /// <summary>Starts recording <paramref name="world"/>'s input into a new file at <paramref name="path"/> with the run's header.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public InputRecorder(World world, string path, InputRecording header)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        ArgumentNullException.ThrowIfNull(header);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        writer.Write(RecordingFile.Header(header));
        writer.Flush();
        device = DeviceProfile.CurrentOrNull;
        size = device is null ? default : (device.ScreenWidth, device.ScreenHeight);
        step = world.AddSystem(FramePhase.Input, Note, order: int.MinValue);
        world.ApplicationFocusChanged += OnFocus;
        world.ApplicationPauseChanged += OnPause;
        world.Quitting += Close;
    }

    /// <summary>Writes the closing line with the frames run so far and closes the file (also when the world quits).</summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        step.Dispose();
        world.ApplicationFocusChanged -= OnFocus;
        world.ApplicationPauseChanged -= OnPause;
        world.Quitting -= Close;
        writer.WriteLine(RecordingFile.EndLine(Math.Max(1, world.Clock.FrameCount)));
        writer.Dispose();
    }

    public void Dispose() => Close();

    private int Frame => Math.Max(0, world.Clock.FrameCount - 1);

    private void Note()
    {
        if (device is not null && (device.ScreenWidth, device.ScreenHeight) != size)
        {
            size = (device.ScreenWidth, device.ScreenHeight);
            Write(RecordedKinds.Size, Number(size.Width), Number(size.Height));
        }

        if (world.Input.State is { } state)
        {
            NoteTouches(state);
            NoteMouse(state);
            foreach (var key in Keys)
            {
                if (state.GetKeyDown(key))
                {
                    Write(RecordedKinds.KeyDown, key.ToString());
                }

                if (state.GetKeyUp(key))
                {
                    Write(RecordedKinds.KeyUp, key.ToString());
                }
            }

            if (state.InputString.Length > 0)
            {
                Write(RecordedKinds.Text, RecordingFile.QuoteText(state.InputString));
            }

            if (state.MouseScrollDelta != Vector2.Zero)
            {
                Write(RecordedKinds.Scroll, Number(state.MouseScrollDelta.X), Number(state.MouseScrollDelta.Y));
            }
        }

        writer.Flush();
    }

    private void NoteMouse(InputState state)
    {
        // With fingers down, the pointer and button 0 follow the first touch, which the touch lines replay.
        if (state.TouchCount > 0)
        {
            return;
        }

        if (pointer != state.MousePosition)
        {
            pointer = state.MousePosition;
            Write(RecordedKinds.Pointer, Number(state.MousePosition.X), Number(state.MousePosition.Y));
        }

        for (var button = 0; button < InputState.MouseButtonCount; button++)
        {
            if (state.GetMouseButtonDown(button))
            {
                Write(RecordedKinds.Down, Number(button));
            }

            if (state.GetMouseButtonUp(button))
            {
                Write(RecordedKinds.Up, Number(button));
            }
        }
    }

    private void NoteTouches(InputState state)
    {
        foreach (var touch in state.Touches)
        {
            if (touch.Phase == TouchPhase.Ended)
            {
                touches.Remove(touch.FingerId);
                Write(RecordedKinds.TouchUp, Number(touch.FingerId));
            }
            else if (!touches.TryGetValue(touch.FingerId, out var last) || last != (touch.Position, touch.Pressure))
            {
                touches[touch.FingerId] = (touch.Position, touch.Pressure);
                Write(RecordedKinds.Touch, Number(touch.FingerId), Number(touch.Position.X), Number(touch.Position.Y), Number(touch.Pressure));
            }
        }
    }

    private void OnFocus(bool focused) => Write(RecordedKinds.Focus, focused ? "1" : "0");

    private void OnPause(bool paused) => Write(RecordedKinds.Pause, paused ? "1" : "0");

    private void Write(string kind, params string[] arguments)
    {
        if (!closed)
        {
            writer.WriteLine(RecordingFile.EventLine(new RecordedEvent(Frame, kind, arguments)));
        }
    }

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
