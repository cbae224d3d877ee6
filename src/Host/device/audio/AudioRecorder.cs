using PetHost.Engine.Assets;
using PetHost.Engine.Audio;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// Records voice by level: armed by <see cref="StartRecording"/>, it keeps audio from the moment the input gets
/// louder than <see cref="noiseMin"/> and stops by itself after a pause, handing the kept audio to
/// <see cref="OnRecordingEnd"/>. The live capture plays on the player on the same object, whose position tells
/// how far the capture has got and whose spectrum gives the level.
/// </summary>
public sealed class AudioRecorder : Behaviour
{
    /// <summary>How long <see cref="StartRecording"/> waits, across frames, for the first captured sample.</summary>
    public const float FirstSampleTimeout = 2f;

    private const int SpectrumBins = 1024;
    private const float PauseSeconds = 2f;

    /// <summary>Level above which the input counts as voice.</summary>
    public float noiseMin = 0.1f;

    /// <summary>The wanted sample rate.</summary>
    public int frequency = 44100;

    /// <summary>Length of the capture buffer in seconds; the capture stops when it is full.</summary>
    public int timeForRecording = 600;

    /// <summary>How far (in seconds from its start) the capture must be before a pause may end the recording.</summary>
    public float timeForSilence = 2f;

    /// <summary>Raised when capture has begun.</summary>
    public AudioRecorderEvent OnRecordingStart = new();

    /// <summary>Raised with the kept audio when a recording ends.</summary>
    public AudioRecorderClipEvent OnRecordingEnd = new();

    private readonly float[] _clipSampleData = new float[SpectrumBins];
    private AudioSource? _sourceRecording;
    private RecordingState _state = RecordingState.Stop;
    private float _time;
    private int _frequency = 16000;
    private int _startSample;
    private string _micName = string.Empty;
    private float preparedFor;

    /// <summary>Where the recorder is.</summary>
    public RecordingState State => _state;

    /// <summary>The level of the current frame.</summary>
    public float currentFrameAverage { get; private set; }

    /// <summary>The sample rate in use (set by <see cref="StartRecording"/>).</summary>
    public int Frequency => _frequency;

    /// <summary>
    /// Arms the recorder on the first microphone; false (with the warning "Microphone was not find") when there
    /// is none or it cannot capture. The wait for the first captured sample runs across frames and gives up after
    /// <see cref="FirstSampleTimeout"/> seconds with the same warning, rather than freezing the game on a silent device.
    /// </summary>
    public bool StartRecording()
    {
        var devices = Microphone.Devices;
        if (devices.Length == 0)
        {
            EngineLog.LogWarning("Microphone was not find");
            return false;
        }

        _micName = devices[0];
        _state = RecordingState.Prepare;
        Microphone.GetDeviceCaps(_micName, out var min, out var max);
        // A device that reports no range takes any rate, so the wanted one is used as it is.
        _frequency = min == 0 && max == 0 ? frequency : Math.Clamp(frequency, Math.Max(min, 100), Math.Max(max, 100));
        var capture = Microphone.Start(_micName, false, timeForRecording, _frequency);
        if (capture is null)
        {
            _state = RecordingState.Stop;
            EngineLog.LogWarning("Microphone was not find");
            return false;
        }

        var player = Player();
        player.Clip = capture;
        preparedFor = 0f;
        if (Microphone.GetPosition(_micName) >= 1)
        {
            BeginListening();
        }

        return true;
    }

    /// <summary>Ends the recording: the audio from where voice began to a second before now goes to <see cref="OnRecordingEnd"/>.</summary>
    public void StopRecording()
    {
        if (Microphone.Devices.Length == 0)
        {
            return;
        }

        _state = RecordingState.Stop;
        _time = 0f;
        var player = Player();
        var capture = player.Clip;
        var length = player.TimeSamples - _frequency - _startSample;
        if (length >= 1 && capture is { IsAlive: true })
        {
            var data = new float[length * capture.Channels];
            capture.GetData(data, _startSample);
            var kept = AudioClip.Create("audio", length, capture.Channels, _frequency);
            kept.SetData(data, 0);
            OnRecordingEnd.Invoke(kept);
        }

        Microphone.End(_micName);
        player.Stop();
        if (capture is not null)
        {
            player.Clip = null;
            EngineObject.Destroy(capture);
        }
    }

    /// <summary>The level now: the mean magnitude of the player's 1,024-bin spectrum times 1,000; 0 without a player.</summary>
    public float GetCurrentFrameAverage()
    {
        if (_sourceRecording is not { IsAlive: true } player)
        {
            return 0f;
        }

        player.GetSpectrumData(_clipSampleData, 0, FFTWindow.Rectangular);
        var sum = 0f;
        foreach (var bin in _clipSampleData)
        {
            sum += Math.Abs(bin);
        }

        return sum / SpectrumBins * 1000f;
    }

    /// <inheritdoc/>
    protected override void OnCreate() => _sourceRecording = SceneObject.GetComponent<AudioSource>();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        currentFrameAverage = 0f;
        switch (_state)
        {
            case RecordingState.Stop:
                return;
            case RecordingState.Prepare:
                WaitForFirstSample();
                return;
        }

        currentFrameAverage = GetCurrentFrameAverage();
        var position = Math.Max(0, _sourceRecording?.TimeSamples ?? 0);
        if (_state == RecordingState.Sleep)
        {
            if (currentFrameAverage > noiseMin)
            {
                _state = RecordingState.Record;
                _startSample = position;
            }

            return;
        }

        if (currentFrameAverage > noiseMin)
        {
            _time = 0f;
            return;
        }

        _time += (float)Time.DeltaTime;
        if (_time > PauseSeconds && position > timeForSilence * _frequency)
        {
            StopRecording();
        }
    }

    private void WaitForFirstSample()
    {
        if (Microphone.GetPosition(_micName) >= 1)
        {
            BeginListening();
            return;
        }

        preparedFor += (float)Time.UnscaledDeltaTime;
        if (preparedFor > FirstSampleTimeout)
        {
            EngineLog.LogWarning("Microphone was not find");
            Microphone.End(_micName);
            _state = RecordingState.Stop;
        }
    }

    private void BeginListening()
    {
        _state = RecordingState.Sleep;
        Player().Play();
        OnRecordingStart.Invoke();
    }

    private AudioSource Player()
    {
        if (_sourceRecording is not { IsAlive: true })
        {
            _sourceRecording = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        }

        return _sourceRecording;
    }
}
