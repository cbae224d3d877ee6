/*
 * Stands in for a real audio device by writing down the calls it gets, so that tests can compare
 * them with what a source should have asked for. It plays nothing and keeps no time: a voice stays
 * in Playing until Stop is called for it.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Audio;

namespace PetHost.Engine.Tests.Audio;

/// <summary>A device that remembers what it was told: started voices, their last volume, and which are still on.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    private int nextVoice;

    public List<(int Voice, string Clip, bool Loop)> Started { get; } = [];

    public Dictionary<int, float> Volumes { get; } = [];

    public HashSet<int> Playing { get; } = [];

    public Dictionary<int, float> Pitches { get; } = [];

    public bool Disposed { get; private set; }

    public int Start(AudioClip clip, float volume, bool loop)
    {
        // Numbers begin at 1 and are not used again, so a test can tell a restarted clip from the
        // voice it replaced.
        var voice = ++nextVoice;
        Started.Add((voice, clip.Name, loop));
        Volumes[voice] = volume;
        Playing.Add(voice);
        return voice;
    }

    public void SetVolume(int voice, float volume)
    {
        // A change sent to a stopped voice is dropped, so Volumes keeps the last value the voice
        // had while it was on.
        if (Playing.Contains(voice))
        {
            Volumes[voice] = volume;
        }
    }

    public void SetPitch(int voice, float pitch) => Pitches[voice] = pitch;

    public void Stop(int voice) => Playing.Remove(voice);

    public void Update()
    {
    }

    public void Dispose() => Disposed = true;
}
