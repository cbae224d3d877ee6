/*
 * Checks the static Microphone API on a device that plays back a WAV file, so each captured sample
 * can be compared with a known one. The constructor writes a ramp file and installs the device; a
 * test then starts a capture, steps the world and compares the clip with a stretch of the ramp. A
 * world step brings 2000 samples, and expected positions are multiples of that. Microphone.Device
 * is shared by the calls within a test, and Dispose puts a device without microphones in its
 * place.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Audio.Capture;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Audio;

/// <summary>
/// The microphone on a file-fed device: a world stepping a quarter second a frame, a 8,000 Hz ramp file,
/// captures at 8,000 Hz (2,000 samples a frame).
/// </summary>
public sealed class MicrophoneTests : IDisposable
{
    private const int Rate = 8000;
    private const int PerFrame = Rate / 4;

    // The world keeps its own microphone, as a host's does, so these tests run beside the others.
    private readonly TestWorld test = new(0.25, ownSlots: true);
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-mic-").FullName;
    /// <summary>
    /// Five seconds are 40,000 samples, fewer than the ramp needs to repeat, so a sample from the
    /// wrong place in the file cannot pass for the right one. The longest run here uses 12,000.
    /// </summary>
    private readonly short[] file = TestWav.Ramp(5 * Rate);

    public MicrophoneTests()
    {
        Microphone.Device = new FileMicrophoneDevice(TestWav.Write(Path.Combine(folder, "voice.wav"), file, 1, Rate));
    }

    public void Dispose()
    {
        // Replacing the device ends its captures, so this comes before the world goes and before
        // the folder with the device's file is deleted.
        Microphone.Device = new NoMicrophoneDevice();
        test.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_capture_writes_the_files_samples_into_the_clip_up_to_the_capture_position()
    {
        Assert.Equal([FileMicrophoneDevice.DefaultName], Microphone.Devices);
        var clip = Microphone.Start(null, false, 2, Rate)!;
        Assert.Equal((2 * Rate, 1, Rate), (clip.Samples, clip.Channels, clip.Frequency));
        Assert.True(Microphone.IsRecording(null));

        test.Step(3);

        // Three steps give 6000 of the clip's 16,000 samples; everything past the position must
        // still be zero.
        Assert.Equal(3 * PerFrame, Microphone.GetPosition(null));
        Assert.Equal(Expected(0, 3 * PerFrame), Samples(clip, 0, 3 * PerFrame));
        Assert.All(Samples(clip, 3 * PerFrame, clip.Samples - (3 * PerFrame)), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Without_looping_a_full_clip_ends_the_capture_at_position_zero_holding_the_first_seconds()
    {
        var clip = Microphone.Start(FileMicrophoneDevice.DefaultName, false, 1, Rate)!;

        // Six steps offer 12,000 samples to a clip of 8000. It is full after the fourth, and the
        // last two must neither extend it nor overwrite its start.
        test.Step(6);

        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));
        Assert.Equal(Rate, clip.Samples);
        Assert.Equal(Expected(0, Rate), Samples(clip, 0, Rate));
    }

    [Fact]
    public void A_looping_capture_wraps_round_and_overwrites_the_oldest_samples()
    {
        var clip = Microphone.Start(null, true, 1, Rate)!;

        test.Step(6);

        Assert.True(Microphone.IsRecording(null));
        // 12,000 samples into a clip of 8000 leave the position at 4000. The first half then holds
        // file samples 8000 to 11,999 from the second round, while the second half still holds
        // 4000 to 7999 from the first.
        Assert.Equal(PerFrame * 2, Microphone.GetPosition(null));
        Assert.Equal(Expected(Rate, PerFrame * 2), Samples(clip, 0, PerFrame * 2));
        Assert.Equal(Expected(PerFrame * 2, Rate - (PerFrame * 2)), Samples(clip, PerFrame * 2, Rate - (PerFrame * 2)));
    }

    [Fact]
    public void End_stops_the_capture_and_the_clip_keeps_what_it_had()
    {
        var clip = Microphone.Start(null, false, 2, Rate)!;
        test.Step(2);

        Microphone.End(null);
        // Stepping on after the end would show up as samples beyond the first 4000 if the capture
        // were still writing.
        test.Step(2);

        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));
        Assert.Equal(Expected(0, 2 * PerFrame), Samples(clip, 0, 2 * PerFrame));
        Assert.All(Samples(clip, 2 * PerFrame, clip.Samples - (2 * PerFrame)), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_second_start_begins_a_new_capture_into_a_new_clip()
    {
        var first = Microphone.Start(null, false, 2, Rate)!;
        test.Step(2);

        // The second start takes over from the first without an End call. The new capture reads
        // the file from its beginning again, and the first clip keeps the 4000 samples it had.
        var second = Microphone.Start(null, false, 2, Rate)!;
        test.Step(1);

        Assert.NotSame(first, second);
        Assert.Equal(PerFrame, Microphone.GetPosition(null));
        Assert.Equal(Expected(0, PerFrame), Samples(second, 0, PerFrame));
        Assert.Equal(Expected(0, 2 * PerFrame), Samples(first, 0, 2 * PerFrame));
    }

    [Fact]
    public void The_default_capture_answers_to_its_device_name_and_one_device_holds_one_capture()
    {
        var byDefault = Microphone.Start(null, false, 2, Rate)!;
        test.Step(1);
        Assert.True(Microphone.IsRecording(FileMicrophoneDevice.DefaultName));
        Assert.Equal(PerFrame, Microphone.GetPosition(FileMicrophoneDevice.DefaultName));

        var byName = Microphone.Start(FileMicrophoneDevice.DefaultName, false, 2, Rate)!;
        test.Step(1);

        // Starting by name ended the default capture on the same device, and null does not answer
        // for a capture that was started by name. The old clip's second stretch stays zero, so it
        // received nothing in the second step.
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(PerFrame, Microphone.GetPosition(FileMicrophoneDevice.DefaultName));
        Assert.Equal(Expected(0, PerFrame), Samples(byName, 0, PerFrame));
        Assert.All(Samples(byDefault, PerFrame, PerFrame), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_stereo_file_at_another_rate_is_mixed_to_mono_and_resampled_and_time_can_come_from_the_caller()
    {
        // Left is the ramp, right its negation plus one step: each mono sample is half a step.
        var stereo = Enumerable.Range(0, 2 * Rate).SelectMany(i => new[] { (short)(i % 1000), (short)(-(i % 1000) + 1) }).ToArray();
        // The device reads its time from this variable through the closure, so the test moves the
        // clock by assigning to it and never steps the world.
        var seconds = 0.0;
        Microphone.Device = new FileMicrophoneDevice(TestWav.Write(Path.Combine(folder, "stereo.wav"), stereo, 2, 2 * Rate), "Line in", () => seconds);
        var clip = Microphone.Start("Line in", false, 1, Rate)!;

        seconds = 0.5;

        // Asking for the position brings the capture up to the caller's clock, with no frame
        // update: 0.5 s at 8000 Hz is 4000 samples. The clip is read only after that.
        Assert.Equal(Rate / 2, Microphone.GetPosition("Line in"));
        // Left and right add up to 1 in each frame, so the mono signal is constant and resampling
        // from 16,000 to 8000 Hz cannot change its value.
        Assert.All(Samples(clip, 0, Rate / 2), s => Assert.Equal(0.5f / 32768f, s, 1e-7f));
    }

    [Fact]
    public void An_unknown_device_name_fails_clearly_without_throwing()
    {
        var warnings = Warnings(() => Assert.Null(Microphone.Start("Headset", false, 1, Rate)));

        // The warning has to name both the device asked for and the one that exists, so that a
        // caller can see what to use instead.
        Assert.Contains(warnings, w => w.Contains("'Headset'", StringComparison.Ordinal) && w.Contains(FileMicrophoneDevice.DefaultName, StringComparison.Ordinal));
        Assert.False(Microphone.IsRecording("Headset"));
    }

    /// <summary>
    /// The first two rows have no length and no rate. The third asks for 100,000 * 44,100 = 4.41
    /// billion samples, more than an int can count.
    /// </summary>
    [Theory]
    [InlineData(0, Rate)]
    [InlineData(1, 0)]
    [InlineData(100_000, 44_100)]
    public void A_length_or_rate_that_cannot_make_a_clip_fails_clearly(int seconds, int frequency)
    {
        var warnings = Warnings(() => Assert.Null(Microphone.Start(null, false, seconds, frequency)));

        Assert.Single(warnings);
        Assert.False(Microphone.IsRecording(null));
    }

    [Fact]
    public void Without_a_microphone_there_are_no_devices_and_start_fails_clearly_without_throwing()
    {
        Microphone.Device = new NoMicrophoneDevice();

        var warnings = Warnings(() => Assert.Null(Microphone.Start(null, false, 10, 44_100)));

        Assert.Empty(Microphone.Devices);
        Assert.Contains(warnings, w => w.Contains("no microphone", StringComparison.Ordinal));
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));
        Microphone.GetDeviceCaps(null, out var min, out var max);
        Assert.Equal((0, 0), (min, max));
        // Ending with nothing recording, and no device to record on, must pass quietly.
        Microphone.End(null);
    }

    [Fact]
    public void Replacing_the_device_ends_its_captures()
    {
        // A looping capture never ends by itself, so only the change of device can have stopped
        // it.
        Microphone.Start(null, true, 1, Rate);

        Microphone.Device = new FileMicrophoneDevice(Path.Combine(folder, "voice.wav"), "Other");

        Assert.False(Microphone.IsRecording("Other"));
        Assert.Equal(["Other"], Microphone.Devices);
    }

    private static float[] Samples(AudioClip clip, int offset, int count)
    {
        var samples = new float[count];
        // GetData reports success through its result; checking it keeps a failed read from passing
        // as a stretch of silence.
        Assert.True(clip.GetData(samples, offset));
        return samples;
    }

    /// <summary>
    /// The stretch of the ramp as the floats it decodes to, for exact comparison with a clip
    /// captured at the file's own rate.
    /// </summary>
    private float[] Expected(int start, int count) => [.. file.AsSpan(start, count).ToArray().Select(TestWav.Value)];

    /// <summary>
    /// Collects only warnings that begin with the API's name, so other log output during the action
    /// does not disturb the counts.
    /// </summary>
    private static List<string> Warnings(Action action) =>
        ConsoleCapture.Collect((channel, message) => channel == LogChannel.Warning && message.StartsWith("Microphone.", StringComparison.Ordinal), action);
}
