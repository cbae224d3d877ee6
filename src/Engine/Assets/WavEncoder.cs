using System.Buffers.Binary;

namespace PetHost.Engine.Assets;

/// <summary>
/// Writes clips as RIFF/WAVE files of 16-bit PCM with the 44-byte canonical header: each sample times 32767,
/// rounded to the nearest integer (halves to even), channels interleaved, little-endian.
/// </summary>
public static class WavEncoder
{
    /// <summary>Size of the header in front of the samples.</summary>
    public const int HeaderSize = 44;

    private const int BlockFrames = 4096;

    /// <summary>The whole file for <paramref name="clip"/>.</summary>
    /// <exception cref="ArgumentException">The clip was destroyed.</exception>
    public static byte[] Encode(AudioClip clip)
    {
        using var buffer = new MemoryStream();
        Write(clip, buffer);
        return buffer.ToArray();
    }

    /// <summary>Writes the file for <paramref name="clip"/> to <paramref name="output"/>.</summary>
    /// <exception cref="ArgumentException">The clip was destroyed, or is too long for a WAV file.</exception>
    public static void Write(AudioClip clip, Stream output)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(output);
        if (!clip.IsAlive)
        {
            throw new ArgumentException("The clip was destroyed.", nameof(clip));
        }

        var dataBytes = (long)clip.Samples * clip.Channels * 2;
        if (dataBytes > uint.MaxValue - 36)
        {
            throw new ArgumentException($"The clip \"{clip.Name}\" is too long for a WAV file.", nameof(clip));
        }

        Span<byte> header = stackalloc byte[HeaderSize];
        WriteHeader(header, clip.Channels, clip.Frequency, (uint)dataBytes);
        output.Write(header);

        var frames = new float[BlockFrames * clip.Channels];
        var pcm = new byte[frames.Length * 2];
        for (var first = 0; first < clip.Samples; first += BlockFrames)
        {
            var count = Math.Min(BlockFrames, clip.Samples - first);
            var values = frames.AsSpan(0, count * clip.Channels);
            clip.GetData(values, first);
            ToPcm16(values, pcm);
            output.Write(pcm, 0, values.Length * 2);
        }
    }

    /// <summary>The 44-byte header for <paramref name="dataBytes"/> bytes of 16-bit samples.</summary>
    public static void WriteHeader(Span<byte> header, int channels, int frequency, uint dataBytes)
    {
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], dataBytes);
    }

    /// <summary>Converts samples to little-endian 16-bit values (times 32767, halves to even, clamped).</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> pcm)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var value = samples[i];
            var scaled = float.IsNaN(value) ? 0f : MathF.Round(Math.Clamp(value, -1f, 1f) * 32767f, MidpointRounding.ToEven);
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], (short)scaled);
        }
    }
}
