using System.Buffers.Binary;

namespace PetHost.Engine.Tests.Audio;

/// <summary>Writes 16-bit PCM WAV files for the file-fed microphone.</summary>
internal static class TestWav
{
    /// <summary>A file of interleaved samples.</summary>
    public static string Write(string path, short[] interleaved, int channels, int frequency)
    {
        var data = interleaved.Length * 2;
        var file = new byte[44 + data];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < interleaved.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], interleaved[i]);
        }

        File.WriteAllBytes(path, file);
        return path;
    }

    /// <summary>A ramp that never repeats within 65,536 samples, so a sample's value tells where it came from.</summary>
    public static short[] Ramp(int count, int start = 0) =>
        [.. Enumerable.Range(start, count).Select(i => (short)((i * 7) % 65536 - 32768))];

    /// <summary>The float value a 16-bit sample decodes to.</summary>
    public static float Value(short sample) => sample / 32768f;
}
