/*
 * Supplies sound bytes to tests, either read from a stored OGG file or built in memory as WAV. Wav
 * encodes the samples through WriteSample, then lays the RIFF header, the fmt chunk and the data
 * chunk into one array of exact size. ToneOgg finds its file through the source path recorded at
 * compile time, so the source folder must still exist where the tests run.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace PetHost.Engine.Tests.Assets;

/// <summary>Sound files for tests: WAV files written here, and a tiny OGG Vorbis file beside this source.</summary>
internal static class SoundFixtures
{
    /// <summary>Stereo, 22,050 Hz, 2,205 frames (0.1 s): 440 Hz left, 660 Hz right.</summary>
    public static byte[] ToneOgg() => File.ReadAllBytes(Path.Combine(FixtureFolder(), "tone.ogg"));

    /// <summary>A WAV file holding <paramref name="samples"/> (interleaved) in the given format.</summary>
    public static byte[] Wav(float[] samples, int channels, int rate, int bits, bool isFloat, bool extensible = false)
    {
        var bytesPerSample = bits / 8;
        var data = new byte[samples.Length * bytesPerSample];
        for (var i = 0; i < samples.Length; i++)
        {
            WriteSample(data.AsSpan(i * bytesPerSample, bytesPerSample), samples[i], bits, isFloat);
        }

        // The extensible form adds 24 bytes to the 16 of the plain format block.
        var fmtSize = extensible ? 40 : 16;
        // RIFF header 12, fmt chunk header 8, its body, data chunk header 8, samples. Four 16-bit
        // samples in the plain form give 12 + 8 + 16 + 8 + 8 = 52.
        var file = new byte[12 + 8 + fmtSize + 8 + data.Length];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], file.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], fmtSize);
        var fmt = span[20..];
        // In WAV, 3 marks IEEE float samples and 1 integer PCM.
        var tag = (ushort)(isFloat ? 3 : 1);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, extensible ? (ushort)0xFFFE : tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[2..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt[4..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt[8..], rate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[12..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[14..], (ushort)bits);
        if (extensible)
        {
            // 22 bytes of extension follow this size field. The outer tag is then 0xFFFE, and the
            // real format tag moves to offset 24, the start of the sub-format.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[16..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[18..], (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[24..], tag);
        }

        var dataChunk = span[(20 + fmtSize)..];
        "data"u8.CopyTo(dataChunk);
        BinaryPrimitives.WriteInt32LittleEndian(dataChunk[4..], data.Length);
        data.CopyTo(dataChunk[8..]);
        return file;
    }

    private static void WriteSample(Span<byte> target, float value, int bits, bool isFloat)
    {
        if (isFloat)
        {
            // Any float width other than 32 is written as a double, so it needs an 8-byte target,
            // that is 64 bits.
            if (bits == 32)
            {
                BinaryPrimitives.WriteSingleLittleEndian(target, value);
            }
            else
            {
                BinaryPrimitives.WriteDoubleLittleEndian(target, value);
            }

            return;
        }

        switch (bits)
        {
            case 8:
                // 8-bit WAV samples are unsigned around 128: -1 gives 0, 0 gives 128, and 1 gives
                // 256, clamped to 255.
                target[0] = (byte)Math.Clamp(Math.Round((value * 128) + 128), 0, 255);
                break;
            case 16:
                // Full scale 1.0 gives 32768, one more than a short holds, so the clamp brings it
                // to 32767.
                BinaryPrimitives.WriteInt16LittleEndian(target, (short)Math.Clamp(Math.Round(value * 32768), short.MinValue, short.MaxValue));
                break;
            case 24:
                var v = (int)Math.Clamp(Math.Round(value * 8388608), -8388608, 8388607);
                // The low three bytes go out lowest first; after the clamp the fourth only repeats
                // the sign.
                target[0] = (byte)v;
                target[1] = (byte)(v >> 8);
                target[2] = (byte)(v >> 16);
                break;
            default:
                BinaryPrimitives.WriteInt32LittleEndian(target, (int)Math.Clamp(Math.Round(value * 2147483648.0), int.MinValue, int.MaxValue));
                break;
        }
    }

    /// <summary>
    /// The compiler fills source with the path of the calling file, so call this without an
    /// argument and from this file only.
    /// </summary>
    private static string FixtureFolder([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "Fixtures");
}
