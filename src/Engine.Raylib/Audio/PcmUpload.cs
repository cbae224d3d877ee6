using System.Runtime.InteropServices;
using PetHost.Engine.Assets;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PetHost.Engine.Raylib.Audio;

/// <summary>Turns a clip's float samples into a Raylib sound (16-bit PCM, which every output device takes).</summary>
internal static class PcmUpload
{
    /// <summary>Converts interleaved samples in [-1, 1] to 16-bit PCM, clamping values outside.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var value = samples[i];
            pcm[i] = float.IsNaN(value) ? (short)0 : (short)MathF.Round(Math.Clamp(value, -1f, 1f) * short.MaxValue);
        }
    }

    /// <summary>Uploads a clip's current samples; Raylib copies them, so the staging buffer is freed at once.</summary>
    public static unsafe Sound Upload(AudioClip clip)
    {
        var count = checked(clip.Samples * clip.Channels);
        var samples = new float[count];
        clip.GetData(samples, 0);
        var pcm = (short*)NativeMemory.Alloc((nuint)count, sizeof(short));
        try
        {
            ToPcm16(samples, new Span<short>(pcm, count));
            var wave = new Wave
            {
                // Raylib counts sample frames here, one value per channel.
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            return RL.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }
}
