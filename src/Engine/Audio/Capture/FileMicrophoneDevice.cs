using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Audio.Capture;

/// <summary>
/// A microphone that "hears" a WAV file: each capture starts at the file's beginning and delivers its
/// samples (mixed to mono, resampled to the asked rate) as fast as time passes, then silence. Time comes
/// from the given source, else from the clock of the world current when the capture starts (so a test's
/// manual clock drives it), else from real time.
/// </summary>
public sealed class FileMicrophoneDevice : IMicrophoneDevice
{
    /// <summary>The device name when none is given.</summary>
    public const string DefaultName = "File microphone";

    private readonly string name;
    private readonly float[] samples;
    private readonly int fileFrequency;
    private readonly Func<double>? seconds;
    private readonly (int Min, int Max) frequencyRange;

    /// <summary>A device reading <paramref name="wavPath"/>.</summary>
    /// <param name="wavPath">A PCM or float WAV file.</param>
    /// <param name="name">The one device name it lists.</param>
    /// <param name="seconds">The time source, in seconds; none for the current world's clock or real time.</param>
    /// <param name="frequencyRange">The rate range it reports; (0, 0), any rate, when omitted.</param>
    /// <exception cref="InvalidDataException">The file is not a WAV file the engine reads.</exception>
    public FileMicrophoneDevice(string wavPath, string name = DefaultName, Func<double>? seconds = null, (int Min, int Max) frequencyRange = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(wavPath);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var clip = WavDecoder.Decode(Path.GetFileName(wavPath), File.ReadAllBytes(wavPath));
        this.name = name;
        samples = MixToMono(clip);
        fileFrequency = clip.Frequency;
        this.seconds = seconds;
        this.frequencyRange = frequencyRange;
    }

    /// <inheritdoc/>
    public IReadOnlyList<string> DeviceNames => [name];

    /// <inheritdoc/>
    public string? DefaultDeviceName => name;

    /// <inheritdoc/>
    public (int Min, int Max) GetFrequencyRange(string deviceName) => deviceName == name ? frequencyRange : (0, 0);

    /// <inheritdoc/>
    public bool TryOpen(string deviceName, int frequency, [NotNullWhen(true)] out IMicrophoneCapture? capture, [NotNullWhen(false)] out string? error)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (deviceName != name)
        {
            capture = null;
            error = $"there is no microphone named '{deviceName}'";
            return false;
        }

        capture = new FileMicrophoneCapture(samples, fileFrequency, frequency, seconds ?? CurrentTime());
        error = null;
        return true;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }

    private static Func<double> CurrentTime()
    {
        if (World.Current?.Clock is { } clock)
        {
            return () => clock.RealTimeSinceStartup;
        }

        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    private static float[] MixToMono(AudioClip clip)
    {
        var interleaved = new float[clip.Samples * clip.Channels];
        if (interleaved.Length == 0 || !clip.GetData(interleaved, 0))
        {
            return [];
        }

        if (clip.Channels == 1)
        {
            return interleaved;
        }

        var mono = new float[clip.Samples];
        for (var frame = 0; frame < mono.Length; frame++)
        {
            var sum = 0f;
            for (var channel = 0; channel < clip.Channels; channel++)
            {
                sum += interleaved[(frame * clip.Channels) + channel];
            }

            mono[frame] = sum / clip.Channels;
        }

        return mono;
    }
}
