/*
 * Checks an AudioRecorder that waits for a voice and hands out the kept audio when the voice has
 * paused, using a microphone fed from a WAV file. Each test builds a VoiceWorld, has the Recorder
 * helper put the player and the recorder on one object, calls StartRecording and then moves game
 * time on with world.Run, one frame for each 0.02 s. The tests read the recorder's state between
 * those runs. Where a ConsoleCapture is used it is created before the world, so it is disposed
 * after it.
 */
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Audio.Capture;

namespace PetHost.Host.Tests.Device.Audio;

/// <summary>The level-triggered recorder on a file-fed microphone, 0.02 s a frame.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class AudioRecorderTests
{
    [Fact]
    public void Voice_after_quiet_starts_the_keeping_and_a_pause_ends_it_with_the_kept_audio()
    {
        using var console = new ConsoleCapture();
        using var world = new VoiceWorld(VoiceWorld.SpokenFile(1.0, 6));
        var (recorder, player) = Recorder(world);
        var started = 0;
        AudioClip? kept = null;
        recorder.OnRecordingStart.AddListener(() => started++);
        recorder.OnRecordingEnd.AddListener(clip => kept = clip);

        Assert.True(recorder.StartRecording());
        world.Run(0.04);
        Assert.Equal(1, started);
        // Thirty more frames bring the clock to 0.64 s, still inside the 1.0 s of silence before
        // the phrase, so the recorder must be waiting in Sleep.
        world.Run(0.6);
        Assert.Equal(RecordingState.Sleep, recorder.State);

        var voiceAt = -1;
        // At most 500 frames, or 10 s, so a recorder that never stops fails the assertion below
        // instead of hanging the test.
        for (var frame = 0; frame < 500 && recorder.State != RecordingState.Stop; frame++)
        {
            world.Run(0.02);
            if (voiceAt < 0 && recorder.State == RecordingState.Record)
            {
                // Taken once, at the first frame seen in Record. The phrase begins at 1.0 s, or
                // sample 44,100, and the accepted range runs from 39,690 to 61,740.
                voiceAt = player.TimeSamples;
                Assert.InRange(voiceAt, 0.9 * 44100, 1.4 * 44100);
            }
        }

        Assert.Equal(RecordingState.Stop, recorder.State);
        Assert.True(voiceAt > 0, "the voice never armed the recording");
        Assert.NotNull(kept);
        Assert.Equal(("audio", 1, 44100), (kept!.Name, kept.Channels, kept.Frequency));
        // The phrase lasts about two seconds; the kept part ends a second before the stop, which comes two
        // seconds of quiet after it.
        Assert.InRange(kept.Length, 1.0, 3.5);
        Assert.False(Microphone.IsRecording(null));
    }

    [Fact]
    public void Quiet_input_stays_armed()
    {
        using var world = new VoiceWorld(VoiceWorld.SilentFile(8));
        var (recorder, _) = Recorder(world);

        Assert.True(recorder.StartRecording());
        // Six seconds stay within the eight-second file, so the input does not run out during the
        // test.
        world.Run(6);

        Assert.Equal(RecordingState.Sleep, recorder.State);
        Assert.True(recorder.currentFrameAverage <= recorder.noiseMin);
    }

    /// <summary>
    /// The wanted rate is 44,100 Hz. A range of 8,000 to 16,000 pulls it down to 16,000, one of
    /// 48,000 to 96,000 lifts it to 48,000, and 0 to 0 sets no limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 44100)]
    [InlineData(8000, 16000, 16000)]
    [InlineData(48000, 96000, 48000)]
    public void The_rate_is_the_wanted_one_within_the_devices_range_and_any_rate_for_no_range(int min, int max, int expected)
    {
        using var world = new VoiceWorld(VoiceWorld.SilentFile(8), (min, max));
        var (recorder, player) = Recorder(world);

        Assert.True(recorder.StartRecording());

        Assert.Equal(expected, recorder.Frequency);
        Assert.Equal(expected, player.Clip!.Frequency);
    }

    [Fact]
    public void Without_a_microphone_start_fails_with_its_warning()
    {
        using var console = new ConsoleCapture();
        using var world = new VoiceWorld(null);
        // A VoiceWorld made with null sets no microphone, so the test installs the empty device
        // itself, before the recorder starts.
        Microphone.Device = new NoMicrophoneDevice();
        var (recorder, _) = Recorder(world);

        Assert.False(recorder.StartRecording());
        Assert.Contains(console.Messages, m => m.Text == "Microphone was not find");
        Assert.Equal(RecordingState.Stop, recorder.State);
    }

    private static (AudioRecorder Recorder, AudioSource Player) Recorder(VoiceWorld world)
    {
        var holder = world.World.CreateObject("Recorder");
        var player = holder.AddComponent<AudioSource>();
        return (holder.AddComponent<AudioRecorder>(), player);
    }
}
