using PetHost.Engine.Core;

namespace PetHost.Engine.Assets;

/// <summary>
/// Decoded sound: interleaved float samples in [-1, 1], with the channel count and sample rate.
/// </summary>
/// <remarks>
/// Positions and lengths in samples count sample frames (one value per channel), as audio positions do.
/// Reads and writes at an offset wrap around the end of the clip, so a looping capture buffer can be read
/// from its current position. A clip loaded from an OGG Vorbis file keeps the file (<see cref="StreamFile"/>) and
/// decodes its samples only when they are first read or written.
/// </remarks>
public sealed class AudioClip : Asset
{
    // Null while a streamed clip's samples were never asked for.
    private float[]? data;
    private Func<float[]>? decode;

    private AudioClip(string name, int samples, int channels, int frequency, float[]? data)
    {
        Name = name ?? string.Empty;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
    }

    /// <summary>Number of sample frames.</summary>
    public int Samples { get; }

    /// <summary>Interleaved channels per sample frame: 1 mono, 2 stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>
    /// Counts the changes made to the samples through <see cref="SetData"/>, so an audio device that uploaded
    /// them knows when its copy is out of date.
    /// </summary>
    public int DataVersion { get; private set; }

    /// <summary>
    /// The compressed OGG Vorbis file a streamed clip was loaded from, which an audio device may decode a block
    /// at a time while it plays; empty for a clip made from samples. Once the samples were changed
    /// (<see cref="DataVersion"/> above 0) they, not the file, are what the clip sounds like.
    /// </summary>
    /// <remarks>For the audio backends only; scripts have no use for the bytes.</remarks>
    internal ReadOnlyMemory<byte> StreamFile { get; private set; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0f : (float)Samples / Frequency;

    /// <summary>Creates a silent clip of <paramref name="samples"/> frames.</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new AudioClip(name, samples, channels, frequency, new float[checked(samples * channels)]);
    }

    /// <summary>Wraps already decoded interleaved samples (kept, not copied).</summary>
    internal static AudioClip FromInterleaved(string name, float[] interleaved, int channels, int frequency) =>
        new(name, interleaved.Length / channels, channels, frequency, interleaved);

    /// <summary>
    /// A clip of <paramref name="samples"/> frames whose samples <paramref name="decodeFile"/> decodes from
    /// <paramref name="file"/> when first needed; a decoded length other than the headers' is cut or padded with
    /// silence, so the clip never changes length.
    /// </summary>
    internal static AudioClip FromStreamFile(string name, byte[] file, int samples, int channels, int frequency, Func<float[]> decodeFile) =>
        new(name, samples, channels, frequency, null) { StreamFile = file, decode = decodeFile };

    /// <summary>
    /// Fills <paramref name="destination"/> with interleaved samples starting at frame <paramref name="offsetSamples"/>,
    /// wrapping around the end. False when the clip is empty or destroyed or the offset is out of range.
    /// </summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        if (!CanAccess(offsetSamples))
        {
            return false;
        }

        var values = Values;
        var position = offsetSamples * Channels;
        var written = 0;
        while (written < destination.Length)
        {
            var run = Math.Min(destination.Length - written, values.Length - position);
            values.AsSpan(position, run).CopyTo(destination[written..]);
            written += run;
            position = 0;
        }

        return true;
    }

    /// <summary>
    /// Writes interleaved samples starting at frame <paramref name="offsetSamples"/>, wrapping around the end.
    /// False when the clip is empty or destroyed or the offset is out of range.
    /// </summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if (!CanAccess(offsetSamples))
        {
            return false;
        }

        var values = Values;
        var position = offsetSamples * Channels;
        var read = 0;
        while (read < source.Length)
        {
            var run = Math.Min(source.Length - read, values.Length - position);
            source.Slice(read, run).CopyTo(values.AsSpan(position, run));
            read += run;
            position = 0;
        }

        DataVersion++;
        return true;
    }

    /// <inheritdoc/>
    protected override EngineObject CreateCopy()
    {
        var copy = (AudioClip)base.CreateCopy();
        copy.data = (float[]?)data?.Clone();
        return copy;
    }

    /// <inheritdoc/>
    protected override void OnReleased()
    {
        data = [];
        decode = null;
        StreamFile = default;
    }

    private float[] Values => data ??= DecodeStreamFile();

    private float[] DecodeStreamFile()
    {
        float[] values;
        try
        {
            values = decode!();
        }
        catch (InvalidDataException e)
        {
            // Its headers were sound when it loaded; a damaged body plays as silence rather than failing the caller.
            EngineLog.LogWarning($"The sound \"{Name}\" could not be decoded; it stays silent: {e.Message}");
            values = [];
        }

        decode = null;
        if (values.Length != Samples * Channels)
        {
            Array.Resize(ref values, Samples * Channels);
        }

        return values;
    }

    private bool CanAccess(int offsetSamples) =>
        IsAlive && Samples > 0 && offsetSamples >= 0 && offsetSamples < Samples;
}
