/*
 * Checks the WAV encoder in three ways: against the exact bytes of a small file, by a round trip
 * through WavDecoder, and, for the clip alone, by its DataVersion counter. The first test fixes
 * each header field and the rounding of samples, which a round trip could not do, since an encoder
 * and a decoder sharing the same mistake would still agree.
 */
using System.Buffers.Binary;
using PetHost.Engine.Assets;

namespace PetHost.Engine.Tests.Assets;

public sealed class WavEncoderTests
{
    [Fact]
    public void A_clip_becomes_a_44_byte_header_and_16_bit_samples_rounded_halves_to_even_and_clamped()
    {
        var clip = AudioClip.Create("two", 3, 2, 8000);
        // Scaled by 32767 the first three values are 0.5, 1.5 and 2.5, exact halves that go to the
        // even neighbours 0, 2 and 2. Full scale is symmetric, so -1 gives -32767 and not -32768,
        // and 3 is clamped to 32767.
        float[] values = [0.5f / 32767, 1.5f / 32767, 2.5f / 32767, -1f, 1f, 3f];
        clip.SetData(values, 0);

        var file = WavEncoder.Encode(clip);

        Assert.Equal(44 + 12, file.Length);
        var span = file.AsSpan();
        Assert.True(span.StartsWith("RIFF"u8));
        Assert.Equal(36u + 12, BinaryPrimitives.ReadUInt32LittleEndian(span[4..]));
        Assert.True(span[8..16].SequenceEqual("WAVEfmt "u8));
        Assert.Equal(16u, BinaryPrimitives.ReadUInt32LittleEndian(span[16..]));
        Assert.Equal((ushort)1, BinaryPrimitives.ReadUInt16LittleEndian(span[20..]));
        Assert.Equal((ushort)2, BinaryPrimitives.ReadUInt16LittleEndian(span[22..]));
        Assert.Equal(8000u, BinaryPrimitives.ReadUInt32LittleEndian(span[24..]));
        // The byte rate is 8000 frames of 2 channels at 2 bytes, which is 32000; one frame is
        // therefore 4 bytes.
        Assert.Equal(32000u, BinaryPrimitives.ReadUInt32LittleEndian(span[28..]));
        Assert.Equal((ushort)4, BinaryPrimitives.ReadUInt16LittleEndian(span[32..]));
        Assert.Equal((ushort)16, BinaryPrimitives.ReadUInt16LittleEndian(span[34..]));
        Assert.True(span[36..40].SequenceEqual("data"u8));
        Assert.Equal(12u, BinaryPrimitives.ReadUInt32LittleEndian(span[40..]));
        short[] samples = [.. Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + (2 * i))))];
        Assert.Equal([0, 2, 2, -32767, 32767, 32767], samples);
    }

    [Fact]
    public void The_decoder_reads_back_what_the_encoder_wrote()
    {
        var clip = AudioClip.Create("ramp", 10_000, 1, 44100);
        clip.SetData([.. Enumerable.Range(0, 10_000).Select(i => ((i % 200) - 100) / 100f)], 0);

        var back = WavDecoder.Decode("ramp", WavEncoder.Encode(clip));

        Assert.Equal((clip.Samples, clip.Channels, clip.Frequency), (back.Samples, back.Channels, back.Frequency));
        var a = new float[clip.Samples];
        var b = new float[clip.Samples];
        clip.GetData(a, 0);
        back.GetData(b, 0);
        // Storing 16-bit steps loses a little of each value, so the samples are compared to three
        // decimals only.
        Assert.All(a.Zip(b), pair => Assert.Equal(pair.First, pair.Second, 3));
    }

    [Fact]
    public void Setting_samples_moves_the_data_version_so_devices_upload_again()
    {
        var clip = AudioClip.Create("live", 100, 1, 1000);
        var before = clip.DataVersion;

        // Writing 10 of the 100 samples is enough to move the version, even though they are zeros.
        clip.SetData(new float[10], 0);

        Assert.NotEqual(before, clip.DataVersion);
    }
}
