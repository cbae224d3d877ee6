/*
 * Replays a recording by turning its events into the input frame of an injected source, which
 * holds the state the world reads. Each poll resumes at the first event not yet applied, works
 * through those now due, then hands over the touches and polls the injected source. Size, focus
 * and pause events bypass that frame and act on the device profile or the world at once. The
 * events must be in frame order, which RecordingFile.Read enforces.
 */
using System.Globalization;
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Input;

namespace PetHost.Host.Hosting.Recording;

/// <summary>
/// Feeds a recording's events back, each in the frame it was recorded in: an input source for the world, which also
/// replays the recorded screen sizes, focus and pause changes.
/// </summary>
public sealed class ReplayInputSource(InputRecording recording) : IInputSource
{
    private readonly InjectedInputSource injected = new();
    /// <summary>
    /// Fingers now down, kept between polls because the recorder writes a touch only when its
    /// position or pressure changes.
    /// </summary>
    private readonly List<(int Id, Vector2 Position, float Pressure)> touches = [];
    private int next;

    public InputState State => injected.State;

    public void Poll()
    {
        var world = World.Current;
        // Recorded frames count from 0, so a FrameCount of 1 replays frame 0, matching the
        // recorder's numbering.
        var frame = world is null ? 0 : world.Clock.FrameCount - 1;
        var events = recording.Events;
        var input = injected.Next;
        // Comparing with <= also applies events of frames that had no poll, so they arrive late
        // instead of blocking the rest.
        for (; next < events.Count && events[next].Frame <= frame; next++)
        {
            Apply(events[next], input, world);
        }

        input.Touches.Clear();
        input.Touches.AddRange(touches);
        injected.Poll();
    }

    private void Apply(RecordedEvent recorded, InputFrame input, World? world)
    {
        var a = recorded.Arguments;
        switch (recorded.Kind)
        {
            case RecordedKinds.Pointer:
                input.MousePosition = new Vector2(Float(a[0]), Float(a[1]));
                break;
            case RecordedKinds.Down or RecordedKinds.Up:
                var button = Int(a[0]);
                var down = recorded.Kind == RecordedKinds.Down;
                if (button is >= 0 and < InputState.MouseButtonCount)
                {
                    input.MouseButtonsHeld[button] = down;
                    // The edge keeps a press and release within one frame visible, although the
                    // held flag ends up false.
                    input.Edges.Add(InputEdge.Button(button, down));
                }

                break;
            case RecordedKinds.KeyDown or RecordedKinds.KeyUp:
                if (Enum.TryParse<KeyCode>(a[0], out var key))
                {
                    var pressed = recorded.Kind == RecordedKinds.KeyDown;
                    _ = pressed ? input.KeysHeld.Add(key) : input.KeysHeld.Remove(key);
                    input.Edges.Add(InputEdge.Key(key, pressed));
                }

                break;
            case RecordedKinds.Text:
                // The argument is still JSON-quoted as in the file, so it is decoded here.
                input.Typed.Append(System.Text.Json.JsonSerializer.Deserialize<string>(a[0]));
                break;
            case RecordedKinds.Scroll:
                input.Scroll += new Vector2(Float(a[0]), Float(a[1]));
                break;
            case RecordedKinds.Touch:
                var id = Int(a[0]);
                touches.RemoveAll(t => t.Id == id);
                touches.Add((id, new Vector2(Float(a[1]), Float(a[2])), Float(a[3])));
                break;
            case RecordedKinds.TouchUp:
                var lifted = Int(a[0]);
                touches.RemoveAll(t => t.Id == lifted);
                break;
            case RecordedKinds.Size:
                DeviceProfile.CurrentOrNull?.SetScreenSize(Int(a[0]), Int(a[1]));
                break;
            case RecordedKinds.Focus:
                world?.SetApplicationFocus(a[0] == "1");
                break;
            case RecordedKinds.Pause:
                world?.SetApplicationPaused(a[0] == "1");
                break;
        }
    }

    private static float Float(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// The reader accepts any finite number, so "2.0" must parse here too; fractions are cut, 2.7
    /// giving 2.
    /// </summary>
    private static int Int(string text) => (int)Float(text);
}
