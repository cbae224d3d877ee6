/*
 * Exercises the raylib audio device with no output, with whatever output the machine has, and
 * through a world's audio system. Tests that need real sound start a voice first and skip if the
 * device then reports itself silent; the others must pass on any machine. Voices are followed by
 * the number that Start returns, where 0 means nothing is playing, and Update has to be called for
 * streams and finished voices to move on. The conversion to 16-bit samples is tested separately,
 * without a device.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Core;
using PetHost.Engine.Raylib.Audio;
using PetHost.Engine.Timing;

namespace PetHost.Engine.Raylib.Tests.Audio;

public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void Without_an_output_the_device_says_so_once_and_plays_silently()
    {
        var opens = 0;
        var warnings = CaptureWarnings(() =>
        {
            // The delegate replaces the real opening of the output and reports failure; its
            // counter shows whether a second Start tries again.
            using var device = new RaylibAudioDevice(() =>
            {
                opens++;
                return (false, false);
            });
            var clip = Tone(0.1f);
            Assert.Equal(0, device.Start(clip, 1f, loop: false));
            Assert.Equal(0, device.Start(clip, 0.5f, loop: true));
            // No voice was handed out, so 1 is an unknown number here and these calls must pass
            // without throwing.
            device.SetVolume(1, 0.2f);
            device.Stop(1);
            device.Update();
            Assert.True(device.IsSilent);
        });

        Assert.Equal(1, opens);
        Assert.Equal([RaylibAudioDevice.NoDeviceMessage], warnings);
    }

    [Fact]
    public void A_world_playing_through_the_real_device_goes_on_with_or_without_a_sound_card()
    {
        var warnings = CaptureWarnings(() =>
        {
            using var world = new World(new ManualClock(0.05));
            var audio = AudioSystem.For(world);
            var device = new RaylibAudioDevice();
            audio.Device = device;
            var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = Tone(0.1f);
            source.Play();
            source.PlayOneShot(source.Clip, 0.5f);
            // Six steps of 0.05 s add up to 0.3 s, past the end of the 0.1 s clip, so the source
            // must have finished whether or not anything was audible.
            world.Step(6);

            Assert.False(source.IsPlaying);
            // A looping source is still playing when the world shuts down, so the shutdown has to
            // cope with a live voice.
            source.Loop = true;
            source.Play();
            world.Step();
            world.Shutdown();
        });

        // Either the output opened, or the one warning explains the silence.
        Assert.True(warnings.Count <= 1, string.Join(" | ", warnings));
        Assert.All(warnings, w => Assert.Equal(RaylibAudioDevice.NoDeviceMessage, w));
    }

    [SkippableFact]
    public void An_opened_output_plays_overlapping_voices_loops_them_and_stops_them()
    {
        using var device = new RaylibAudioDevice();
        var clip = Tone(0.05f);
        var first = device.Start(clip, 1f, loop: true);
        // Silence is asked about after a Start, by which time the device has tried to open its
        // output.
        Skip.If(device.IsSilent, "No audio output on this machine.");

        var second = device.Start(clip, 0.5f, loop: false);
        Assert.NotEqual(0, first);
        Assert.NotEqual(first, second);
        Assert.True(device.IsPlaying(first));
        Assert.True(device.IsPlaying(second));

        // The output drains at its own pace (a sound server buffers ahead), so wait for the short one to end.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline keeps a voice that never ends from hanging the run; the assertion on the
        // second voice then fails instead.
        while (device.IsPlaying(second) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            device.Update();
        }

        // The clip lasts 0.05 s, so the first voice can still be playing only because it loops.
        Assert.True(device.IsPlaying(first));
        Assert.False(device.IsPlaying(second));

        device.SetVolume(first, 0.1f);
        device.Stop(first);
        Assert.False(device.IsPlaying(first));
    }

    [SkippableFact]
    public void Music_plays_from_its_file_until_its_samples_are_changed()
    {
        using var device = new RaylibAudioDevice();
        var music = AudioDecoder.Open("Music", File.ReadAllBytes(Repository.PathOf("game", "Assets", "_Resource", "Sounds", "Music.ogg")));
        var looping = device.Start(music, 1f, loop: true);
        Skip.If(device.IsSilent, "No audio output on this machine.");

        Assert.True(device.IsStreamed(looping));
        var once = device.Start(music, 0.5f, loop: false);
        Assert.True(device.IsStreamed(once));
        device.SetVolume(looping, 0.2f);
        device.SetPitch(looping, 1.5f);
        // About 0.1 s of regular updates must leave both streams running, although one had its
        // volume and pitch changed.
        for (var frame = 0; frame < 5; frame++)
        {
            Thread.Sleep(20);
            device.Update();
        }

        Assert.True(device.IsPlaying(looping));
        Assert.True(device.IsPlaying(once));
        device.Stop(once);
        Assert.False(device.IsPlaying(once));

        // Changed samples are what the clip sounds like now: they are uploaded, the file is not played.
        var samples = new float[music.Channels * 64];
        Assert.True(music.SetData(samples, 0));
        var changed = device.Start(music, 1f, loop: false);
        Assert.False(device.IsStreamed(changed));
        Assert.True(device.IsPlaying(changed));

        // A destroyed clip's stream ends with the next update.
        EngineObject.DestroyImmediate(music);
        device.Update();
        Assert.False(device.IsPlaying(looping));
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not -32768. Half scale is 16383.5
    /// and must round to 16384, where plain truncation would give 16383. Values beyond the range
    /// are clamped, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Float_samples_become_clamped_16_bit_pcm(float sample, short expected)
    {
        var pcm = new short[1];
        PcmUpload.ToPcm16([sample], pcm);
        Assert.Equal(expected, pcm[0]);
    }

    /// <summary>
    /// Filtering on the word "audio" keeps unrelated warnings out of the counts that the tests
    /// assert.
    /// </summary>
    private static List<string> CaptureWarnings(Action action) =>
        ConsoleCapture.Collect((channel, message) => channel == LogChannel.Warning && message.Contains("audio", StringComparison.OrdinalIgnoreCase), action);

    /// <summary>
    /// Makes a mono 440 Hz sine at a fifth of full volume; 0.1 s at 8000 Hz gives 800 samples.
    /// </summary>
    private static AudioClip Tone(float seconds)
    {
        const int Rate = 8000;
        var clip = AudioClip.Create("tone", (int)(Rate * seconds), 1, Rate);
        var samples = new float[clip.Samples];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.2f * MathF.Sin(i * 2f * MathF.PI * 440f / Rate);
        }

        clip.SetData(samples, 0);
        return clip;
    }
}
