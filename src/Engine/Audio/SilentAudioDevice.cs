using PetHost.Engine.Assets;

namespace PetHost.Engine.Audio;

/// <summary>The device of a world without sound output (headless runs, tests, no sound card): it plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <inheritdoc/>
    public int Start(AudioClip clip, float volume, bool loop) => 0;

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
    }

    /// <inheritdoc/>
    public void Update()
    {
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
