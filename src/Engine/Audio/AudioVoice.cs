using PetHost.Engine.Assets;

namespace PetHost.Engine.Audio;

/// <summary>One clip playing (or waiting to play) on a source, timed on the world's clock.</summary>
internal sealed class AudioVoice(AudioClip clip, float volumeScale, bool loop, double delay)
{
    public AudioClip Clip { get; } = clip;

    public float VolumeScale { get; } = volumeScale;

    public bool Loop { get; } = loop;

    /// <summary>Seconds left before it starts; it starts on the first frame step after this reaches 0.</summary>
    public double Delay { get; set; } = delay;

    /// <summary>Seconds played since it started (wrapped around the clip's length when looping).</summary>
    public double Elapsed { get; set; }

    /// <summary>Whether the device was told to start it.</summary>
    public bool Started { get; set; }

    /// <summary>The frame it was queued in; that frame's time does not count towards it.</summary>
    public int QueuedFrame { get; init; }

    /// <summary>The device it was started on.</summary>
    public IAudioDevice? Device { get; set; }

    /// <summary>The playback rate the device was last told (1 until told otherwise).</summary>
    public float DevicePitch { get; set; } = 1f;

    /// <summary>The device's voice id (0 when the device plays nothing).</summary>
    public int DeviceVoice { get; set; }
}
