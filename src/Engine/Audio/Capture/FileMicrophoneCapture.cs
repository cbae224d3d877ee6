/*
 * Works out from the clock how many output samples are owed; Read fills them through SampleAt,
 * which interpolates between the file's samples.
 */
namespace PetHost.Engine.Audio.Capture;

/// <summary>One capture of a <see cref="FileMicrophoneDevice"/>: the file's samples as time passes, then silence.</summary>
internal sealed class FileMicrophoneCapture : IMicrophoneCapture
{
    private readonly float[] samples;
    private readonly double step;
    private readonly int frequency;
    private readonly Func<double> seconds;
    private readonly double start;
    private long delivered;

    public FileMicrophoneCapture(float[] samples, int fileFrequency, int frequency, Func<double> seconds)
    {
        this.samples = samples;
        this.frequency = frequency;
        this.seconds = seconds;
        // File samples per output sample: a 48000 Hz file read at 16000 Hz steps by 3.
        step = (double)fileFrequency / frequency;
        start = seconds();
    }

    /// <inheritdoc/>
    public int Read(Span<float> destination)
    {
        // Counted from the start, not the last call, so fractions dropped by the floor do not add
        // up.
        var due = (long)Math.Floor((seconds() - start) * frequency);
        // Samples that do not fit stay owed, since delivered grows only by count; a clock gone
        // back gives 0.
        var count = (int)Math.Clamp(due - delivered, 0, destination.Length);
        for (var i = 0; i < count; i++)
        {
            destination[i] = SampleAt((delivered + i) * step);
        }

        delivered += count;
        return count;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }

    /// <summary>The file's sound at a fractional sample position: linear between neighbours, silence past the end.</summary>
    private float SampleAt(double position)
    {
        var index = (long)position;
        if (index >= samples.Length)
        {
            return 0f;
        }

        var fraction = (float)(position - index);
        // The last sample fades towards 0: with 4 samples, position 3.5 gives half of samples[3].
        var next = index + 1 < samples.Length ? samples[index + 1] : 0f;
        return fraction == 0f ? samples[index] : samples[index] + ((next - samples[index]) * fraction);
    }
}
