using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PetHost.Engine.Raylib.Audio;

/// <summary>
/// Plays through Raylib's audio device, opened on the first sound. Without a usable output (no sound card,
/// a build machine) it says so once in the log and stays silent, and the game goes on. Each clip is
/// uploaded once as a Raylib sound; every voice is an alias of it, so one clip can overlap itself.
/// Raylib's audio is called from the thread that steps the world only.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    internal const string NoDeviceMessage = "No audio output device could be opened; the game runs without sound.";

    private readonly Func<(bool Ready, bool OpenedHere)> openDevice;
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = [];
    private DeviceState state;
    private bool openedHere;
    private int nextVoice;

    /// <summary>A device on Raylib's default audio output.</summary>
    public RaylibAudioDevice()
        : this(OpenRaylibAudio)
    {
    }

    /// <summary>A device that opens its output with openDevice (whether it is ready, and whether this call opened it).</summary>
    internal RaylibAudioDevice(Func<(bool Ready, bool OpenedHere)> openDevice)
    {
        this.openDevice = openDevice;
    }

    private enum DeviceState
    {
        Closed,
        Open,
        Silent,
    }

    /// <summary>Whether the device gave up on sound output (after a failed open or once disposed).</summary>
    public bool IsSilent => state == DeviceState.Silent;

    /// <inheritdoc/>
    public int Start(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!EnsureOpen() || !clip.IsAlive || clip.Samples == 0)
        {
            return 0;
        }

        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = PcmUpload.Upload(clip);
            if (!RL.IsSoundValid(sound))
            {
                EngineLog.LogWarning($"The sound \"{clip.Name}\" could not be prepared for playing; it stays silent.");
                return 0;
            }

            sounds.Add(clip, sound);
        }

        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(alias);
        var id = ++nextVoice;
        voices.Add(id, new Voice(clip, alias, loop));
        return id;
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            RL.SetSoundVolume(playing.Alias, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var playing))
        {
            RL.StopSound(playing.Alias);
            RL.UnloadSoundAlias(playing.Alias);
        }
    }

    /// <summary>Whether Raylib is playing a voice (a finished one is forgotten by the next update).</summary>
    internal bool IsPlaying(int voice) => voices.TryGetValue(voice, out var playing) && RL.IsSoundPlaying(playing.Alias);

    /// <inheritdoc/>
    public void Update()
    {
        if (state != DeviceState.Open)
        {
            return;
        }

        foreach (var (id, voice) in voices.ToArray())
        {
            if (RL.IsSoundPlaying(voice.Alias))
            {
                continue;
            }

            if (voice.Loop && voice.Clip.IsAlive)
            {
                RL.PlaySound(voice.Alias);
            }
            else
            {
                Stop(id);
            }
        }

        // Free the uploads of destroyed clips once nothing plays them.
        foreach (var (clip, sound) in sounds.ToArray())
        {
            if (!clip.IsAlive && !voices.Values.Any(v => ReferenceEquals(v.Clip, clip)))
            {
                RL.UnloadSound(sound);
                sounds.Remove(clip);
            }
        }
    }

    /// <summary>Stops everything, frees the uploaded sounds and closes the output if this device opened it.</summary>
    public void Dispose()
    {
        if (state == DeviceState.Open)
        {
            foreach (var id in voices.Keys.ToArray())
            {
                Stop(id);
            }

            foreach (var sound in sounds.Values)
            {
                RL.UnloadSound(sound);
            }

            sounds.Clear();
            if (openedHere)
            {
                RL.CloseAudioDevice();
            }
        }

        state = DeviceState.Silent;
    }

    private static (bool Ready, bool OpenedHere) OpenRaylibAudio()
    {
        // Another part of the process may already have opened it; then it is not ours to close.
        if (RL.IsAudioDeviceReady())
        {
            return (true, false);
        }

        AlsaMessages.Quiet();
        RL.InitAudioDevice();
        var ready = RL.IsAudioDeviceReady();
        return (ready, ready);
    }

    private bool EnsureOpen()
    {
        if (state == DeviceState.Closed)
        {
            var (ready, opened) = (false, false);
            try
            {
                (ready, opened) = openDevice();
            }
            catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
            {
                // No native audio library at all is one more way of having no sound output.
            }

            state = ready ? DeviceState.Open : DeviceState.Silent;
            openedHere = opened;
            if (!ready)
            {
                EngineLog.LogWarning(NoDeviceMessage);
            }
        }

        return state == DeviceState.Open;
    }

    private sealed record Voice(AudioClip Clip, Sound Alias, bool Loop);
}
