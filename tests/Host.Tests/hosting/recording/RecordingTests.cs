/*
 * Checks that input written by InputRecorder comes back the same through RecordingFile.Read and
 * ReplayInputSource, and that damaged files are refused with a reason. The round trip drives one
 * host by hand, observes what its world reads each frame, then steps a second host on the
 * recording and compares the two lists. The recorder must be closed before its file is read.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Host.Hosting;
using PetHost.Host.Hosting.Recording;

namespace PetHost.Host.Tests.Hosting.Recording;

public sealed class RecordingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-rec-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_recorded_run_replays_to_the_same_input_frame_by_frame()
    {
        var path = Path.Combine(folder, "run.rec");
        List<string> recorded;
        // Leaving this block disposes the recorder first and the host second, so the file is
        // complete when it is read below.
        using (var host = Host("recorded"))
        {
            var header = new InputRecording { ContentVersion = "1.2.3", StartTime = host.World.Clock.StartTime, UtcOffset = TimeSpan.Zero, Seed = host.Seed, Profile = "android" };
            using var recorder = new InputRecorder(host.World, path, header);
            // Observing starts before the first step, as it does for the replay, so both lists
            // begin at the same frame.
            recorded = Observe(host.World);
            var next = host.Input.Next;
            next.MousePosition = new Vector2(10.5f, 20);
            host.Step();
            // Button 0 goes down and up within one frame, which a record of held buttons alone
            // would lose. The text below mixes a non-ASCII character, a space and quotes, to test
            // how the file escapes it.
            next.Edges.AddRange([InputEdge.Button(0, true), InputEdge.Button(0, false), InputEdge.Key(KeyCode.Escape, true)]);
            next.KeysHeld.Add(KeyCode.Escape);
            next.Typed.Append("猫 \"x\"");
            next.Scroll = new Vector2(0, 2);
            host.Step();
            // Escape leaves the held set without a key-up edge, so the replay has to reproduce the
            // change of the held set itself.
            next.KeysHeld.Clear();
            next.Touches.Add((3, new Vector2(100, 50), 0.25f));
            host.World.SetApplicationFocus(false);
            host.Step();
            next.Touches.Clear();
            host.Step();
            host.Step();
        }

        var recording = RecordingFile.Read(path);
        Assert.Equal(("1.2.3", 5), (recording.ContentVersion, recording.FramesToReplay));
        using var replayed = new HeadlessGameHost(Options("replayed"), new ReplayInputSource(recording));
        var seen = Observe(replayed.World);
        for (var frame = 0; frame < recording.FramesToReplay; frame++)
        {
            replayed.Step();
        }

        Assert.Equal(recorded, seen);
        // Event lines start with a frame number counted from 0: the button was pressed in the
        // second step, so its line is frame 1, event down, button 0.
        Assert.Contains("1 down 0", File.ReadAllText(path), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a file's text with a fragment of the expected message. The header is the
    /// format line, then content, start and seed; events follow as frame, name and arguments, and
    /// their frame numbers must not go back, as 4 after 5 does.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "hello\n", "not a pethost recording" },
        { "pethost-recording 9\n", "recording format 9 is not known here" },
        { "pethost-recording 1\ncontent 1\nstart 2030-01-01T00:00:00Z\n", "the header has no \"seed\" line" },
        { "pethost-recording 1\ncontent 1\nstart 2030-01-01T00:00:00Z\nseed 1\n0 jump 1\n", "unknown event \"jump\"" },
        { "pethost-recording 1\ncontent 1\nstart 2030-01-01T00:00:00Z\nseed 1\n5 down 0\n4 up 0\n", "frame 4 comes after frame 5" },
        { "pethost-recording 1\ncontent 1\nstart 2030-01-01T00:00:00Z\nseed 1\n0 key-down Banana\n", "bad argument" },
        { "pethost-recording 1\ncontent 1\nstart yesterday\nseed 1\n", "\"start\" has a bad value" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_no_readable_recording_is_refused_with_the_reason(string text, string reason)
    {
        var path = Path.Combine(folder, "broken.rec");
        File.WriteAllText(path, text);

        var error = Assert.Throws<RecordingFormatException>(() => RecordingFile.Read(path));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>What components read each frame, as text, from the input phase on.</summary>
    private static List<string> Observe(World world)
    {
        var seen = new List<string>();
        world.AddSystem(FramePhase.Update, () =>
        {
            var s = world.Input.State!;
            var touches = string.Join(",", s.Touches.Select(t => $"{t.FingerId}:{t.Phase}:{t.Position}:{t.Pressure}"));
            seen.Add($"{s.MousePosition} {s.GetMouseButtonDown(0)}{s.GetMouseButton(0)}{s.GetMouseButtonUp(0)} "
                + $"{s.GetKeyDown(KeyCode.Escape)}{s.GetKey(KeyCode.Escape)}{s.GetKeyUp(KeyCode.Escape)} '{s.InputString}' {s.MouseScrollDelta} [{touches}]");
        });
        // The list is still empty here; the Update system adds one line to it for each frame the
        // world steps.
        return seen;
    }

    private HeadlessGameHost Host(string data) => new(Options(data));

    /// <summary>
    /// Separate data names keep the replaying host from seeing files that the recorded run left
    /// behind.
    /// </summary>
    private GameHostOptions Options(string data) => new() { PackagePath = Path.Combine(folder, "app.apk"), DataDirectory = Path.Combine(folder, data), LogWriter = TextWriter.Null };
}
