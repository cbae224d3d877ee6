using PetHost.Engine.Assets;
using PetHost.Engine.Audio;

namespace LuaFramework;

/// <summary>How loud the microphone is right now, for level meters while <see cref="MicroPhoneInput"/> records.</summary>
public static class VoiceLevel
{
    /// <summary>Frames looked at: about a twentieth of a second at 44,100 Hz.</summary>
    private const int Window = 2048;

    [ThreadStatic]
    private static float[]? scratch;

    /// <summary>
    /// The peak of the last frames captured into the recorder's clip, from 0 (silence) to 1 (full scale);
    /// 0 when it is not recording.
    /// </summary>
    public static float OfRecording(MicroPhoneInput? recorder)
    {
        if (recorder is not { isRecording: true, audioClip: { IsAlive: true } clip } || !Microphone.IsRecording(null))
        {
            return 0f;
        }

        return PeakBefore(clip, Microphone.GetPosition(null));
    }

    /// <summary>The peak of the frames of <paramref name="clip"/> just before frame <paramref name="end"/>, all channels.</summary>
    public static float PeakBefore(AudioClip clip, int end)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var first = Math.Max(0, end - Window);
        var count = Math.Min(end, clip.Samples) - first;
        if (count <= 0)
        {
            return 0f;
        }

        scratch ??= new float[Window * 8];
        var values = scratch.AsSpan(0, Math.Min(scratch.Length, count * clip.Channels));
        if (!clip.GetData(values, first))
        {
            return 0f;
        }

        var peak = 0f;
        foreach (var value in values)
        {
            peak = MathF.Max(peak, MathF.Abs(value));
        }

        return MathF.Min(peak, 1f);
    }
}
