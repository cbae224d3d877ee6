/*
 * Drives an AudioSource through world steps of 0.1 s and checks both sides of it: what the source
 * reports (IsPlaying, TimeSamples) and what it told a RecordingAudioDevice to do. The device has
 * no clock and ends no voice by itself, so any voice that leaves its Playing set was stopped by
 * the engine. Voices are numbered from 1 in the order they start, and the tests rely on those
 * numbers to look up volumes and pitches. At 1000 Hz a step is worth 100 frames, from which the
 * expected positions follow.
 */
using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Audio;

/// <summary>A source on a world stepping 0.1 s a frame, playing one-second clips (1000 frames at 1000 Hz).</summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly TestWorld test = new(0.1);
    private readonly RecordingAudioDevice device = new();
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        // The recording device is put in place before the source exists, so no voice can start on
        // another device.
        AudioSystem.For(test.World).Device = device;
        source = test.World.CreateObject("Speaker").AddComponent<AudioSource>();
    }

    public void Dispose() => test.Dispose();

    [Fact]
    public void A_clip_plays_for_its_length_on_the_clock_then_stops_itself()
    {
        source.Clip = Clip("beep");
        source.Play();
        Assert.True(source.IsPlaying);

        test.Step(5);
        Assert.True(source.IsPlaying);
        // Five steps are at most 500 frames; the range leaves room for a clock that only begins to
        // count at the first step.
        Assert.InRange(source.TimeSamples, 400, 500);
        Assert.Equal([(1, "beep", false)], device.Started);
        Assert.Contains(1, device.Playing);

        var frames = test.PumpUntil(() => !source.IsPlaying);
        // Half of the one-second clip is left, so five more steps end it, or six if the clock
        // began a step late.
        Assert.InRange(frames, 5, 6);
        Assert.Equal(0, source.TimeSamples);
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_position_wraps_until_stopped()
    {
        source.Clip = Clip("music");
        source.Loop = true;
        source.Play();

        // 25 steps run 2500 frames through a clip of 1000, which wraps twice and leaves the
        // position near 500.
        test.Step(25);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.TimeSamples, 400, 600);
        // A single start across two wraps shows that looping is left to the device through the
        // flag and is not done by starting the clip again.
        var (voice, _, loop) = Assert.Single(device.Started);
        Assert.True(loop);
        Assert.Contains(voice, device.Playing);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void Play_delayed_waits_before_it_starts_and_play_again_restarts()
    {
        source.Clip = Clip("later");
        source.PlayDelayed(0.5f);

        // After 0.3 s of a 0.5 s delay the source already counts as playing, though its position
        // is 0 and the device has heard nothing.
        test.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        Assert.Empty(device.Started);

        // The sixth step passes the 0.5 s mark, so the clip has run for 200 frames at most.
        test.Step(3);
        Assert.Single(device.Started);
        Assert.InRange(source.TimeSamples, 1, 200);

        // Playing again while voice 1 is on replaces it: voice 2 starts, and it alone remains in
        // the playing set.
        source.Play();
        test.Step();
        Assert.Equal(2, device.Started.Count);
        Assert.Equal([2], device.Playing);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_end_on_their_own()
    {
        source.Volume = 0.5f;
        source.Clip = Clip("music", seconds: 3f);
        source.Play();
        source.PlayOneShot(Clip("click"), 0.5f);
        test.Step(3);
        source.PlayOneShot(Clip("click"));
        test.Step();

        Assert.Equal(3, device.Playing.Count);
        // Voice 1 is the clip at the source's volume, 0.5. The one-shots multiply their own scale
        // into it: voice 2 gets 0.5 * 0.5 = 0.25, and voice 3, with no scale given, stays at 0.5.
        Assert.Equal(0.5f, device.Volumes[1], 4);
        Assert.Equal(0.25f, device.Volumes[2], 4);
        Assert.Equal(0.5f, device.Volumes[3], 4);

        // The first click has now had 12 steps, more than its one second, while the second has had
        // 9 and is still on. Three steps later that one is over too, and the three-second clip is
        // only halfway.
        test.Step(8);
        Assert.Equal([1, 3], device.Playing.Order());
        test.Step(3);
        Assert.Equal([1], device.Playing);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.Empty(device.Playing);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_missing_empty_or_destroyed_clip_plays_silently()
    {
        // No clip has been set at this point, so both calls have nothing to play and must not
        // leave the source marked as playing.
        source.Play();
        source.PlayDelayed(1f);
        source.PlayOneShot(null);
        source.PlayOneShot(AudioClip.Create("empty", 0, 1, 1000));
        var destroyed = Clip("gone");
        EngineObject.DestroyImmediate(destroyed);
        source.PlayOneShot(destroyed);
        test.Step(2);

        Assert.False(source.IsPlaying);
        Assert.Empty(device.Started);
    }

    [Fact]
    public void A_clip_destroyed_while_playing_stops_it()
    {
        var clip = Clip("beep");
        source.Clip = clip;
        source.Play();
        test.Step(2);
        // The source still refers to the clip, so the next step has to notice the destruction and
        // stop the voice.
        EngineObject.DestroyImmediate(clip);
        test.Step();

        Assert.False(source.IsPlaying);
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void Mute_silences_without_stopping_and_disabling_the_object_stops()
    {
        source.Clip = Clip("beep");
        source.Volume = 0.8f;
        source.Play();
        test.Step();
        Assert.Equal(0.8f, device.Volumes[1], 4);

        source.Mute = true;
        test.Step();
        // The voice is kept at volume 0 instead of being stopped, so the clip's time goes on and
        // unmuting could carry on from there.
        Assert.Equal(0f, device.Volumes[1]);
        Assert.True(source.IsPlaying);

        // Disabling takes effect at once, with no step in between, and a Play on the disabled
        // object is ignored.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Playing);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The source is 2 units from the camera and the minimum distance is 0.5, so the logarithmic
    /// gain is 0.5 / 2 = 0.25. The blend runs from unattenuated to that gain: at 0.5 the volume is
    /// halfway between 1 and 0.25, which is 0.625.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.25f)]
    [InlineData(0.5f, 0.625f)]
    public void A_spatial_source_is_attenuated_by_its_distance_to_the_main_camera(float blend, float expected)
    {
        var camera = test.World.CreateObject("Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1f, 0f, 0f);
        source.Transform.Position = new Vector3(1f, 2f, 0f);
        source.SpatialBlend = blend;
        source.RolloffMode = AudioRolloffMode.Logarithmic;
        source.MinDistance = 0.5f;
        source.MaxDistance = 15f;
        source.Clip = Clip("step");
        source.Play();
        test.Step();

        Assert.Equal(expected, device.Volumes[1], 4);

        // Moving away carries on into the volume; without a listener the sound is unattenuated.
        source.Transform.Position = new Vector3(1f, 30f, 0f);
        test.Step();
        // A distance of 30 lies beyond the maximum of 15, so the gain is held at 0.5 / 15 = 1/30
        // and is then blended as before.
        Assert.Equal(AudioRolloff.Blend(blend, 1f / 30f), device.Volumes[1], 4);
        EngineObject.DestroyImmediate(camera);
        test.Step();
        Assert.Equal(1f, device.Volumes[1], 4);
    }

    /// <summary>
    /// The distance is first held between 0.5 and 15. Logarithmic gain is minimum over distance, so
    /// 5 gives 0.1, and from 15 outwards it stays at 1/30 without reaching silence. Linear gain
    /// falls evenly to 0 at the maximum: 7.75 is the midpoint of the range and gives (15 - 7.75) /
    /// 14.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 15f, 1f / 30f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 1f / 30f)]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 7.75f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 15f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 40f, 0f)]
    public void Roll_off_gives_full_volume_inside_the_minimum_and_falls_to_the_maximum(
        AudioRolloffMode mode, float distance, float expected) =>
        Assert.Equal(expected, AudioRolloff.Gain(mode, distance, 0.5f, 15f), 5);

    [Fact]
    public void A_copy_keeps_the_settings_but_not_what_plays_and_plays_on_its_own()
    {
        var clip = Clip("beep");
        source.Clip = clip;
        source.Volume = 0.3f;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 0.5f;
        source.MaxDistance = 15f;
        source.Play();
        source.PlayOneShot(Clip("click"));
        test.Step();

        // The copy is made while the original has a clip and a one-shot running, so an IsPlaying
        // of false shows that the running state was left behind.
        var copy = EngineObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.Same(clip, copy.Clip);
        Assert.Equal((0.3f, true, 1f, AudioRolloffMode.Linear, 0.5f, 15f),
            (copy.Volume, copy.Loop, copy.SpatialBlend, copy.RolloffMode, copy.MinDistance, copy.MaxDistance));
        Assert.False(copy.IsPlaying);

        source.Stop();
        copy.Play();
        // 15 steps are longer than the one-second clip, so the copy still plays only because its
        // Loop setting came along.
        test.Step(15);
        Assert.True(copy.IsPlaying);
        Assert.False(source.IsPlaying);
        // The three starts are the original's clip, its one-shot and the copy's clip.
        Assert.Equal(3, device.Started.Count);
    }

    [Fact]
    public void Quitting_closes_the_device()
    {
        source.Clip = Clip("beep");
        source.Play();
        test.Step();
        test.World.RequestQuit();
        Assert.True(device.Disposed);
        // After quitting, the audio system holds a silent device in place of the disposed one, so
        // later calls do not reach a closed device.
        Assert.IsType<SilentAudioDevice>(AudioSystem.For(test.World).Device);
    }

    [Fact]
    public void Pitch_runs_the_clips_time_faster_and_tells_the_device()
    {
        source.Clip = Clip("voice", 2f);
        source.Pitch = 2f;
        source.Play();

        // At pitch 2 a step covers 200 frames, so three steps reach 600 at most. The two-second
        // clip lasts 10 steps instead of 20, which leaves about 7.
        test.Step(3);
        Assert.InRange(source.TimeSamples, 400, 600);
        Assert.Equal(2f, device.Pitches[1]);
        var frames = test.PumpUntil(() => !source.IsPlaying);
        Assert.InRange(frames, 7, 9);

        // Zero is raised to the lowest pitch, 0.1, so the clip's time cannot stand still.
        source.Pitch = 0f;
        Assert.Equal(0.1f, source.Pitch);
    }

    [Fact]
    public void The_spectrum_is_read_from_the_clip_at_the_play_position()
    {
        // A second of silence, then two seconds of a full-scale sine in bin 16 of a 2,048-sample block.
        const int rate = 1000;
        var clip = AudioClip.Create("tone", 3 * rate, 1, rate);
        var tone = new float[2 * rate];
        for (var i = 0; i < tone.Length; i++)
        {
            // 16 full cycles fit in 2048 samples, which puts the whole tone into bin 16 with no
            // spread to its neighbours.
            tone[i] = MathF.Sin(2 * MathF.PI * 16 * i / 2048f);
        }

        clip.SetData(tone, rate);
        var bins = new float[1024];
        source.Clip = clip;

        // A source that is not playing fills the buffer with zeros instead of failing.
        source.GetSpectrumData(bins, 0, FFTWindow.Rectangular);
        Assert.All(bins, b => Assert.Equal(0f, b));

        source.Play();
        // The position is near 800, inside the silent second. The result is zero although the tone
        // starts 200 frames later, so the block must reach back from the play position and not
        // ahead of it.
        test.Step(8);
        source.GetSpectrumData(bins, 0, FFTWindow.Rectangular);
        Assert.All(bins, b => Assert.Equal(0f, b, 5));

        // Near the end the block is almost all tone: its bin reads close to 1, the rest far less.
        test.Step(20);
        // Near position 2800 the 2048-sample block begins around 750, so roughly 250 samples of it
        // are silence. That keeps the peak somewhat below 1 and leaks a little into other bins,
        // hence the loose limits.
        source.GetSpectrumData(bins, 0, FFTWindow.Rectangular);
        Assert.Equal(16, Array.IndexOf(bins, bins.Max()));
        Assert.InRange(bins[16], 0.8f, 1.01f);
        Assert.True(bins.Where((_, k) => Math.Abs(k - 16) > 3).All(b => b < 0.2f));
        Assert.Throws<ArgumentException>(() => source.GetSpectrumData(new float[1000], 0, FFTWindow.Rectangular));
    }

    /// <summary>
    /// A mono clip at 1000 Hz, so its length in frames is 1000 times the seconds. It stays silent,
    /// as these tests look only at timing and at the calls made to the device.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) =>
        AudioClip.Create(name, (int)(1000 * seconds), 1, 1000);
}
