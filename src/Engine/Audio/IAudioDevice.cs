using PetHost.Engine.Assets;

namespace PetHost.Engine.Audio;

/// <summary>
/// The sound output a world plays through. The engine keeps every source's state and timing and only tells
/// the device what to start, how loud it is and when it stops. All calls come from the thread that steps the world.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Starts clip from its beginning at volume (0..1); returns a voice id, or 0 when nothing plays.</summary>
    int Start(AudioClip clip, float volume, bool loop);

    /// <summary>Changes the volume (0..1) of a started voice; unknown ids are ignored.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>
    /// Changes the playback rate of a started voice (1 normal, 2 an octave up and twice as fast); unknown ids
    /// are ignored. Devices that cannot change the rate play at the normal one.
    /// </summary>
    void SetPitch(int voice, float pitch)
    {
    }

    /// <summary>Stops a started voice; unknown or finished ids are ignored.</summary>
    void Stop(int voice);

    /// <summary>Runs once a frame after the sources were advanced (restarts loops, frees finished voices).</summary>
    void Update();
}
