/*
 * Checks AudioDecoder on files that SoundFixtures builds and on deliberately broken bytes. Decode
 * must give a clip with the right shape and samples or throw InvalidDataException. Open must give
 * the same samples but treats the formats differently: an Ogg clip keeps its file and is decoded
 * when read, while a WAV clip is decoded at once and keeps none.
 */
using System.Buffers.Binary;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Assets;

public sealed class AudioDecodingTests
{
    /// <summary>
    /// Each value is an exact binary fraction, so the float formats can be compared with no
    /// tolerance.
    /// </summary>
    private static readonly float[] Samples = [0f, 0.5f, -0.5f, -1f, 0.25f, 0.75f];

    /// <summary>
    /// The 8-bit and 16-bit tolerances are two quantisation steps: 8 bits have steps of 1/128, so
    /// 1/64 is allowed. Float samples must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(8, false, false, 1 / 64f)]
    [InlineData(16, false, false, 1 / 16384f)]
    [InlineData(24, false, false, 1e-6f)]
    [InlineData(32, false, false, 1e-6f)]
    [InlineData(32, true, false, 0f)]
    [InlineData(64, true, false, 0f)]
    [InlineData(16, false, true, 1 / 16384f)]
    [InlineData(32, true, true, 0f)]
    public void Wav_formats_decode_to_the_written_samples(int bits, bool isFloat, bool extensible, float tolerance)
    {
        var file = SoundFixtures.Wav(Samples, channels: 2, rate: 8000, bits, isFloat, extensible);

        var clip = AudioDecoder.Decode("beep", file);

        // Six values in two channels make three frames, and Samples counts frames.
        Assert.Equal(("beep", 2, 8000, 3), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(3f / 8000, clip.Length, 6);
        var decoded = new float[Samples.Length];
        Assert.True(clip.GetData(decoded, 0));
        for (var i = 0; i < Samples.Length; i++)
        {
            Assert.InRange(decoded[i], Samples[i] - tolerance, Samples[i] + tolerance);
        }
    }

    [Fact]
    public void Wav_with_a_streaming_data_size_takes_the_samples_present()
    {
        var file = SoundFixtures.Wav(Samples, channels: 1, rate: 8000, bits: 16, isFloat: false);
        // Byte 40 holds the data chunk's size in a plain 44-byte WAV header. The maximum value
        // claims far more than the six samples that follow.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(40), uint.MaxValue);

        Assert.Equal(Samples.Length, AudioDecoder.Decode("s", file).Samples);
    }

    /// <summary>
    /// In turn: no known signature, a WAVE header without chunks, a data chunk with no format
    /// before it, and an Ogg capture pattern with no stream behind it.
    /// </summary>
    [Theory]
    [InlineData("not a sound at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    [InlineData("RIFF\0\0\0\0WAVEdata\u0004\0\0\0abcd")]
    [InlineData("OggS this is no vorbis stream, only its capture pattern")]
    public void Unreadable_sound_files_raise_invalid_data(string content)
    {
        // Latin-1 turns each character into one byte, so the escapes arrive as the binary size
        // fields they spell.
        var bytes = System.Text.Encoding.Latin1.GetBytes(content);

        Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode("bad", bytes));
    }

    [Fact]
    public void Wav_with_an_unsupported_sample_format_is_refused_with_its_reason()
    {
        var file = SoundFixtures.Wav(Samples, channels: 1, rate: 8000, bits: 16, isFloat: false);
        // Byte 20 is the format tag, the first field of the fmt chunk's content.
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(20), 2); // ADPCM

        var error = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode("adpcm", file));
        Assert.Contains("unsupported sample format 2", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Ogg_vorbis_decodes_with_its_channels_rate_and_length()
    {
        var clip = AudioDecoder.Decode("tone", SoundFixtures.ToneOgg());

        Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Samples, 2100, 2300);
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        // Peaks on both sides of zero rule out silence, and the outer limits rule out overshoot.
        Assert.InRange(data.Max(), 0.2f, 1f);
        Assert.InRange(data.Min(), -1f, -0.2f);
    }

    [Fact]
    public void Ogg_opened_for_playing_keeps_its_file_and_decodes_the_same_samples_when_read()
    {
        var file = SoundFixtures.ToneOgg();
        var whole = AudioDecoder.Decode("tone", file);

        var opened = AudioDecoder.Open("tone", file);
        // Must come before the first GetData on the opened clip, or the copy would not be one of a
        // clip still undecoded.
        var copy = EngineObject.Instantiate(opened);

        Assert.Equal((whole.Channels, whole.Frequency, whole.Samples), (opened.Channels, opened.Frequency, opened.Samples));
        Assert.Equal(file, opened.StreamFile.ToArray());
        Assert.Equal(0, whole.StreamFile.Length);
        var expected = new float[whole.Samples * whole.Channels];
        var read = new float[expected.Length];
        whole.GetData(expected, 0);
        Assert.True(opened.GetData(read, 0));
        Assert.Equal(expected, read);

        // A copy made before anything was decoded decodes its own samples, and writing them leaves the original.
        Assert.True(copy.SetData(new float[copy.Channels], 0));
        Assert.Equal(1, copy.DataVersion);
        Assert.True(copy.GetData(read, 0));
        // The tone is stereo, so the one frame written covers two values.
        Assert.Equal([0f, 0f], read[..2]);
        Assert.True(opened.GetData(read, 0));
        Assert.Equal(expected, read);
    }

    [Fact]
    public void Wav_opened_for_playing_is_decoded_at_once()
    {
        var clip = AudioDecoder.Open("beep", SoundFixtures.Wav(Samples, channels: 1, rate: 8000, bits: 32, isFloat: true));

        Assert.Equal(0, clip.StreamFile.Length);
        var decoded = new float[Samples.Length];
        Assert.True(clip.GetData(decoded, 0));
        Assert.Equal(Samples, decoded);
    }
}
