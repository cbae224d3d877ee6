using System.Diagnostics.CodeAnalysis;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one clip at a time through <see cref="Play"/>, plus any number of
/// overlapping one-shots. Timing is kept here on the world's clock; the world's <see cref="AudioSystem"/>
/// device makes the sound. A missing or destroyed clip plays silently, without an error.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Settings are stored fields so instantiated copies, templates and scenes keep them.
    [PersistentField]
    private AudioClip? clip;
    [PersistentField]
    private float volume = 1f;
    [PersistentField]
    private bool loop;
    [PersistentField]
    private bool mute;
    [PersistentField]
    private float spatialBlend;
    [PersistentField]
    private AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    [PersistentField]
    private float minDistance = 1f;
    [PersistentField]
    private float maxDistance = 500f;
    [PersistentField]
    private float pitch = 1f;

    private readonly List<AudioVoice> oneShots = [];
    private float[] spectrumBlock = [];
    private float[] spectrumFrames = [];
    private AudioVoice? main;
    private AudioSystem? system;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (!ReferenceEquals(clip, value))
            {
                StopMain();
                clip = value;
            }
        }
    }

    /// <summary>Volume from 0 to 1 (values outside are clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped (one-shots never loop).</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Silences the source without stopping its timing.</summary>
    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>0 plays at full volume everywhere; 1 is fully attenuated by the distance to the listener (the main camera).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How the volume falls off between <see cref="MinDistance"/> and <see cref="MaxDistance"/>.</summary>
    public AudioRolloffMode RolloffMode
    {
        get => rolloffMode;
        set => rolloffMode = value;
    }

    /// <summary>Within this distance the source plays at full volume (at least 0).</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = MathF.Max(0f, value);
    }

    /// <summary>Beyond this distance the source gets no quieter (logarithmic) or is silent (linear).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = MathF.Max(0f, value);
    }

    /// <summary>
    /// Playback rate: 1 normal, 2 an octave higher and twice as fast, 0.5 an octave lower (clamped to
    /// 0.1..3). It changes how fast the clip's time runs, so positions and lengths follow it.
    /// </summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 3f);
    }

    /// <summary>Whether the clip or a one-shot is playing or waiting for its delay.</summary>
    public bool IsPlaying => main is not null || oneShots.Count > 0;

    /// <summary>Playback position of the clip in seconds (0 when it is not playing or still waiting).</summary>
    public float Time => main is { Started: true } voice ? (float)voice.Elapsed : 0f;

    /// <summary>Playback position of the clip in sample frames (0 when it is not playing or still waiting).</summary>
    public int TimeSamples => main is { Started: true } voice
        ? Math.Min((int)(voice.Elapsed * voice.Clip.Frequency), Math.Max(voice.Clip.Samples - 1, 0))
        : 0;

    internal bool HasVoices => IsPlaying;

    /// <summary>Plays the clip from the start, stopping it first if it was playing.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip from the start after delay seconds of the world's clock.</summary>
    public void PlayDelayed(float delay)
    {
        StopMain();
        // Like a sound on a switched-off object, a disabled source stays silent.
        if (!IsActiveAndEnabled || !IsPlayable(clip))
        {
            return;
        }

        main = Queue(clip, 1f, loop, float.IsFinite(delay) ? Math.Max(delay, 0f) : 0f);
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at volumeScale times its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || !IsPlayable(oneShot))
        {
            return;
        }

        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f);
        oneShots.Add(Queue(oneShot, scale, looping: false, delay: 0d));
    }

    /// <summary>
    /// Fills <paramref name="samples"/> (a power of two from 64 to 8192 long) with the magnitude spectrum of
    /// what the clip plays now: the <c>2 × samples.Length</c> frames of <paramref name="channel"/> just before the
    /// play position, through <paramref name="window"/>, bin k covering k × frequency / (2 × length) Hz, a
    /// full-scale sine reading 1. It reads the clip, not the device, so it works without sound output;
    /// all zeros when nothing plays.
    /// </summary>
    /// <exception cref="ArgumentException">The length is not a power of two from 64 to 8192, or the channel is negative.</exception>
    public void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length is < 64 or > 8192 || !System.Numerics.BitOperations.IsPow2(samples.Length))
        {
            throw new ArgumentException($"The spectrum length must be a power of two from 64 to 8192, not {samples.Length}.", nameof(samples));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(channel);
        var size = samples.Length * 2;
        if (spectrumBlock.Length != size)
        {
            spectrumBlock = new float[size];
        }

        Array.Clear(spectrumBlock);
        if (main is { Started: true } voice && IsPlayable(voice.Clip) && channel < voice.Clip.Channels)
        {
            var needed = spectrumBlock.Length * voice.Clip.Channels;
            if (spectrumFrames.Length < needed)
            {
                spectrumFrames = new float[needed];
            }

            ReadChannelBefore(voice.Clip, channel, TimeSamples, spectrumBlock, spectrumFrames);
        }

        SpectrumAnalyzer.For(size).Analyze(spectrumBlock, window, samples);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var voice in oneShots)
        {
            StopVoice(voice);
        }

        oneShots.Clear();
    }

    /// <summary>Moves every voice on by delta seconds, starting due ones and ending finished ones.</summary>
    internal void Advance(float delta, float gain, IAudioDevice device)
    {
        var frame = system?.FrameCount ?? -1;
        var volumeNow = mute ? 0f : volume * gain;
        if (main is { } voice && !AdvanceVoice(voice, delta, volumeNow, pitch, frame, device))
        {
            main = null;
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!AdvanceVoice(oneShots[i], delta, volumeNow, pitch, frame, device))
            {
                oneShots.RemoveAt(i);
            }
        }
    }

    /// <summary>Drops the device's voice ids when the device goes away; timing goes on silently.</summary>
    internal void ForgetDeviceVoices()
    {
        if (main is not null)
        {
            main.DeviceVoice = 0;
        }

        foreach (var voice in oneShots)
        {
            voice.DeviceVoice = 0;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        system = AudioSystem.For(SceneObject.World);
        system.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        Stop();
        system?.Unregister(this);
    }

    /// <summary>Copies one channel of the frames just before <paramref name="end"/> into block; frames before the clip's start stay 0.</summary>
    private static void ReadChannelBefore(AudioClip source, int channel, int end, float[] block, float[] scratch)
    {
        var first = Math.Max(0, end - block.Length);
        var count = end - first;
        if (count <= 0)
        {
            return;
        }

        var channels = source.Channels;
        var frames = scratch.AsSpan(0, count * channels);
        source.GetData(frames, first);
        var offset = block.Length - count;
        for (var i = 0; i < count; i++)
        {
            block[offset + i] = frames[(i * channels) + channel];
        }
    }

    private static bool IsPlayable([NotNullWhen(true)] AudioClip? candidate) =>
        candidate is { IsAlive: true, Samples: > 0, Frequency: > 0 };

    /// <summary>Advances one voice; false once it has finished (its device voice is then stopped).</summary>
    private static bool AdvanceVoice(AudioVoice voice, float delta, float volumeNow, float pitch, int frame, IAudioDevice device)
    {
        if (!IsPlayable(voice.Clip))
        {
            StopVoice(voice);
            return false;
        }

        // The frame that queued a voice has already spent its time before the call.
        var step = voice.QueuedFrame == frame ? 0d : delta;
        if (!voice.Started)
        {
            voice.Delay -= step;
            if (voice.Delay > 1e-9)
            {
                return true;
            }

            voice.Started = true;
            voice.Elapsed = -voice.Delay;
            voice.Device = device;
            voice.DeviceVoice = device.Start(voice.Clip, volumeNow * voice.VolumeScale, voice.Loop);
            voice.Elapsed *= pitch;
        }
        else
        {
            voice.Elapsed += step * pitch;
        }

        if (voice.DevicePitch != pitch)
        {
            device.SetPitch(voice.DeviceVoice, pitch);
            voice.DevicePitch = pitch;
        }

        var length = (double)voice.Clip.Samples / voice.Clip.Frequency;
        if (voice.Elapsed >= length)
        {
            if (!voice.Loop)
            {
                StopVoice(voice);
                return false;
            }

            voice.Elapsed %= length;
        }

        device.SetVolume(voice.DeviceVoice, volumeNow * voice.VolumeScale);
        return true;
    }

    private AudioVoice Queue(AudioClip queued, float volumeScale, bool looping, double delay) =>
        new(queued, volumeScale, looping, delay) { QueuedFrame = system?.FrameCount ?? -1 };

    private static void StopVoice(AudioVoice voice)
    {
        if (voice.Started && voice.DeviceVoice != 0)
        {
            voice.Device?.Stop(voice.DeviceVoice);
        }

        voice.DeviceVoice = 0;
    }

    private void StopMain()
    {
        if (main is not null)
        {
            StopVoice(main);
            main = null;
        }
    }
}
