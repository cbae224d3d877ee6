/*
 * Checks a voice recorder that captures between StartRecord and StopRecord into a ten-second
 * buffer and saves the result as a WAV file in the world's data folder. xUnit makes a new instance
 * of the class for each test, so the console capture and the world in the fields are fresh every
 * time. A test starts the recorder, lets world.Run feed it samples, stops it, and then compares
 * the clip in memory with the file on disk.
 */
using LuaFramework;
using PetHost.Engine.Audio;
using PetHost.Engine.Audio.Capture;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Device.Audio;

/// <summary>The voice recorder on a file-fed microphone hearing a spoken phrase, 0.02 s a frame.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class MicroPhoneInputTests : IDisposable
{
    private readonly ConsoleCapture console = new();
    private readonly VoiceWorld world = new(VoiceWorld.SpokenFile(0.2, 12));

    public void Dispose()
    {
        world.Dispose();
        console.Dispose();
    }

    [Fact]
    public void Three_seconds_of_recording_save_a_16_bit_mono_44100_Hz_file_of_that_length()
    {
        var mic = MicroPhoneInput.getInstance();

        mic.StartRecord();
        world.Run(3);
        mic.StopRecord();

        var file = mic.GetSaveFilePath();
        Assert.Equal(Path.Combine(world.DataFolder, "pelk_microPhoneInput.wav"), file);
        // A 44-byte WAV header and 3 s of 44,100 samples at 2 bytes each: 44 + 264,600 = 264,644
        // bytes.
        Assert.Equal(44 + (3 * 44100 * 2), new FileInfo(file).Length);
        Assert.Equal((44100, 1, 3L * 44100), VoiceWorld.Soxi(file));
        Assert.Equal(3 * 44100, mic.audioClip!.Samples);
        Assert.False(mic.isRecording);
        Assert.Equal(3f, mic.GetAudioFromFileLenth(), 3);
        Assert.Contains(console.Messages, m => m.Text == "excute StopRecord");
    }

    [Fact]
    public void Holding_past_the_ten_second_buffer_keeps_the_whole_buffer()
    {
        var mic = MicroPhoneInput.getInstance();

        mic.StartRecord();
        // Runs past the 10 s buffer but not past the input, which has 12 s of silence after the
        // phrase. The microphone therefore ends by itself before StopRecord, and the clip holds
        // 441,000 samples.
        world.Run(11);
        Assert.False(Microphone.IsRecording(null));
        mic.StopRecord();

        Assert.Equal(10 * 44100, mic.audioClip!.Samples);
        Assert.Equal((44100, 1, 10L * 44100), VoiceWorld.Soxi(mic.GetSaveFilePath()));
    }

    [Fact]
    public void Stop_without_start_only_logs_and_writes_nothing()
    {
        var mic = MicroPhoneInput.getInstance();

        mic.StopRecord();

        // Compares the whole message list, so it must come before GetAudioFromFileLenth, which
        // logs a message of its own when there is no file.
        Assert.Equal(["read StopRecord"], console.Messages.Select(m => m.Text));
        Assert.False(File.Exists(mic.GetSaveFilePath()));
        Assert.Equal(-1f, mic.GetAudioFromFileLenth());
        Assert.Contains(console.Messages, m => m.Text.StartsWith("GetAudioFromFileLenth:", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_restart_play_record_plays_the_saved_file()
    {
        var first = MicroPhoneInput.getInstance();
        first.StartRecord();
        world.Run(2);
        first.StopRecord();
        // The first instance has to go before the second is added, so that getInstance answers
        // with the new component.
        EngineObject.DestroyImmediate(first.SceneObject);

        // A new run: an instance with a player of its own and nothing recorded in memory.
        var holder = world.World.CreateObject("Voice");
        var player = holder.AddComponent<AudioSource>();
        var again = holder.AddComponent<MicroPhoneInput>();
        Assert.Same(again, MicroPhoneInput.getInstance());
        Assert.Null(again.audioClip);

        again.PlayRecord();
        world.Run(0.1);

        Assert.True(player.IsPlaying);
        // The new instance has no clip in memory, so these 88,200 samples can only come from the
        // file saved by the first one.
        Assert.Equal(2 * 44100, player.Clip!.Samples);
    }

    [Fact]
    public void Without_a_microphone_nothing_is_captured()
    {
        Microphone.Device = new NoMicrophoneDevice();
        var mic = MicroPhoneInput.getInstance();

        Assert.False(MicroPhoneInput.GetMicLength());
        Assert.Contains(console.Messages, m => m.Text == "Microphone.devices is null");
        mic.StartRecord();
        // isRecording follows the start and stop calls and not the capture: it turns true although
        // no clip was made, and StopRecord clears it without writing a file.
        Assert.True(mic.isRecording);
        Assert.Null(mic.audioClip);
        mic.StopRecord();
        Assert.False(mic.isRecording);
        Assert.False(File.Exists(mic.GetSaveFilePath()));
    }
}
