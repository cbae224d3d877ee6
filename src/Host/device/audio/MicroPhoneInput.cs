using System.Collections;
using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Routines;

namespace LuaFramework;

/// <summary>
/// Records up to ten seconds from the default microphone, saves the recording as a 16-bit WAV file in the
/// persistent data folder and plays it back (from the file when the recording is not in memory, as after a
/// restart). One instance serves the game (<see cref="getInstance"/>).
/// </summary>
public sealed class MicroPhoneInput : Behaviour
{
    /// <summary>Declared recording limit in seconds; the capture itself holds <see cref="CaptureSeconds"/>.</summary>
    public const int RECORD_TIME = 20;

    private const int CaptureSeconds = 10;
    private const int CaptureFrequency = 44100;

    private static readonly WorldSlot<Shared> SharedSlot = new();

    /// <summary>The current recording; none before the first one in this run.</summary>
    public AudioClip? audioClip;

    /// <summary>Whether a recording was started and not stopped yet.</summary>
    public bool isRecording;

    /// <summary>The player used for playback, found on this object on first use.</summary>
    public AudioSource? _audio;

    private string _saveFilePath = "pelk_microPhoneInput.wav";

    /// <summary>The instance <see cref="getInstance"/> returns (one per host).</summary>
    public static MicroPhoneInput? m_instance
    {
        get => State.Instance is { IsAlive: true } live ? live : null;
        set => State.Instance = value;
    }

    /// <summary>The microphone names read by the last <see cref="GetMicLength"/>.</summary>
    public static string[] micArray
    {
        get => State.Devices;
        set => State.Devices = value ?? [];
    }

    /// <summary>The playback player: the one on this object, looked up on first use; setting it does nothing.</summary>
    public AudioSource? audio
    {
        get
        {
            if (_audio is not { IsAlive: true })
            {
                _audio = SceneObject.GetComponent<AudioSource>();
            }

            return _audio;
        }

        set
        {
        }
    }

    private static Shared State => SharedSlot.GetOrCreate(static () => new Shared());

    /// <summary>The live instance, else a new one on a new "MicObj" object (which has no player of its own).</summary>
    public static MicroPhoneInput getInstance()
    {
        if (m_instance is { } live)
        {
            return live;
        }

        GetMicLength();
        var created = new SceneObject("MicObj").AddComponent<MicroPhoneInput>();
        m_instance = created;
        return created;
    }

    /// <summary>Reads the microphone names into <see cref="micArray"/>; false (logged) when there is none.</summary>
    public static bool GetMicLength()
    {
        micArray = Microphone.Devices;
        if (micArray.Length == 0)
        {
            EngineLog.Log("Microphone.devices is null");
            return false;
        }

        return true;
    }

    /// <summary>Starts a capture of at most ten seconds at 44,100 Hz; without a microphone only the flag is set.</summary>
    public void StartRecord()
    {
        isRecording = true;
        if (!HasMicrophone())
        {
            return;
        }

        audioClip = Microphone.Start(null, false, CaptureSeconds, CaptureFrequency);
        EngineLog.Log("StartRecord");
    }

    /// <summary>Ends the capture, keeps what was captured as <see cref="audioClip"/> and saves it as the WAV file.</summary>
    public void StopRecord()
    {
        EngineLog.Log("read StopRecord");
        if (!isRecording)
        {
            return;
        }

        isRecording = false;
        if (!HasMicrophone())
        {
            return;
        }

        var capture = audioClip is { IsAlive: true } live ? live : null;
        if (capture is not null)
        {
            audioClip = Trim(capture);
        }

        Microphone.End(null);
        if (capture is not null)
        {
            // The trimmed copy replaces the ten-second buffer, which nothing else holds.
            EngineObject.Destroy(capture);
            Save(audioClip!);
        }

        EngineLog.Log("excute StopRecord");
    }

    /// <summary>Plays the recording, or the saved file when there is none in memory.</summary>
    public void PlayRecord()
    {
        if (audioClip is not { IsAlive: true })
        {
            PlayAudioFromFile();
            return;
        }

        EngineLog.Log("MicroPhoneInput.PlayRecord");
        if (audio is { } player)
        {
            Play(player, audioClip);
        }
    }

    /// <summary>The saved file's length in seconds (the file's clip is set on the player), or -1 when it cannot be read.</summary>
    public float GetAudioFromFileLenth()
    {
        try
        {
            var clip = WavFile.Load(GetSaveFilePath());
            if (audio is { } player)
            {
                player.Clip = clip;
            }

            return clip.Length;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.LogWarning("GetAudioFromFileLenth:" + exception.Message);
            return -1f;
        }
    }

    /// <summary>The saved file: the persistent data folder + "/" + its name.</summary>
    public string GetSaveFilePath() => DeviceProfile.Current.PersistentDataPath + "/" + _saveFilePath;

    /// <summary>Waits ten seconds, then stops the recording (nothing starts it by itself).</summary>
    public IEnumerator TimeDown()
    {
        EngineLog.Log("IEnumerator TimeDown()");
        yield return new WaitSeconds(CaptureSeconds);
        StopRecord();
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        m_instance ??= this;
    }

    private static bool HasMicrophone() => Microphone.Devices.Length > 0;

    /// <summary>
    /// The captured part of the clip. A capture that filled its whole buffer has already stopped and reports
    /// position 0; it keeps the whole buffer, not nothing, so holding the button to the end still records.
    /// </summary>
    private static AudioClip Trim(AudioClip capture)
    {
        var filled = !Microphone.IsRecording(null);
        var samples = filled ? capture.Samples : Math.Clamp(Microphone.GetPosition(null), 0, capture.Samples);
        var data = new float[samples * capture.Channels];
        if (samples > 0)
        {
            capture.GetData(data, 0);
        }

        var clip = AudioClip.Create(capture.Name, samples, capture.Channels, capture.Frequency);
        if (samples > 0)
        {
            clip.SetData(data, 0);
        }

        return clip;
    }

    private static void Play(AudioSource player, AudioClip clip)
    {
        player.Clip = clip;
        player.Mute = false;
        player.Loop = false;
        player.Play();
    }

    private void Save(AudioClip clip)
    {
        try
        {
            WavFile.Save(clip, GetSaveFilePath());
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.LogWarning($"MicroPhoneInput could not save the recording: {exception.Message}");
        }
    }

    private void PlayAudioFromFile()
    {
        try
        {
            var clip = WavFile.Load(GetSaveFilePath());
            if (audio is not { } player)
            {
                EngineLog.LogWarning("MicroPhoneInput.PlayAudioFromFile() audio is null");
                return;
            }

            Play(player, clip);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.LogWarning($"MicroPhoneInput could not play the saved recording: {exception.Message}");
        }
    }

    /// <summary>What the class shares, kept per host.</summary>
    private sealed class Shared
    {
        public MicroPhoneInput? Instance { get; set; }

        public string[] Devices { get; set; } = [];
    }
}
