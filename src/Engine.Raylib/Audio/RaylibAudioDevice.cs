using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PetHost.Engine.Raylib.Audio;

/// <summary>
/// Plays through Raylib's audio device, opened on the first sound. Without a usable output (no sound card,
/// a build machine) it says so once in the log and stays silent, and the game goes on. Each clip is
/// uploaded as a Raylib sound when first played and again when its samples changed since; every voice is an
/// alias of an upload, so one clip can overlap itself, and an outdated upload is freed once its voices end.
/// A streamed clip (music loaded from OGG Vorbis) plays from its file instead, through a music stream per voice.
/// Raylib's audio is called from the thread that steps the world only.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    internal const string NoDeviceMessage = "No audio output device could be opened; the game runs without sound.";

    private readonly Func<(bool Ready, bool OpenedHere)> openDevice;
    private readonly Dictionary<AudioClip, Upload> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> outdated = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly StreamedVoices streamed = new();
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

        if (StreamedVoices.Streams(clip))
        {
            return StartStreamed(clip, volume, loop);
        }

        if (!sounds.TryGetValue(clip, out var upload) || upload.Version != clip.DataVersion)
        {
            if (upload is not null)
            {
                // Voices still playing the old samples keep them until they end.
                outdated.Add(upload.Sound);
                sounds.Remove(clip);
            }

            var sound = PcmUpload.Upload(clip);
            if (!RL.IsSoundValid(sound))
            {
                EngineLog.LogWarning($"The sound \"{clip.Name}\" could not be prepared for playing; it stays silent.");
                return 0;
            }

            upload = new Upload(sound, clip.DataVersion);
            sounds.Add(clip, upload);
        }

        var alias = RL.LoadSoundAlias(upload.Sound);
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(alias);
        var id = ++nextVoice;
        voices.Add(id, new Voice(clip, upload.Sound, alias, loop));
        return id;
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            RL.SetSoundVolume(playing.Alias, Math.Clamp(volume, 0f, 1f));
        }
        else
        {
            streamed.SetVolume(voice, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <inheritdoc/>
    public void SetPitch(int voice, float pitch)
    {
        if (pitch <= 0f)
        {
            return;
        }

        if (voices.TryGetValue(voice, out var playing))
        {
            RL.SetSoundPitch(playing.Alias, pitch);
        }
        else
        {
            streamed.SetPitch(voice, pitch);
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
        else
        {
            streamed.Stop(voice);
        }
    }

    /// <summary>Whether Raylib is playing a voice (a finished one is forgotten by the next update).</summary>
    internal bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var playing) ? RL.IsSoundPlaying(playing.Alias) : streamed.IsPlaying(voice);

    /// <summary>Whether a voice plays from its clip's compressed file rather than from uploaded samples.</summary>
    internal bool IsStreamed(int voice) => streamed.Contains(voice);

    /// <inheritdoc/>
    public void Update()
    {
        if (state != DeviceState.Open)
        {
            return;
        }

        streamed.Update();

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
        foreach (var (clip, upload) in sounds.ToArray())
        {
            if (!clip.IsAlive && !voices.Values.Any(v => ReferenceEquals(v.Clip, clip)))
            {
                RL.UnloadSound(upload.Sound);
                sounds.Remove(clip);
            }
        }

        for (var i = outdated.Count - 1; i >= 0; i--)
        {
            var sound = outdated[i];
            if (!voices.Values.Any(v => v.Source.Stream.Buffer == sound.Stream.Buffer))
            {
                RL.UnloadSound(sound);
                outdated.RemoveAt(i);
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

            streamed.Dispose();

            foreach (var upload in sounds.Values)
            {
                RL.UnloadSound(upload.Sound);
            }

            foreach (var sound in outdated)
            {
                RL.UnloadSound(sound);
            }

            sounds.Clear();
            outdated.Clear();
            if (openedHere)
            {
                RL.CloseAudioDevice();
            }
        }

        state = DeviceState.Silent;
    }

    private int StartStreamed(AudioClip clip, float volume, bool loop)
    {
        var id = nextVoice + 1;
        if (!streamed.Start(id, clip, Math.Clamp(volume, 0f, 1f), loop))
        {
            EngineLog.LogWarning($"The sound \"{clip.Name}\" could not be opened for streaming; it stays silent.");
            return 0;
        }

        nextVoice = id;
        return id;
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

    private sealed record Voice(AudioClip Clip, Sound Source, Sound Alias, bool Loop);

    /// <summary>A clip's samples as uploaded, and the clip's data version they were taken at.</summary>
    private sealed record Upload(Sound Sound, int Version);
}
