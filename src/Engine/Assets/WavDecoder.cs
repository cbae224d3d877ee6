/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved float samples. Decode walks the
 * chunks in file order, skips those it does not know, and returns at the first data chunk, so a
 * format chunk has to come before it. ReadFormat checks the header and reduces it to a Format,
 * whose values DecodeSamples and ReadSample then rely on without checking again. No state is kept
 * between calls, and rejected input ends in the InvalidDataException that Bad builds.
 */
using System.Buffers.Binary;

namespace PetHost.Engine.Assets;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 and 32 bits and IEEE float of 32 and 64 bits, plain or
/// in the extensible format header.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole WAV file.</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV file this decoder reads.</exception>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        // Bytes 4 to 7 hold the RIFF size, which is not compared with the real length.
        if (file.Length < 12 || !file.StartsWith("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Bad(name, "not a RIFF/WAVE file");
        }

        Format? format = null;
        var position = 12;
        while (position + 8 <= file.Length)
        {
            var id = file.Slice(position, 4);
            var declared = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(position + 4, 4));
            var body = position + 8;

            // Writers that stream often leave the data size at 0 or 0xFFFFFFFF: take what is there.
            var size = (int)Math.Min(declared, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(name, file.Slice(body, size));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null)
                {
                    throw Bad(name, "data chunk before the format chunk");
                }

                return DecodeSamples(name, format.Value, file.Slice(body, size));
            }

            // Chunks start on even offsets, so an odd size is followed by a pad byte: a 5-byte
            // body at 20 puts the next header at 26.
            position = body + size + (size & 1);
        }

        throw Bad(name, format is null ? "no format chunk" : "no data chunk");
    }

    private static Format ReadFormat(string name, ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
        {
            throw Bad(name, "format chunk too short");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            // The tag read below occupies bytes 24 and 25, hence at least 26 bytes.
            if (chunk.Length < 26)
            {
                throw Bad(name, "extensible format chunk too short");
            }

            // The sub-format GUID starts with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }

        // Only whole-byte widths pass, so the later bits / 8 is exact (24 gives 3).
        var supported = tag switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
        {
            throw Bad(name, $"unsupported sample format {tag} with {bits} bits");
        }

        // A zero channel count would make DecodeSamples divide by zero.
        if (channels == 0 || rate <= 0)
        {
            throw Bad(name, $"bad channel count {channels} or sample rate {rate}");
        }

        return new Format(tag == FormatFloat, channels, rate, bits / 8);
    }

    private static AudioClip DecodeSamples(string name, Format format, ReadOnlySpan<byte> data)
    {
        var frameBytes = format.BytesPerSample * format.Channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, 4 bytes a
        // frame, give 2 frames and 4 samples.
        var frames = data.Length / frameBytes;
        var samples = new float[frames * format.Channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = ReadSample(format, data.Slice(i * format.BytesPerSample, format.BytesPerSample));
        }

        return AudioClip.FromInterleaved(name, samples, format.Channels, format.Rate);
    }

    /// <summary>
    /// Float samples pass through unclamped, so they may lie outside -1..1.
    /// </summary>
    private static float ReadSample(Format format, ReadOnlySpan<byte> s)
    {
        if (format.IsFloat)
        {
            return format.BytesPerSample == 4
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
        }

        // 8-bit samples are unsigned around 128 (0 gives -1, 128 gives 0); the wider ones are
        // signed. Three bytes are shifted into the top of an int so that their sign bit becomes
        // the int's: 00 00 80 gives -1.
        return format.BytesPerSample switch
        {
            1 => (s[0] - 128) / 128f,
            2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            3 => ((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) / 2147483648f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }

    private static InvalidDataException Bad(string name, string reason) => new($"Cannot read WAV '{name}': {reason}.");

    private readonly record struct Format(bool IsFloat, int Channels, int Rate, int BytesPerSample);
}
